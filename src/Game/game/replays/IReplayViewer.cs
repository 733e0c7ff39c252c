namespace OstrelVolley.Game.Game;

/// <summary>Shows a kept replay; the desktop plays it in its window, in place of the game, until the player goes back.</summary>
public interface IReplayViewer
{
    bool CanWatch { get; }

    void Watch(string replayPath);
}
