namespace OstrelVolley.Leaderboard;

/// <summary>What the service accepts. The game's local table applies the same limits.</summary>
public static class ScoreRules
{
    public const int MaxPlayerLength = 64;
    public const int MaxShortTextLength = 200;
    public const int MaxScore = 1_000_000_000;
    public const int MaxSeconds = 1_000_000_000;

    /// <summary>Letters, digits, '-', '_' and '.', 1 to <see cref="MaxPlayerLength"/> of them.</summary>
    public static bool IsValidPlayer(string? player)
    {
        if (string.IsNullOrEmpty(player) || player.Length > MaxPlayerLength)
        {
            return false;
        }

        foreach (var c in player)
        {
            if (!(char.IsAsciiLetterOrDigit(c) || c == '-' || c == '_' || c == '.'))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The problems of a submission by member name; empty when it is acceptable.</summary>
    public static Dictionary<string, string[]> Check(ScoreSubmission? submission)
    {
        var errors = new Dictionary<string, string[]>();
        if (submission is null)
        {
            errors["body"] = new[] { "a JSON object {player, score, seconds, shortText} is required" };
            return errors;
        }

        if (!IsValidPlayer(submission.Player))
        {
            errors["player"] = new[] { "1 to " + MaxPlayerLength + " letters, digits, '-', '_' or '.'" };
        }

        if (submission.Score is not { } score || score < 0 || score > MaxScore)
        {
            errors["score"] = new[] { "a whole number from 0 to " + MaxScore };
        }

        if (submission.Seconds is not { } seconds || seconds < 0 || seconds > MaxSeconds)
        {
            errors["seconds"] = new[] { "a whole number from 0 to " + MaxSeconds };
        }

        if (submission.ShortText is not { } text || text.Length > MaxShortTextLength || text.Any(char.IsControl))
        {
            errors["shortText"] = new[] { "at most " + MaxShortTextLength + " characters, no control characters" };
        }

        return errors;
    }
}
