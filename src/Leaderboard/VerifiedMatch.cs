namespace OstrelVolley.Leaderboard;

/// <summary>
/// A match the service has checked itself (by replaying it), for <see cref="IScoreStore.ApplyVerifiedAsync"/>:
/// whose it is, the digest that makes the same match count only once, and the short text to show.
/// </summary>
public sealed record VerifiedMatch(string Player, string KeyHash, string ReplayDigest, string ShortText);
