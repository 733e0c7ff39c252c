namespace OstrelVolley.Game.Game;

/// <summary>Sends one match's replay to the leaderboard service, which proves the score from it.</summary>
public interface IReplaySubmitter
{
    Task<(ReplaySendResult Result, string? Reason)> SubmitReplayAsync(string playerName, byte[] replay, CancellationToken cancellationToken = default);
}
