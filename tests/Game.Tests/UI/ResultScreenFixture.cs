using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.UI;
using OstrelVolley.Game.Framework;
using OstrelVolley.Game.Game;
using OstrelVolley.Game.Match;
using OstrelVolley.Game.Tests.Hosting;
using OstrelVolley.Game.UI;

namespace OstrelVolley.Game.Tests.UI;

/// <summary>
/// The whole game booted for a returning player (with the given progress) to its main menu, then
/// the HUD opened over it as for a level, so the result screens take their "before" values then.
/// The game's leaderboard manager asks the given client; without one it has none, so the screens
/// find no leaderboard unless a service is given, which is registered before the HUD opens.
/// Frames are 1/60 s.
/// </summary>
public sealed class ResultScreenFixture : IDisposable
{
    public ResultScreenFixture(Action<SaveData>? progress = null, ILeaderboardService? leaderboard = null, FakeLeaderboardClient? gameClient = null, int screenWidth = 720, int screenHeight = 1280)
    {
        LeaderboardService.Reset();
        MatchResultLeaderboardPanel.ClearFadeOutCompleted();
        Host = new GameHost(GameHost.ReturningPlayer(progress: progress), screenWidth: screenWidth, screenHeight: screenHeight);
        UseLeaderboardClient(gameClient);
        if (leaderboard is not null)
        {
            LeaderboardService.Register(leaderboard);
        }

        Assert.True(Host.RunUntil(() => Host.Gui.GetActiveWindow<GUIWindowMainMenu>() is not null, 3f));
        Host.Gui.OpenWindow<GUIWindowHUD>(null);
        Assert.True(Host.RunUntil(() => Host.Gui.currentGuiWindow is GUIWindowHUD && Host.Gui.GetActiveWindow<GUIWindowMainMenu>() is null, 3f));
        Hud = (GUIWindowHUD)Host.Gui.currentGuiWindow!;
        Result = Hud.matchResultPanel!;
        Host.Frame();
    }

    public GameHost Host { get; }

    public LeaderboardsManager LeaderboardManager => LeaderboardsManager.Instance!;

    public GUIWindowHUD Hud { get; }

    public MatchResultPanel Result { get; }

    public MatchResultScorePanel Score => Result.scorePanel!;

    public MatchResultLeaderboardPanel Leaderboard => Result.leaderboardPanel!;

    public MatchResultLeaderboardTable Table => Leaderboard.leaderboardTable!;

    public MatchResultCharacterUpgradeNotificationPanel Notifications => Result.characterUpgradeNotificationPanel!;

    public SaveData Save => Host.Save;

    public float FrameTime => Host.Host.FrameTime;

    /// <summary>True once the game has gone back to the main menu asking for its level panel.</summary>
    public bool BackAtLevelPanel =>
        Host.State is GameManagerMainMenuState { panelToOpen: GameManager.LevelPanel } && Host.Gui.currentGuiWindow is GUIWindowMainMenu;

    /// <summary>What the match's end would do once the game manager has booked it.</summary>
    public void ShowResult(TeamSide.SideCodes winner = TeamSide.SideCodes.SIDE1, int side1 = 5, int side2 = 3) =>
        MessageSystem.Broadcast(MSMessages.hudShowResultPanel, winner, side1, side2);

    /// <summary>Runs frames until the condition holds and answers the seconds that took (NaN if it never did).</summary>
    public float SecondsUntil(Func<bool> condition, float maxSeconds = 20f)
    {
        var frames = 0;
        while (!condition())
        {
            if (frames * FrameTime > maxSeconds)
            {
                return float.NaN;
            }

            Host.Frame();
            frames++;
        }

        return frames * FrameTime;
    }

    /// <summary>A press and release in the lower right corner, away from every button.</summary>
    public void TapAnywhere() => Host.Host.Tap(new Vector2(700f, 30f));

    /// <summary>Clicks a button with the pointer, as the player would.</summary>
    public void Tap(GameObject? button)
    {
        Assert.NotNull(button);
        Assert.True(button!.ActiveInHierarchy, button.Name + " is not shown");
        Host.Host.Tap(((RectTransform)button.Transform).GetScreenRect().Center);
    }

    /// <summary>Skips the score panel, presses its continue and runs until the leaderboard shows.</summary>
    public void ToLeaderboard()
    {
        ShowResult();
        Host.Frame();
        TapAnywhere();
        Tap(Score.continueButton);
        Assert.False(float.IsNaN(SecondsUntil(() => Leaderboard.IsShowing, 2f)));
    }

    /// <summary>Before the first frame: the game's leaderboard manager asks this client (or none) instead of the file on the device.</summary>
    public static void UseLeaderboardClient(FakeLeaderboardClient? client)
    {
        var manager = LeaderboardsManager.Instance!;
        manager.leaderboard?.Dispose();
        manager.leaderboard = client;
    }

    /// <summary>Runs frames until the leaderboard manager's calls to its client have come back.</summary>
    public static void SettleLeaderboard(GameHost host)
    {
        var manager = LeaderboardsManager.Instance!;
        // Each round waits for the workers however long a busy machine takes, then a frame takes
        // the answers in (which may make further calls).
        for (var i = 0; i < 100 && manager.IsBusy; i++)
        {
            if (!SpinWait.SpinUntil(() => manager.AllCallsAnswered, TimeSpan.FromSeconds(30)))
            {
                break;
            }

            host.Frame();
        }

        Assert.False(manager.IsBusy, "the leaderboard calls did not finish");
    }

    public void Dispose()
    {
        Host.Dispose();
        LeaderboardService.Reset();
        MatchResultLeaderboardPanel.ClearFadeOutCompleted();
    }
}
