namespace OstrelVolley.Game.Game;

/// <summary>
/// A leaderboard call that did not go through; the message says why in one line. A call is worth
/// trying again when the service was busy, out of reach or too slow, not when it refused the
/// request itself.
/// </summary>
public sealed class LeaderboardClientException : Exception
{
    public LeaderboardClientException(string message, bool retryable, TimeSpan? retryAfter = null, Exception? innerException = null)
        : base(message, innerException)
    {
        Retryable = retryable;
        RetryAfter = retryAfter;
    }

    public LeaderboardClientException(string message)
        : base(message)
    {
    }

    public LeaderboardClientException(string message, Exception innerException)
        : base(message, innerException)
    {
    }

    /// <summary>Whether the same call may go through later.</summary>
    public bool Retryable { get; }

    /// <summary>How long the service asked to wait before the next try, when it said.</summary>
    public TimeSpan? RetryAfter { get; }

    /// <summary>The service refused this device's player key for the entry (HTTP 403).</summary>
    public bool KeyRefused { get; init; }
}
