using System.Globalization;

namespace OstrelVolley.Leaderboard.Verification;

/// <summary>
/// A player's progression as the service booked it from verified matches: the newest unlocked
/// level (the first-win rule reads it), the total and the seconds played. Stored by the score
/// store as an opaque text "v1 unlocked total seconds".
/// </summary>
public sealed record PlayerProgress(int UnlockedLevelLimit, int Total, int Seconds)
{
    public static readonly PlayerProgress Start = new(0, 0, 0);

    public static PlayerProgress Parse(string? text)
    {
        var parts = (text ?? string.Empty).Split(' ');
        return parts.Length == 4 && parts[0] == "v1"
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var unlocked)
            && int.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out var total)
            && int.TryParse(parts[3], NumberStyles.None, CultureInfo.InvariantCulture, out var seconds)
            ? new PlayerProgress(unlocked, total, seconds)
            : Start;
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"v1 {UnlockedLevelLimit} {Total} {Seconds}");
}
