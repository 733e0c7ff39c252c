/*
 * Appends each score it is given to a list that tests read back in call order.
 */
using OstrelVolley.Game.Game;

namespace OstrelVolley.Game.Tests.Hosting;

public sealed class RecordingLeaderboardPoster : ILeaderboardPoster
{
    public List<int> Posted { get; } = new();

    public void PostScore(int totalScore) => Posted.Add(totalScore);
}
