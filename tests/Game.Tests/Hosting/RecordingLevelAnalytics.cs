/*
 * Turns every level event into one line of text in a single list, so a test can check the kind of
 * event, the level index and the order of events with one comparison.
 */
using OstrelVolley.Game.Game;

namespace OstrelVolley.Game.Tests.Hosting;

/// <summary>Records the level events as "LevelStart 3".</summary>
public sealed class RecordingLevelAnalytics : ILevelAnalytics
{
    public List<string> Events { get; } = new();

    public void LevelStart(int levelIndex) => Events.Add("LevelStart " + levelIndex);

    public void LevelComplete(int levelIndex) => Events.Add("LevelComplete " + levelIndex);

    public void LevelFail(int levelIndex) => Events.Add("LevelFail " + levelIndex);

    public void LevelQuit(int levelIndex) => Events.Add("LevelQuit " + levelIndex);
}
