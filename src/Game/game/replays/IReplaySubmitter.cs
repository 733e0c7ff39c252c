namespace OstrelVolley.Game.Game;

/// <summary>Sends one match's replay to the leaderboard service, which proves the score from it.</summary>
public interface IReplaySubmitter
{
    /// <param name="shortText">What the table shows beside the player: "name;character", as with a score.</param>
    Task<(ReplaySendResult Result, string? Reason)> SubmitReplayAsync(string playerName, string shortText, byte[] replay, CancellationToken cancellationToken = default);
}
