using OstrelVolley.Engine.Logging;

namespace OstrelVolley.Game.Game;

/// <summary>Where nothing can show a replay (a headless run): says so.</summary>
public sealed class NoReplayViewer : IReplayViewer
{
    public bool CanWatch => false;

    public void Watch(string replayPath) => Log.Warning("Replays can only be watched in the game's window");
}
