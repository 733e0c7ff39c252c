using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Randomness;
using OstrelVolley.Game.Devtools;
using OstrelVolley.Game.Framework;

namespace OstrelVolley.Desktop.Replays;

/// <summary>The frame loop's steps into and out of a replay: the game's world ends, the replay's begins, and back.</summary>
public static class ReplayWatch
{
    /// <summary>Ends the game's world (its progress is saved as it goes) and starts the replay in a fresh one.</summary>
    public static ReplayPlayback? Open(string path, out string? problem)
    {
        GameStart.SavePreferencesNow();
        Game.Game.ReplayRecorder.Instance?.library?.Flush();
        var replay = ReplayPlayback.Load(path, out problem);
        if (replay is null)
        {
            return null;
        }

        return new ReplayPlayback(replay, GamePaths.DefaultDataRoot());
    }

    /// <summary>What the player is told when a replay cannot be opened (the log keeps the exact reason).</summary>
    public static string PlayerMessage(string? problem) =>
        problem is not null && problem.StartsWith("replay format", StringComparison.Ordinal)
            ? "This replay was saved by another version of the game and cannot be shown."
            : "This replay cannot be shown: its file is damaged or was saved by another version of the game.";

    /// <summary>A fresh world with the game booted in it again, as at a start, opening on its level panel.</summary>
    public static World BootGame(DesktopBoot boot, DesktopContext context)
    {
        Game.Devtools.GameProcess.ResetForFreshStart();
        var world = World.Current;
        GameRandom.InitState(Environment.TickCount);
        boot(world, context);
        new GameObject("Return To Level Panel").AddComponent<ReturnToLevelPanel>();
        return world;
    }

    /// <summary>The window takes the size of the screen the replay was recorded on, where the monitor has room for it.</summary>
    public static void FitWindow(Vector2 recorded)
    {
        var width = (int)recorded.X;
        var height = (int)recorded.Y;
        if (Raylib_cs.Raylib.IsWindowFullscreen() || width <= 0 || height <= 0 || (width == Raylib_cs.Raylib.GetScreenWidth() && height == Raylib_cs.Raylib.GetScreenHeight()))
        {
            return;
        }

        var monitor = Raylib_cs.Raylib.GetCurrentMonitor();
        if (width <= Raylib_cs.Raylib.GetMonitorWidth(monitor) && height <= Raylib_cs.Raylib.GetMonitorHeight(monitor))
        {
            Raylib_cs.Raylib.SetWindowSize(width, height);
        }
    }

    /// <summary>The window's own size again, after a replay.</summary>
    public static void RestoreWindow(ref (int Width, int Height)? before)
    {
        if (before is { } size && (size.Width != Raylib_cs.Raylib.GetScreenWidth() || size.Height != Raylib_cs.Raylib.GetScreenHeight()))
        {
            Raylib_cs.Raylib.SetWindowSize(size.Width, size.Height);
        }

        before = null;
    }

    public static void Apply(ReplayPlayback playback, ReplayCommand command, float speed)
    {
        switch (command)
        {
            case ReplayCommand.TogglePause:
                playback.Paused = !playback.Paused;
                break;
            case ReplayCommand.Speed:
                playback.SetSpeed(speed);
                break;
            case ReplayCommand.Restart:
                playback.Restart();
                break;
        }
    }
}
