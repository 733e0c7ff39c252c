/*
 * Runs the whole game headlessly, starts level 1 as a returning player and checks the HUD that the
 * game itself opens. Each test installs the test levels, runs a frame and calls PlayLevel before
 * it takes the HUD from the window manager. Between them they cover the intro card's timing,
 * pausing by the back key or lost focus, and leaving once the match is decided. The analytics
 * events show whether leaving or pausing was booked as a quit.
 */
using OstrelVolley.Game.Match;
using OstrelVolley.Game.Tests.Hosting;
using OstrelVolley.Game.UI;

namespace OstrelVolley.Game.Tests.UI;

/// <summary>The HUD as the game opens it for a level.</summary>
public sealed class HudGameTests
{
    [Fact]
    public void LevelStartedFromTheGameOpensTheHudInTimeForTheIntro()
    {
        using var host = new GameHost(GameHost.ReturningPlayer());
        TestLevels.Install(host);
        host.Frame();
        Assert.True(host.PlayLevel(1));

        // The match starts right after the HUD opens; the intro card must still have been asked to show.
        var started = Assert.IsType<GUIWindowHUD>(host.Gui.currentGuiWindow);
        var intro = started.matchStartPanel!;
        host.Frame();
        Assert.True(intro.animator!.GameObject.ActiveSelf);
        Assert.Equal("hero", intro.playerName!.Text);
        Assert.Equal("rival", intro.opponentName!.Text);
        Assert.Equal("First to " + host.Match.CurrentMatch!.scoreToWin + " wins", intro.matchGoalText!.Text);

        var controller = (VolleyBallMatchController)host.Match.CurrentMatch;
        // RunUntil gives up after 5 s, which leaves a little room over the 4.5 s intro.
        Assert.True(host.RunUntil(() => controller.CurrentState == controller.ServeState, 5f));
        Assert.False(intro.animator.GameObject.ActiveSelf);
    }

    [Fact]
    public void BackOrALostFocusPausesTheMatchTimeStandsAndBackAgainOrResumeGoesOn()
    {
        using var host = new GameHost(GameHost.ReturningPlayer());
        TestLevels.Install(host);
        host.Frame();
        Assert.True(host.PlayLevel(1));
        var hud = Assert.IsType<GUIWindowHUD>(host.Gui.currentGuiWindow);
        var pause = hud.pauseOverlay!;
        host.Seconds(1f);

        host.Host.PressKey(Engine.Input.Key.Back);
        Assert.True(pause.IsPaused);
        Assert.True(pause.root!.ActiveInHierarchy);
        var gameTime = Engine.Core.Time.GameTime;
        // Ten seconds is more than twice the intro's length, so without the pause the match would
        // have moved on to the serve and the state check below would fail.
        host.Seconds(10f);
        Assert.Equal(gameTime, Engine.Core.Time.GameTime);
        Assert.IsType<VolleyBallMatch_IntroState>(((VolleyBallMatchController)host.Match.CurrentMatch!).CurrentState);

        host.Host.PressKey(Engine.Input.Key.Back);
        Assert.False(pause.IsPaused);
        Assert.False(pause.root.ActiveInHierarchy);
        // Resuming does not itself advance the clock; a frame has to run before game time can be
        // seen to move.
        host.Frame();
        Assert.True(Engine.Core.Time.GameTime > gameTime);

        // The window loses the focus: paused until the player resumes, even once it is back.
        host.Host.Input.SetFocused(false);
        host.Frame();
        Assert.True(pause.IsPaused);
        host.Host.Input.SetFocused(true);
        host.Seconds(1f);
        Assert.True(pause.IsPaused);
        host.Click(pause.resumeButton!);
        Assert.False(pause.IsPaused);
        Assert.Equal(1f, Engine.Core.Time.TimeScale);
        // Neither of the two pauses, by key or by focus, may be booked as leaving the level.
        Assert.DoesNotContain(host.Analytics.Events, e => e.StartsWith("LevelQuit"));
    }

    [Fact]
    public void BackAfterTheMatchIsDecidedLeavesForTheLevelPanelWithoutBookingAQuit()
    {
        using var host = new GameHost(GameHost.ReturningPlayer());
        TestLevels.Install(host);
        host.Frame();
        Assert.True(host.PlayLevel(1));
        var hud = Assert.IsType<GUIWindowHUD>(host.Gui.currentGuiWindow);
        var controller = host.Match.CurrentMatch!;
        // Giving side 1 the full target score in one step decides the match without playing any
        // points.
        controller.ChangeScore(TeamSide.SideCodes.SIDE1, controller.scoreToWin);
        host.Frame();

        // Calls the HUD's handler directly, so the test does not depend on key input; the frame
        // after it lets the state change happen.
        hud.OnBackButtonPressed();
        host.Frame();

        Assert.DoesNotContain(host.Analytics.Events, e => e.StartsWith("LevelQuit"));
        Assert.IsType<OstrelVolley.Game.Game.GameManagerMainMenuState>(host.State);
    }
}
