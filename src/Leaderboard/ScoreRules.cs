using System.Globalization;
using System.Text;

namespace OstrelVolley.Leaderboard;

/// <summary>What the service accepts. The game's local table applies the same limits.</summary>
public static class ScoreRules
{
    public const int MaxPlayerLength = 64;
    public const int MaxShortTextLength = 200;
    public const int MaxScore = 1_000_000_000;
    public const int MaxSeconds = 1_000_000_000;

    /// <summary>
    /// Letters, digits, '-', '_' and '.', 1 to <see cref="MaxPlayerLength"/> of them, and not only
    /// dots: "." and ".." are path steps to every web stack and proxy, so no route could address them.
    /// </summary>
    public static bool IsValidPlayer(string? player)
    {
        if (string.IsNullOrEmpty(player) || player.Length > MaxPlayerLength)
        {
            return false;
        }

        var onlyDots = true;
        foreach (var c in player)
        {
            if (!(char.IsAsciiLetterOrDigit(c) || c == '-' || c == '_' || c == '.'))
            {
                return false;
            }

            onlyDots &= c == '.';
        }

        return !onlyDots;
    }

    /// <summary>
    /// The short text as it is stored: without invisible format characters (bidirectional
    /// overrides and isolates, zero-width characters, soft hyphens) and line or paragraph
    /// separators, which would let a name pose as another in any client that shows it.
    /// </summary>
    public static string CleanShortText(string text)
    {
        var clean = new StringBuilder(text.Length);
        foreach (var rune in text.EnumerateRunes())
        {
            if (!IsHidden(Rune.GetUnicodeCategory(rune)))
            {
                clean.Append(rune);
            }
        }

        return clean.Length == text.Length ? text : clean.ToString();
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
            errors["player"] = new[] { "1 to " + MaxPlayerLength + " letters, digits, '-', '_' or '.', not only dots" };
        }

        if (submission.Score is not { } score || score < 0 || score > MaxScore)
        {
            errors["score"] = new[] { "a whole number from 0 to " + MaxScore };
        }

        if (submission.Seconds is not { } seconds || seconds < 0 || seconds > MaxSeconds)
        {
            errors["seconds"] = new[] { "a whole number from 0 to " + MaxSeconds };
        }

        if (submission.ShortText is not { } text || text.Length > MaxShortTextLength || text.Any(char.IsControl) || HasLoneSurrogate(text))
        {
            errors["shortText"] = new[] { "at most " + MaxShortTextLength + " characters, no control characters" };
        }

        return errors;
    }

    private static bool IsHidden(UnicodeCategory category) =>
        category is UnicodeCategory.Format or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator;

    // Half a character cannot be stored as text by every database.
    private static bool HasLoneSurrogate(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                i++;
            }
            else if (char.IsSurrogate(text[i]))
            {
                return true;
            }
        }

        return false;
    }
}
