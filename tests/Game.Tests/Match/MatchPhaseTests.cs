/*
 * Drives the match controller through intro, serve, play, scoring and end, and checks what each
 * phase tells the players and sends as messages. A test enters a phase, advances the host by
 * seconds or broadcasts a ball event, then compares the ordered player calls in f.Calls with the
 * message lines in bus. Delays are bracketed by one step that stops just short of the expected
 * moment and a second that passes it, so the steps in a test add up. The fixture plays to 3
 * points, which makes 2 the match point score.
 */
using OstrelVolley.Engine.Mathematics;
using OstrelVolley.Game.Framework;
using OstrelVolley.Game.Game;
using OstrelVolley.Game.Match;
using OstrelVolley.Game.Players;

namespace OstrelVolley.Game.Tests.Match;

public sealed class MatchPhaseTests : IDisposable
{
    private readonly MatchFixture f = new();
    /// <summary>
    /// Must stay below f: field initializers run in order and the fixture's constructor resets the
    /// message system, so the recorder has to come after that reset.
    /// </summary>
    private readonly BusRecorder bus = new();

    public void Dispose() => f.Dispose();

    private VolleyBallMatchController C => f.Controller;

    /// <summary>
    /// The delay is 4.5 seconds, not 45: after 4.4 the intro still runs, and after 4.4 + 0.15 =
    /// 4.55 the serve phase has begun.
    /// </summary>
    [Fact]
    public void IntroAnnouncesPosesBothPlayersPlaysTheStartSoundAndServesAfter45Seconds()
    {
        f.Initialize();
        f.Calls.Clear();
        // Debug logging makes the sound manager write a line for a sound it tries to play, which
        // is how the start sound is observed. It has to be on before StartMatch.
        SoundEffectManager.Initialize(configure: m => m.enableDebugLogging = true);

        C.StartMatch();
        Assert.Equal([MSMessages.matchIntroStarted], bus.Lines);
        Assert.Equal(["SIDE1.SetIntro", "SIDE2.SetIntro"], f.Calls);
        Assert.Equal(["Trying to play normal sound: startMatch"], f.LogSink.Texts(Engine.Logging.LogLevel.Info).Where(t => t.StartsWith("Trying to play", StringComparison.Ordinal)));

        f.Host.Seconds(4.4f);
        Assert.Same(C.IntroState, C.CurrentState);
        f.Host.Seconds(0.15f);
        Assert.Same(C.ServeState, C.CurrentState);
    }

    /// <summary>
    /// A score of 2 is one short of the 3 needed: red stands for side 1 at match point, blue for
    /// side 2 and tie for both. At 1:1 there is no banner, so the server takes its pose without the
    /// wait.
    /// </summary>
    [Theory]
    [InlineData(2, 1, "red")]
    [InlineData(1, 2, "blue")]
    [InlineData(2, 2, "tie")]
    [InlineData(1, 1, null)]
    public void ServeShowsTheMatchPointBannerAndWaits2Seconds(int side1, int side2, string? banner)
    {
        f.Initialize();
        f.SetScores(side1, side2);
        C.ChangeSendingSide(TeamSide.SideCodes.SIDE2);
        f.Calls.Clear();

        C.ChangeState(C.ServeState);

        if (banner is null)
        {
            Assert.Empty(bus.Of("matchPoint"));
            // No time has passed here, so the pose must come from entering the phase.
            Assert.Contains("SIDE2.SetServe", f.Calls);
            return;
        }

        Assert.Equal(["matchPoint:" + banner], bus.Of("matchPoint"));
        // The banner holds back the poses: none at 1.9 seconds, both at 2.05, server before
        // receiver.
        f.Host.Seconds(1.9f);
        Assert.DoesNotContain("SIDE2.SetServe", f.Calls);
        f.Host.Seconds(0.15f);
        Assert.Equal(["SIDE2.SetServe", "SIDE1.SetServeReceiving"], f.Calls);
        Assert.Equal(["announce:Opponent serve"], bus.Of("announce"));
    }

    [Fact]
    public void ServePlacesServerAndReceiverAndHidesTheBall()
    {
        f.Initialize();
        // Switched on first, so that the check at the end can see the serve phase hide it.
        f.Ball.GameObject.SetActive(true);
        C.ChangeSendingSide(TeamSide.SideCodes.SIDE1);

        C.ChangeState(C.ServeState);

        Assert.Same(f.P1, C.ServeState.servingPlayer);
        // The server stands at the centre of its serve area and the receiver at the centre of its
        // half. Until the serve, the receiver is held to the court itself and not to the wider
        // movement area.
        Assert.Equal(new Vector3(0f, 0f, -11f), f.P1.CharacterPosition);
        Assert.Equal(f.Side1Court.WorldSpaceServeMovementArea, f.P1.MovementBounds);
        Assert.Equal(new Vector3(0f, 0f, 5f), f.P2.CharacterPosition);
        Assert.Equal(f.Side2Court.WorldSpaceCourtSideArea, f.P2.MovementBounds);
        Assert.False(f.Ball.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The steps add up from the start of the serve: the swipe hint appears between 3.9 and 4.05
    /// seconds, and the forced serve comes between 11.85 and 12.05, together with the hiding of the
    /// countdown.
    /// </summary>
    [Fact]
    public void HumanWhoDoesNotServeIsServedFor12SecondsAfterYourServe()
    {
        f.StartIn(C.ServeState, TeamSide.SideCodes.SIDE1);
        Assert.Equal(["announce:Your serve", "countdown:10"], bus.Lines);

        f.Host.Seconds(3.9f);
        Assert.Empty(bus.Of("swipe"));
        f.Host.Seconds(0.15f);
        // The hint runs at x = 2 from side 1's baseline at z = -10 to the net at z = 0.
        Assert.Equal(["swipe:<2, 0, -10>-><2, 0, 0>"], bus.Of("swipe"));

        f.Host.Seconds(7.8f);
        Assert.DoesNotContain("SIDE1.ForcedDefaultServe", f.Calls);
        f.Host.Seconds(0.2f);
        Assert.Equal(["hideCountdown"], bus.Of("hideCountdown"));
        Assert.Equal(["SIDE1.ForcedDefaultServe"], f.Calls);
    }

    [Fact]
    public void OpponentServingNeverStartsTheCountdown()
    {
        f.StartIn(C.ServeState, TeamSide.SideCodes.SIDE2);

        // Longer than the 12 seconds after which a human's serve is forced. The single
        // announcement in bus also rules out a swipe hint.
        f.Host.Seconds(13f);

        Assert.Equal(["announce:Opponent serve"], bus.Lines);
        Assert.DoesNotContain("SIDE2.ForcedDefaultServe", f.Calls);
    }

    [Fact]
    public void HumanServeInTimeStopsTheCountdownHidesTheHandAndStartsTheRally()
    {
        f.StartIn(C.ServeState, TeamSide.SideCodes.SIDE1);
        // Past the 4 second mark, so the swipe hand is already showing and has to be hidden by the
        // serve.
        f.Host.Seconds(5f);
        bus.Clear();

        MessageSystem.Broadcast(MSMessages.playerServedBall, (Ball)f.Ball, (AbstractPlayer)f.P1);

        Assert.Same(C.PlayState, C.CurrentState);
        Assert.Equal(["hideHand", "hideCountdown"], bus.Lines);
        Assert.Equal(["SIDE1.SetSending", "SIDE2.SetReceiving"], f.Calls);
        // Once the rally starts, both players may use the wider area, 2 units beyond their half on
        // each edge.
        Assert.Equal(f.Side1Court.WorldSpaceCourtMovementArea, f.P1.MovementBounds);
        Assert.Equal(f.Side2Court.WorldSpaceCourtMovementArea, f.P2.MovementBounds);

        // Brings the total to 15 seconds, beyond the forced serve at 12, to show that the
        // countdown really stopped. Skip(1) allows for the one hideCountdown the serve itself
        // sent.
        f.Host.Seconds(10f);
        Assert.DoesNotContain("SIDE1.ForcedDefaultServe", f.Calls);
        Assert.Empty(bus.Of("hideCountdown").Skip(1));
    }

    /// <summary>
    /// Phases are named by strings because attribute arguments must be constants, while the states
    /// are objects of the controller; the switch maps them, with end as the default arm.
    /// </summary>
    [Theory]
    [InlineData("serve")]
    [InlineData("scoring")]
    [InlineData("end")]
    public void FloorContactOutsideTheRallyChangesNoScore(string phase)
    {
        VolleyBallMatchController.VolleyBallMatchControllerAbstractState state = phase switch
        {
            "serve" => C.ServeState,
            "scoring" => C.ScoringState,
            _ => C.EndState,
        };
        f.StartIn(state, TeamSide.SideCodes.SIDE2);

        f.LandBallAt(new Vector3(0f, 0f, -5f));
        f.LandBallAt(new Vector3(0f, 0f, 5f));
        // Lies at x = 30, outside the free zone, so out-of-bounds landings are covered as well as
        // both courts.
        f.LandBallAt(new Vector3(30f, 0f, 5f));

        Assert.Equal(0, f.P1.score + f.P2.score);
        Assert.Same(state, C.CurrentState);
    }

    /// <summary>
    /// Side 1 sent the ball. Landing in side 2's half scores for side 1; landing in its own half is
    /// Short and gives side 2 the point. The last three rows lie exactly on the sideline, net line
    /// and baseline, and all count as out, so the edges do not belong to the court.
    /// </summary>
    [Theory]
    [InlineData(0f, 5f, TeamSide.SideCodes.SIDE1, null, null)]
    [InlineData(0f, -5f, TeamSide.SideCodes.SIDE2, null, "Short")]
    [InlineData(4f, 5f, TeamSide.SideCodes.SIDE2, "Out of bounds", "Out")]
    [InlineData(0f, 0f, TeamSide.SideCodes.SIDE2, "Out of bounds", "Out")]
    [InlineData(0f, 10f, TeamSide.SideCodes.SIDE2, "Out of bounds", "Too long")]
    public void LandingGivesThePointByWhereTheBallCameDown(float x, float z, TeamSide.SideCodes scorer, string? reason, string? fault)
    {
        f.StartIn(C.PlayState, TeamSide.SideCodes.SIDE1);

        // The court areas are flat, so a contact at y = 0.5 shows that height plays no part in the
        // decision.
        f.LandBallAt(new Vector3(x, 0.5f, z));

        Assert.Equal(1, C.GetPlayer(scorer)!.score);
        Assert.Equal(0, C.GetPlayer(TeamSide.GetOppositeSide(scorer))!.score);
        Assert.Same(C.ScoringState, C.CurrentState);
        // Whoever scores becomes the sending side and so serves next.
        Assert.Equal(scorer, C.sendingSide);
        var scored = scorer == TeamSide.SideCodes.SIDE1 ? "announce:You scored" : "announce:Opponent scored";
        Assert.Equal(reason is null ? [scored] : [scored, "announce:" + reason], bus.Of("announce"));

        // The HUD says for a moment why the shot failed.
        Assert.Equal(fault is null ? [] : ["fault:" + fault], bus.Of("fault"));
    }

    [Fact]
    public void EveryHitMakesTheHitterTheSendingSide()
    {
        f.StartIn(C.PlayState, TeamSide.SideCodes.SIDE1);

        MessageSystem.Broadcast(MSMessages.playerHitBall, (Ball)f.Ball, (AbstractPlayer)f.P2);
        Assert.Equal(TeamSide.SideCodes.SIDE2, C.sendingSide);
        // A second hit by the same player must leave side 2 sending; code that merely swapped
        // sides on each hit would fail here.
        MessageSystem.Broadcast(MSMessages.playerHitBall, (Ball)f.Ball, (AbstractPlayer)f.P2);

        Assert.Equal(TeamSide.SideCodes.SIDE1, C.receivingSide);
        Assert.Equal(["SIDE2.SetSending", "SIDE1.SetReceiving", "SIDE2.SetSending", "SIDE1.SetReceiving"], f.Calls);

        // Playing the ball into one's own court loses the point.
        f.LandBallAt(new Vector3(0f, 0f, 5f));
        Assert.Equal(1, f.P1.score);
    }

    [Fact]
    public void NetBodyGivesThePointToTheReceiverEvenWhenTheBallReboundsIntoTheOtherCourt()
    {
        f.StartIn(C.PlayState, TeamSide.SideCodes.SIDE1);
        f.Ball.GameObject.SetActive(true);
        // Over side 2's half, where a floor contact would give side 1 the point. The net hit
        // ignores the position and goes by the sending side alone.
        f.Ball.Transform.Position = new Vector3(0f, 1f, 3f);

        C.BallHitNet();

        Assert.Equal(1, f.P2.score);
        Assert.Equal(["announce:Opponent scored", "announce:Ball hit net"], bus.Of("announce"));
        Assert.Equal(["fault:Net"], bus.Of("fault"));
    }

    /// <summary>
    /// Running total from the landing: panel between 0.9 and 1.05 seconds, still scoring at 2.85,
    /// serve by 3.05.
    /// </summary>
    [Fact]
    public void ScoringPausePosesShowsThePanelAfter1SecondAndServesAfter3()
    {
        f.StartIn(C.PlayState, TeamSide.SideCodes.SIDE1);
        f.LandBallAt(new Vector3(0f, 0f, 5f));
        Assert.Equal(["SIDE1.SetWin", "SIDE2.SetLose"], f.Calls);

        f.Host.Seconds(0.9f);
        Assert.Empty(bus.Of("scoringPanel"));
        f.Host.Seconds(0.15f);
        Assert.Equal(["scoringPanel:SIDE1 1"], bus.Of("scoringPanel"));

        f.Host.Seconds(1.8f);
        Assert.Same(C.ScoringState, C.CurrentState);
        f.Host.Seconds(0.2f);
        Assert.Same(C.ServeState, C.CurrentState);
        Assert.Equal(["updateScore:SIDE1 1"], bus.Of("updateScore"));
        Assert.Same(f.P1, C.ServeState.servingPlayer);
    }

    /// <summary>
    /// Side 2 needs one more point and gets it from a ball in side 1's own half, giving 0:3.
    /// Running total from there: score panel between 1.6 and 1.7 seconds, result poses by 2.4,
    /// result panel by 3.5.
    /// </summary>
    [Fact]
    public void WinningPointEndsAtOnceSide1TakesTheWinnerSpotAlsoWhenSide2WonAndLoserThenWinnerPose()
    {
        var completed = 0;
        f.Manager.MatchCompleted += _ => completed++;
        f.StartIn(C.PlayState, TeamSide.SideCodes.SIDE1);
        f.SetScores(0, 2);

        f.LandBallAt(new Vector3(0f, 0f, -5f));

        // No time has passed, so the winning point skips the scoring pause.
        Assert.Same(C.EndState, C.CurrentState);
        Assert.Equal(1, completed);
        Assert.Same(f.P2, C.EndState.winningPlayer);
        Assert.Same(f.P1, C.EndState.losingPlayer);
        Assert.Equal(["SIDE2.SetWin", "SIDE1.SetLose"], f.Calls);
        Assert.Equal(["announce:Opponent scored"], bus.Of("announce"));

        f.Host.Seconds(1.6f);
        Assert.Empty(bus.Of("scoringPanel"));
        f.Host.Seconds(0.1f);
        Assert.Equal(["scoringPanel:SIDE2 3"], bus.Of("scoringPanel"));
        Assert.Equal(["statusPanel:False"], bus.Of("statusPanel"));

        Assert.DoesNotContain(f.Calls, c => c.EndsWith("StartResultPose", StringComparison.Ordinal));
        f.Host.Seconds(0.7f);
        // The order and the spots go by side and not by result: side 1 poses first and takes the
        // winner spot although it lost here.
        Assert.Equal(["SIDE1.StartResultPose", "SIDE2.StartResultPose"], f.Calls.Where(c => c.EndsWith("StartResultPose", StringComparison.Ordinal)));
        Assert.Equal(f.Level!.spotWinner!.Position, f.P1.CharacterPosition);
        Assert.True(Rotation.Angle(f.Level.spotWinner.Rotation, f.P1.CharacterTransform.Rotation) < 0.01f);
        Assert.Equal(f.Level.spotLoser!.Position, f.P2.CharacterPosition);
        // The camera does follow the result: it aims at the winner, side 2, who stands on the
        // loser spot at (1, 0, 20), from 1 above and 4 further along z, at (1, 1, 24).
        Assert.Equal(f.P2.CharacterPosition, f.ResultCamera.player_pos);
        Assert.Equal(f.P2.CharacterPosition + new Vector3(0f, 1f, 4f), f.ResultCamera.cam_pos);
        Assert.Equal(["environment:roof True"], bus.Of("environment"));
        Assert.Empty(bus.Of("resultPanel"));

        f.Host.Seconds(1.1f);
        Assert.Equal(["updateScore:SIDE2 3"], bus.Of("updateScore"));
        Assert.Equal(["resultPanel:SIDE2 0:3"], bus.Of("resultPanel"));
        Assert.False(f.Ball.GameObject.ActiveSelf);

        // The end phase has no timeout back into play.
        f.Host.Seconds(20f);
        Assert.Same(C.EndState, C.CurrentState);
    }

    /// <summary>
    /// The landing makes it 1:0 and starts the 3 second pause; adding 2 reaches 3 and ends the
    /// match. Waiting 4 seconds passes the moment when the pause would have led to a serve, which
    /// must no longer happen.
    /// </summary>
    [Fact]
    public void MatchEndingDuringTheScoringPauseIsNotTurnedBackIntoAServe()
    {
        f.StartIn(C.PlayState, TeamSide.SideCodes.SIDE1);
        f.LandBallAt(new Vector3(0f, 0f, 5f));
        Assert.Same(C.ScoringState, C.CurrentState);

        // A console command adds the missing points at once.
        C.ChangeScore(TeamSide.SideCodes.SIDE1, 2);
        f.Host.Seconds(4f);

        Assert.Same(C.EndState, C.CurrentState);
    }
}
