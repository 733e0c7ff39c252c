namespace OstrelVolley.Game.Game;

/// <summary>The level events the game flow reports; the analytics manager implements it.</summary>
public interface ILevelAnalytics
{
    void LevelStart(int levelIndex);

    void LevelComplete(int levelIndex);

    void LevelFail(int levelIndex);

    void LevelQuit(int levelIndex);
}
