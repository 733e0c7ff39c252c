using OstrelVolley.Engine.Input;
using OstrelVolley.Game.Game;

namespace OstrelVolley.Desktop.Replays;

/// <summary>
/// The game's replay viewer on the desktop: a request to watch is kept until the frame loop
/// takes it, ends the game's world and plays the replay in the window instead; going back
/// boots the game again. While a replay plays, the window's input goes to <see cref="Controls"/>
/// (the playback bar and Escape), never to the replayed match.
/// </summary>
public sealed class DesktopReplayViewer : IReplayViewer
{
    private string? pending;

    public bool CanWatch => true;

    /// <summary>The window's input while a replay plays.</summary>
    public InputState Controls { get; } = new();

    public void Watch(string replayPath) => pending = replayPath;

    /// <summary>The replay asked for since the last call, if any.</summary>
    public string? TakeRequest()
    {
        var path = pending;
        pending = null;
        return path;
    }
}
