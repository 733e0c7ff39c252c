namespace OstrelVolley.Game.Game;

/// <summary>A score sent to the leaderboard service: {player, score, seconds, shortText}.</summary>
public sealed record ScoreSubmission(string Player, int Score, int Seconds, string ShortText);
