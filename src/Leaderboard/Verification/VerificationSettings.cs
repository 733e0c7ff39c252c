namespace OstrelVolley.Leaderboard.Verification;

/// <summary>
/// How replays are proven, from the settings section "Verification" (for example
/// --Verification:Enabled true). While it is on, the table holds only totals the service derived
/// by replaying matches itself, and plain score submissions are refused.
/// </summary>
public sealed class VerificationSettings
{
    public const string Section = "Verification";

    public bool Enabled { get; set; }

    /// <summary>Replays waiting at most; beyond that a submission is answered 503 and may be sent again later.</summary>
    public int QueueCapacity { get; set; } = 256;

    /// <summary>Replays verified side by side; each player's matches always go through the same one, in order.</summary>
    public int Workers { get; set; } = 1;

    /// <summary>Wall-clock time one replay may take to verify.</summary>
    public double SecondsPerReplay { get; set; } = 10;

    /// <summary>Recorded frames one replay may hold: half an hour at 120 frames a second.</summary>
    public int MaxFrames { get; set; } = 216_000;

    /// <summary>Largest replay accepted, in bytes.</summary>
    public int MaxReplayBytes { get; set; } = 2 * 1024 * 1024;

    /// <summary>The game's designer data the replays are played with; the data next to the service by default.</summary>
    public string? GameData { get; set; }

    /// <summary>Identities (hex) of other game builds known to play every match as this one does.</summary>
    public string[] KnownBuilds { get; set; } = [];
}
