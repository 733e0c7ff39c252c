namespace OstrelVolley.Game.Game;

/// <summary>What an analytics service answers for one event; printed in the debug log line.</summary>
public enum AnalyticsResult
{
    Ok = 0,

    /// <summary>The event had no name; nothing was sent.</summary>
    InvalidEvent = 1,

    /// <summary>The event could not be delivered or kept.</summary>
    WriteFailed = 2,
}
