namespace OstrelVolley.Leaderboard;

/// <summary>What a verified match leaves: the player's new progression (opaque to the store), total and seconds.</summary>
public sealed record DerivedScore(string Progress, int Total, int Seconds);
