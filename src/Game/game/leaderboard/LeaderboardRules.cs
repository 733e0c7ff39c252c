namespace OstrelVolley.Game.Game;

/// <summary>
/// What a leaderboard store accepts: the same limits as the leaderboard web service, so the
/// local store and the service refuse the same submissions.
/// </summary>
public static class LeaderboardRules
{
    public const int MaxPlayerNameLength = 64;
    public const int MaxShortTextLength = 200;
    public const int MaxScore = 1_000_000_000;
    public const int MaxSeconds = 1_000_000_000;

    /// <summary>Letters, digits, '-', '_' and '.', at most <see cref="MaxPlayerNameLength"/> of them.</summary>
    public static bool IsValidPlayerName(string? playerName)
    {
        if (string.IsNullOrEmpty(playerName) || playerName.Length > MaxPlayerNameLength)
        {
            return false;
        }

        foreach (var c in playerName)
        {
            if (!(char.IsAsciiLetterOrDigit(c) || c == '-' || c == '_' || c == '.'))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Why the submission is refused, or none when it is acceptable.</summary>
    public static string? Check(string? playerName, int score, int seconds, string? shortText)
    {
        if (!IsValidPlayerName(playerName))
        {
            return "the player name must be 1 to " + MaxPlayerNameLength + " letters, digits, '-', '_' or '.'";
        }

        if (score < 0 || score > MaxScore)
        {
            return "the score must be between 0 and " + MaxScore;
        }

        if (seconds < 0 || seconds > MaxSeconds)
        {
            return "the seconds must be between 0 and " + MaxSeconds;
        }

        if (shortText is null || shortText.Length > MaxShortTextLength)
        {
            return "the short text must be at most " + MaxShortTextLength + " characters";
        }

        foreach (var c in shortText)
        {
            if (char.IsControl(c))
            {
                return "the short text must not contain control characters";
            }
        }

        return null;
    }
}
