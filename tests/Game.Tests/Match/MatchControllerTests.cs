/*
 * Checks the match controller: creating players and ball, choosing the server, counting points,
 * changing phase and reacting to ball messages. MatchFixture supplies the controller, its manager,
 * a level and recording doubles for players and ball. Initialize creates the match, and StartIn
 * also puts it into a given phase with a given serving side. Tests then call the controller or
 * broadcast a message and read the phase, the scores, the fixture's Calls and log, or the lines of
 * a BusRecorder. Scores and phases only make sense after one of these two calls, as the players do
 * not exist before.
 */
using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Logging;
using OstrelVolley.Engine.Physics;
using OstrelVolley.Engine.Randomness;
using OstrelVolley.Game.Framework;
using OstrelVolley.Game.Match;
using OstrelVolley.Game.Players;

namespace OstrelVolley.Game.Tests.Match;

public sealed class MatchControllerTests
{
    /// <summary>
    /// Forward and right change sign together, so each side sees the court mirrored. The value 7 is
    /// not defined in the enum and is treated like NONE.
    /// </summary>
    [Theory]
    [InlineData(TeamSide.SideCodes.SIDE1, TeamSide.SideCodes.SIDE2, 1f, 1f)]
    [InlineData(TeamSide.SideCodes.SIDE2, TeamSide.SideCodes.SIDE1, -1f, -1f)]
    [InlineData(TeamSide.SideCodes.NONE, TeamSide.SideCodes.NONE, 0f, 0f)]
    [InlineData((TeamSide.SideCodes)7, TeamSide.SideCodes.NONE, 0f, 0f)]
    public void SideHelpers(TeamSide.SideCodes side, TeamSide.SideCodes opposite, float forwardZ, float rightX)
    {
        Assert.Equal(opposite, TeamSide.GetOppositeSide(side));
        Assert.Equal(new Vector3(0f, 0f, forwardZ), TeamSide.GetSideForward(side));
        Assert.Equal(new Vector3(rightX, 0f, 0f), TeamSide.GetSideRight(side));
    }

    [Fact]
    public void InitializeWithoutLevelLogsTheErrorAndCreatesNothing()
    {
        using var f = new MatchFixture(withLevel: false);

        f.Initialize();

        Assert.Equal(["Error initializing match: LevelBehaviour missing"], f.LogSink.Texts(LogLevel.Error));
        Assert.Null(f.Controller.Side1Player);
        Assert.Null(f.Controller.Side2Player);
        Assert.Null(f.Controller.CurrentBall);
        Assert.Empty(f.Calls);
    }

    [Fact]
    public void InitializeCreatesPlayersOnTheirHalvesAnInactiveBallAndAimsTheCamera()
    {
        using var f = new MatchFixture();

        f.Initialize();

        Assert.Same(f.Level, f.Controller.Level);
        Assert.Equal(TeamSide.SideCodes.SIDE1, f.P1.side);
        Assert.Equal(TeamSide.SideCodes.SIDE2, f.P2.side);
        Assert.Same(f.Side1Court, f.P1.InitializedWith);
        Assert.Same(f.Side2Court, f.P2.InitializedWith);
        Assert.Equal("rival", f.P2.CharacterData!.identifier);
        // The players hang under the controller, while the ball has no parent and so does not move
        // or go inactive with it.
        Assert.Same(f.Controller.Transform, f.P1.Transform.Parent);
        Assert.Null(f.Ball.Transform.Parent);
        Assert.False(f.Ball.GameObject.ActiveSelf);
        Assert.Equal(new Vector3(0f, 0f, 5f), f.Camera.pivotPoint);
        // Only side 1's character is followed from the start; the opponent's shots come in later
        // as points.
        Assert.Equal([f.P1.CharacterTransform], f.Camera.transformsToFollow);
        Assert.Equal(["SIDE1.Initialize", "SIDE2.Initialize"], f.Calls);
    }

    [Fact]
    public void MissingPlayerDefinitionOrTemplateLeavesThatSideEmpty()
    {
        using var f = new MatchFixture();

        // Side 2 has a character but no template. Its failure is logged and side 1 is still
        // created, so callers must expect a null player.
        f.Controller.InitializeMatch(new PlayerData(f.Side1Template, MatchFixture.Character("hero")), new PlayerData(null, MatchFixture.Character("rival")), f.BallTemplate);

        Assert.NotNull(f.Controller.Side1Player);
        Assert.Null(f.Controller.Side2Player);
        Assert.Equal(["Error initializing match: player missing for SIDE2"], f.LogSink.Texts(LogLevel.Error));
    }

    [Fact]
    public void FirstServerIsDrawnOnCreationWithTheReceiverOpposite()
    {
        for (var seed = 0; seed < 12; seed++)
        {
            // The expected side is worked out by repeating the draw with the same seed. It has to
            // happen before the fixture is built, because that seeds the shared generator again;
            // an additional draw ahead of the server's would break the match between the two.
            GameRandom.InitState(seed);
            var expected = GameRandom.Value > 0.5f ? TeamSide.SideCodes.SIDE1 : TeamSide.SideCodes.SIDE2;

            using var f = new MatchFixture(seed: seed);

            Assert.Equal(expected, f.Controller.sendingSide);
            Assert.Equal(TeamSide.GetOppositeSide(expected), f.Controller.receivingSide);
        }
    }

    [Fact]
    public void PointAt22WinsTheMatchForTheScorerWithoutAScoringPause()
    {
        using var f = new MatchFixture();
        var bus = new BusRecorder();
        var won = new List<TeamSide.SideCodes>();
        f.Manager.MatchCompleted += won.Add;
        f.StartIn(f.Controller.PlayState, TeamSide.SideCodes.SIDE1);
        // Three points win. At 2 to 2 one more point decides, since no lead of two is asked for.
        f.SetScores(2, 2);
        Assert.False(f.Controller.IsMatchOver());

        f.Controller.ChangeScore(TeamSide.SideCodes.SIDE2, 1);

        // The winning point leads straight to the end phase, by way of the manager's
        // CompleteMatch, and skips the scoring phase that other points go through.
        Assert.Same(f.Controller.EndState, f.Controller.CurrentState);
        Assert.Equal([TeamSide.SideCodes.SIDE2], won);
        Assert.True(f.Controller.IsMatchOver());
        Assert.Same(f.P2, f.Controller.GetWinningPlayer());
        Assert.Equal(TeamSide.SideCodes.SIDE2, f.Controller.lastSideToScore);
        Assert.Equal(["scored:SIDE2 3"], bus.Of("scored"));
    }

    [Fact]
    public void PointBelowThePointsToWinGoesToThePhase()
    {
        using var f = new MatchFixture();
        f.StartIn(f.Controller.PlayState, TeamSide.SideCodes.SIDE2);

        f.Controller.ChangeScore(TeamSide.SideCodes.SIDE1, 1);

        Assert.Same(f.Controller.ScoringState, f.Controller.CurrentState);
        // Side 2 was serving, so this also shows that the right to serve passes to the scorer.
        Assert.Equal(TeamSide.SideCodes.SIDE1, f.Controller.sendingSide);
        Assert.Null(f.Controller.GetWinningPlayer());
    }

    /// <summary>
    /// Side 1 is looked at first and the two scores are not compared, so 3 to 9 still gives P1.
    /// </summary>
    [Theory]
    [InlineData(3, 3)]
    [InlineData(5, 4)]
    [InlineData(3, 9)]
    public void BothAtOrAboveThePointsToWinGivesSide1(int side1, int side2)
    {
        using var f = new MatchFixture();
        f.Initialize();
        f.SetScores(side1, side2);

        Assert.Same(f.P1, f.Controller.GetWinningPlayer());
    }

    [Fact]
    public void ScoreForASideWithoutAPlayerOnlyRecordsTheScorer()
    {
        using var f = new MatchFixture();
        var bus = new BusRecorder();
        f.StartIn(f.Controller.PlayState, TeamSide.SideCodes.SIDE1);

        f.Controller.ChangeScore(TeamSide.SideCodes.NONE, 1);

        // The scorer is recorded before the player is looked up. With no player found there is no
        // score to raise, no message to send and no change of phase.
        Assert.Equal(TeamSide.SideCodes.NONE, f.Controller.lastSideToScore);
        Assert.Same(f.Controller.PlayState, f.Controller.CurrentState);
        Assert.Empty(bus.Of("scored"));
    }

    [Fact]
    public void WinningPointWithoutAMatchManagerIsReported()
    {
        using var f = new MatchFixture();
        f.StartIn(f.Controller.PlayState, TeamSide.SideCodes.SIDE1);
        f.SetScores(2, 0);
        // The move to the end phase comes from the manager, so without it the controller logs the
        // error and stays in play even though the third point has been counted.
        EngineObject.DestroyImmediate(f.Manager);

        f.Controller.ChangeScore(TeamSide.SideCodes.SIDE1, 1);

        Assert.Contains("Cannot complete match: MatchManager missing", f.LogSink.Texts(LogLevel.Error));
        Assert.Same(f.Controller.PlayState, f.Controller.CurrentState);
    }

    [Fact]
    public void CompleteMatchWithoutAMatchLogsAndCallsNothing()
    {
        using var f = new MatchFixture();
        f.StartIn(f.Controller.PlayState, TeamSide.SideCodes.SIDE1);
        // The manager reaches the controller through CurrentMatch; with null it logs at info level
        // and returns before any phase changes.
        f.Manager.CurrentMatch = null;

        f.Manager.CompleteMatch(TeamSide.SideCodes.SIDE1);

        Assert.True(f.LogSink.Contains(LogLevel.Info, "MatchManager MatchCompleted: No ongoing match"));
        Assert.Same(f.Controller.PlayState, f.Controller.CurrentState);
    }

    // Side 1's area is x in (-4, 4), z in (-10, 0).
    [Theory]
    [InlineData(0f, -5f, true)]
    [InlineData(4f, -5f, false)]
    [InlineData(-4f, -5f, false)]
    [InlineData(0f, 0f, false)]
    [InlineData(0f, -10f, false)]
    public void BallPositionTestsAreStrict(float x, float z, bool within)
    {
        using var f = new MatchFixture();
        f.Initialize();
        f.Ball.Transform.Position = new Vector3(x, 1f, z);

        Assert.Equal(within, f.Controller.IsBallWithinCourtSide(TeamSide.SideCodes.SIDE1));
        Assert.Equal(within, f.Controller.IsBallWithinCourt());
        Assert.False(f.Controller.IsBallWithinCourtSide(TeamSide.SideCodes.SIDE2));
        // Unlike the area tests, this one only asks on which side of the net plane the ball is, so
        // it holds in every row, on the edges and on the plane itself, z = 0.
        Assert.True(f.Controller.IsBallOnCourtSide(TeamSide.SideCodes.SIDE1));
        Assert.False(f.Controller.IsBallOnCourtSide(TeamSide.SideCodes.SIDE2));
    }

    [Fact]
    public void BallGoingWithinASideReadsTheFlightTarget()
    {
        using var f = new MatchFixture();
        f.Initialize();
        // Nothing has been aimed yet, and a ball without a flight is going nowhere, so the answer
        // is false and not an error.
        Assert.False(f.Controller.IsBallGoingWithinCourtSide(TeamSide.SideCodes.SIDE2));

        f.Ball.AimAt(new Vector3(1f, 0f, 6f));
        Assert.True(f.Controller.IsBallGoingWithinCourtSide(TeamSide.SideCodes.SIDE2));
        // NONE is answered with side 2's half, the same fallback as in the court's own lookup.
        Assert.True(f.Controller.IsBallGoingWithinCourtSide(TeamSide.SideCodes.NONE));
        Assert.False(f.Controller.IsBallGoingWithinCourtSide(TeamSide.SideCodes.SIDE1));

        // The area ends at x = 4 and its edges are outside, so a ball aimed at the line is not
        // going in.
        f.Ball.AimAt(new Vector3(4f, 0f, 6f));
        Assert.False(f.Controller.IsBallGoingWithinCourtSide(TeamSide.SideCodes.SIDE2));
    }

    [Fact]
    public void OnlyTheHumanHeadingForTheBallSlowsIt()
    {
        using var f = new MatchFixture();
        f.Initialize();

        // The opponent's call comes first and must leave the list empty, so the single 42 below
        // can only stem from side 1.
        f.Controller.PlayerHeadingToHitBall(f.P2, 40);
        Assert.Empty(f.Ball.SlowdownRequests);

        f.Controller.PlayerHeadingToHitBall(f.P1, 42);
        Assert.Equal([42], f.Ball.SlowdownRequests);
    }

    [Fact]
    public void NetTopBouncesOnlyAnActiveBallAndMakesTheReceiverPlanAgain()
    {
        using var f = new MatchFixture();
        f.StartIn(f.Controller.PlayState, TeamSide.SideCodes.SIDE1);
        var netTop = NewCollidable(VolleyBallMatchController.netBounceIdentifier);

        // The ball is still inactive here, and a touch reported for it must neither bounce it nor
        // make anyone plan again.
        HitCollidable(f, netTop);
        Assert.Equal(0, f.Ball.Bounces);
        Assert.Empty(f.Calls);

        f.Ball.GameObject.SetActive(true);
        HitCollidable(f, netTop);
        Assert.Equal(1, f.Ball.Bounces);
        // Side 1 serves, which makes side 2 the receiver. The bounce alters where the ball will
        // land, so the receiver's plan for the old flight no longer holds.
        Assert.Equal(["SIDE2.Refresh"], f.Calls);
    }

    [Fact]
    public void NetBodyGoesToThePhaseAndSceneryIsIgnored()
    {
        using var f = new MatchFixture();
        f.StartIn(f.Controller.PlayState, TeamSide.SideCodes.SIDE1);
        f.Ball.GameObject.SetActive(true);

        HitCollidable(f, NewCollidable("wall"));
        // A collidable may have no identifier at all; null has to be passed over like any unknown
        // name.
        HitCollidable(f, NewCollidable(null));
        Assert.Equal(0, f.P1.score + f.P2.score);
        Assert.Equal(0, f.Ball.Bounces);

        HitCollidable(f, NewCollidable(VolleyBallMatchController.netBlockIdentifier));
        // Side 1 sent the ball, so a touch of the net's body gives the point to side 2.
        Assert.Equal(1, f.P2.score);
    }

    [Fact]
    public void OpponentHitsAddTheLandingPointToTheCameraAndHumanHitsClearIt()
    {
        using var f = new MatchFixture();
        f.Initialize();
        f.Ball.AimAt(new Vector3(1f, 0f, -6f));

        // No phase yet: the camera still follows the opponent's shot.
        MessageSystem.Broadcast(MSMessages.playerHitBall, (Ball)f.Ball, (AbstractPlayer)f.P2);
        MessageSystem.Broadcast(MSMessages.playerHitBall, (Ball)f.Ball, (AbstractPlayer)f.P2);
        // Points are not checked for duplicates: two hits at the same target leave two entries,
        // and both weigh in the camera's average.
        Assert.Equal([new Vector3(1f, 0f, -6f), new Vector3(1f, 0f, -6f)], f.Camera.pointsToFollow);

        MessageSystem.Broadcast(MSMessages.playerHitBall, (Ball)f.Ball, (AbstractPlayer)f.P1);
        Assert.Empty(f.Camera.pointsToFollow);
        // No phase was ever entered, so the camera work is done by the controller itself and does
        // not depend on a current state.
        Assert.Null(f.Controller.CurrentState);
    }

    [Fact]
    public void ServeBallSetsSidesAndPhasesAndClearsTheCameraPoints()
    {
        using var f = new MatchFixture();
        f.Initialize();
        // Drops the two Initialize entries, so that only the calls made by the serve are compared.
        f.Calls.Clear();
        f.Camera.AddPointToFollow(Vector3.One);

        f.Controller.ServeBall(TeamSide.SideCodes.SIDE2);

        Assert.Equal(TeamSide.SideCodes.SIDE1, f.Controller.receivingSide);
        Assert.Equal(["SIDE2.SetServe", "SIDE1.SetServeReceiving"], f.Calls);
        Assert.Empty(f.Camera.pointsToFollow);
    }

    [Fact]
    public void MessagesReachTheCurrentPhaseUntilTheControllerIsDestroyed()
    {
        using var f = new MatchFixture();
        f.StartIn(f.Controller.ServeState, TeamSide.SideCodes.SIDE2);

        MessageSystem.Broadcast(MSMessages.playerServedBall, (Ball)f.Ball, (AbstractPlayer)f.P2);
        Assert.Same(f.Controller.PlayState, f.Controller.CurrentState);

        EngineObject.DestroyImmediate(f.Controller.GameObject);
        // The event table is static and outlives the match. None of the four keys may remain, or a
        // later broadcast would still call into the destroyed controller.
        Assert.False(MessageSystem.eventTable.ContainsKey(MSMessages.playerServedBall));
        Assert.False(MessageSystem.eventTable.ContainsKey(MSMessages.playerHitBall));
        Assert.False(MessageSystem.eventTable.ContainsKey(MSMessages.ballFloorCollision));
        Assert.False(MessageSystem.eventTable.ContainsKey(MSMessages.ballCollidableCollision));
    }

    [Fact]
    public void ChangeStateExitsBeforeEnteringAlsoForTheSamePhase()
    {
        using var f = new MatchFixture();
        var bus = new BusRecorder();
        // Set before the scoring phase is entered, because the entry poses the winner and the
        // loser by it.
        f.Controller.lastSideToScore = TeamSide.SideCodes.SIDE1;
        f.StartIn(f.Controller.ScoringState, TeamSide.SideCodes.SIDE1);
        bus.Clear();

        // Changing to the phase already active must still run its exit and its entry; a shortcut
        // for equal phases would leave both lists below empty.
        f.Controller.ChangeState(f.Controller.ScoringState);

        // The scoring exit sends the score update, then the entry poses the players again.
        Assert.Equal(["updateScore:SIDE1 0"], bus.Lines);
        Assert.Equal(["SIDE1.SetWin", "SIDE2.SetLose"], f.Calls);
        Assert.Same(f.Controller.ScoringState, f.Controller.CurrentState);

        // Null is a valid target and leaves the controller without a phase.
        f.Controller.ChangeState(null);
        Assert.Null(f.Controller.CurrentState);
    }

    private static BallCollidable NewCollidable(string? identifier)
    {
        var collidable = new GameObject("Collidable").AddComponent<BallCollidable>();
        collidable.identifier = identifier;
        return collidable;
    }

    /// <summary>
    /// The casts give Broadcast the base types Ball and AbstractPlayer's counterpart for
    /// collidables, as the listeners expect them, instead of the test double's type. The hit is
    /// left at its default because the outcomes checked here depend on the identifier and on the
    /// ball being active.
    /// </summary>
    private static void HitCollidable(MatchFixture f, BallCollidable collidable) =>
        MessageSystem.Broadcast(MSMessages.ballCollidableCollision, (Ball)f.Ball, collidable, default(RaycastHit));
}
