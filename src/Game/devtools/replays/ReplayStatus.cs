namespace OstrelVolley.Game.Devtools;

public enum ReplayStatus
{
    /// <summary>Frames are still to come.</summary>
    Playing,

    /// <summary>Every frame played, every digest matched, and the match ended as recorded.</summary>
    Finished,

    /// <summary>The match came out differently from the recording (a digest or the outcome differs).</summary>
    Diverged,

    /// <summary>The replay could not be played at all (unknown level or character, the match never started, too long).</summary>
    Failed,
}
