namespace OstrelVolley.Game.Game;

public enum ReplaySendResult
{
    /// <summary>The service took the replay (it verifies it later): it is not sent again.</summary>
    Accepted,

    /// <summary>The service will never take this replay (refused, or it takes no replays): it is not sent again.</summary>
    Refused,

    /// <summary>The service was out of reach or busy: the replay waits and is sent later.</summary>
    RetryLater,
}
