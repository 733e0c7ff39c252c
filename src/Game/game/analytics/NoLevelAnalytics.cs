namespace OstrelVolley.Game.Game;

/// <summary>Used while no analytics manager is running: level events go nowhere.</summary>
public sealed class NoLevelAnalytics : ILevelAnalytics
{
    public void LevelStart(int levelIndex)
    {
    }

    public void LevelComplete(int levelIndex)
    {
    }

    public void LevelFail(int levelIndex)
    {
    }

    public void LevelQuit(int levelIndex)
    {
    }
}
