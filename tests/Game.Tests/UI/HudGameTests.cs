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
        Assert.True(host.RunUntil(() => controller.CurrentState == controller.ServeState, 5f));
        Assert.False(intro.animator.GameObject.ActiveSelf);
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
        controller.ChangeScore(TeamSide.SideCodes.SIDE1, controller.scoreToWin);
        host.Frame();

        hud.OnBackButtonPressed();
        host.Frame();

        Assert.DoesNotContain(host.Analytics.Events, e => e.StartsWith("LevelQuit"));
        Assert.IsType<OstrelVolley.Game.Game.GameManagerMainMenuState>(host.State);
    }
}
