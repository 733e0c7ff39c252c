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
        var replay = ReplayPlayback.Load(path, out problem);
        if (replay is null)
        {
            return null;
        }

        return new ReplayPlayback(replay, GamePaths.DefaultDataRoot());
    }

    /// <summary>A fresh world with the game booted in it again, as at a start.</summary>
    public static World BootGame(DesktopBoot boot, DesktopContext context)
    {
        Game.Devtools.GameProcess.ResetForFreshStart();
        var world = World.Current;
        GameRandom.InitState(Environment.TickCount);
        boot(world, context);
        return world;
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
