/*
 * Checks the HUD against a running match controller in place of hand-made broadcasts. The
 * constructor initializes the match before it creates the HUD, because the HUD reads the goal and
 * names from it, and then runs one frame. Each test puts the controller into a phase, advances the
 * host and compares what the panels show with the phase's timing.
 */
using OstrelVolley.Engine.UI;
using OstrelVolley.Game.Match;
using OstrelVolley.Game.Tests.Match;
using OstrelVolley.Game.UI;

namespace OstrelVolley.Game.Tests.UI;

/// <summary>The HUD driven by the real match phases, so message names and payload kinds are those the match sends.</summary>
public sealed class HudMatchTests : IDisposable
{
    private readonly MatchFixture f = new();
    private readonly GUIWindowHUD hud;

    public HudMatchTests()
    {
        f.Initialize();
        var canvas = UiBuilder.CreateCanvas("UIRoot", GUIWindowTemplates.ReferenceResolution);
        hud = GUIWindowTemplates.HUD.Instantiate(canvas.Transform).GetComponent<GUIWindowHUD>()!;
        f.Host.Frame();
    }

    private VolleyBallMatchController C => f.Controller;

    public void Dispose() => f.Dispose();

    [Fact]
    public void IntroCardPlaysThroughTheIntroPhase()
    {
        Assert.Equal("First to 3 wins", hud.matchStartPanel!.matchGoalText!.Text);
        Assert.Equal("rival", hud.matchStartPanel.opponentName!.Text);

        C.StartMatch();
        Assert.True(hud.matchStartPanel.animator!.GameObject.ActiveSelf);

        f.Host.RunUntil(() => C.CurrentState == C.ServeState, 5f);
        Assert.False(hud.matchStartPanel.animator.GameObject.ActiveSelf);
    }

    [Fact]
    public void MatchPointThenServeCountdownForThePlayer()
    {
        // The match goes to 3, so at 2 to 1 side 1 needs one more point and the red banner is due.
        f.SetScores(2, 1);
        C.ChangeSendingSide(TeamSide.SideCodes.SIDE1);
        C.ChangeState(C.ServeState);

        var matchPoint = hud.matchPointPanel!;
        Assert.True(matchPoint.redBanner!.ActiveSelf);

        // The banner occupies the first 2 s of the serve phase; the announcement and the
        // count-down only begin after it.
        f.Host.Seconds(2.05f);
        Assert.False(matchPoint.matchPointAnimator!.GameObject.ActiveSelf);
        Assert.Equal("Your serve", hud.announcementPanel!.announcementText!.Text);

        var display = hud.countdownPanel!.countdownDisplay!;
        // Counting from about 2 s, this is roughly 8.35 s into the count-down. Each of its ten
        // numbers lasts 1.2 s, so 3 appears at 8.4 s, just after this check.
        f.Host.Seconds(8.3f);
        Assert.False(display.GameObject.ActiveSelf);
        f.Host.Seconds(0.2f);
        Assert.Equal("3", display.Text);
        Assert.True(display.GameObject.ActiveSelf);

        // The forced serve at 12 s hides the count-down.
        f.Host.Seconds(3.6f);
        Assert.False(display.GameObject.ActiveSelf);
    }

    [Fact]
    public void PointShowsThePopUpAndTheStatusBarWhenTheScoringPauseEnds()
    {
        C.ChangeSendingSide(TeamSide.SideCodes.SIDE2);
        C.ChangeState(C.PlayState);
        C.ChangeScore(TeamSide.SideCodes.SIDE1, 1);
        Assert.Equal("You scored", hud.announcementPanel!.announcementText!.Text);

        // By 1.7 s the pop-up has written the new score, but the status bar still shows the old
        // one; it is updated only when the scoring pause ends.
        f.Host.Seconds(1.7f);
        Assert.Equal("1", hud.scoringPanel!.side1ScoreText!.Text);
        Assert.Equal("0", hud.matchStatusPanel!.side1Status!.scoreText!.Text);

        // At 3.2 s in all the pause is over and the next serve has begun.
        f.Host.Seconds(1.5f);
        Assert.Same(C.ServeState, C.CurrentState);
        Assert.False(hud.scoringPanel.running);
        Assert.Equal("1", hud.matchStatusPanel.side1Status.scoreText.Text);
    }
}
