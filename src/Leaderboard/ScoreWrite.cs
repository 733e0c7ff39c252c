namespace OstrelVolley.Leaderboard;

/// <summary>A checked score for the store: the player name, the values, and the hash of the key that sent it.</summary>
public sealed record ScoreWrite(string Player, int Score, int Seconds, string ShortText, string KeyHash);
