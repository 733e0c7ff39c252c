/*
 * Flies a Ball through frames of a headless host and checks its position, path, markers, trail,
 * spin, sound and messages. A typical test takes a ball from BallWorld, launches it with
 * SetNewTrajectory, runs frames and then reads the ball, the recorded messages and the log. One
 * host frame moves the ball one path point, so frame counts in the tests are path indices.
 * Listeners and counters must be attached before the frame that triggers them, and recorded
 * messages are cleared where earlier ones would blur a check.
 */
using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Input;
using OstrelVolley.Engine.Logging;
using OstrelVolley.Engine.Mathematics;
using OstrelVolley.Engine.Physics;
using OstrelVolley.Engine.Rendering;
using OstrelVolley.Game.Framework;
using OstrelVolley.Game.Game;
using OstrelVolley.Game.Match;

namespace OstrelVolley.Game.Tests.Match;

public sealed class BallFlightTests : IDisposable
{
    /// <summary>
    /// Both texts are searched for in the log, so they have to match what the game logs.
    /// </summary>
    private const string NoArc = "Something went wrong with ball calculation, could not get a complete arc!!";
    private const string BounceHeard = "Trying to play normal sound: ballBounce";
    private static readonly VectorTolerance Close = new(1e-4f);
    private readonly BallWorld w = new();

    public void Dispose() => w.Dispose();

    /// <summary>
    /// Takes the start before the target, while the settings constructor takes speed, peak, target
    /// and then start.
    /// </summary>
    private static BallTrajectorySettings Shot(Vector3 from, Vector3 to, float speed = 10f, float peak = 1f) => new(speed, peak, to, from);

    [Fact]
    public void BallTakesOnePointPerPhysicsStepAndReportsTheFloorAtTheLandingPointBeforeBouncing()
    {
        var ball = BallWorld.BareBall(new Vector3(0f, 3f, -6f));
        var changes = 0;
        ball.OnBallTrajectoryChanged += () => changes++;
        var flight = ball.SetNewTrajectory(Shot(new Vector3(0f, 3f, -6f), new Vector3(0f, 0.5f, 0f)))!;
        var points = flight.trajectoryPoints;
        Vector3? seenAt = null;
        BallTrajectoryData? seenPath = null;
        // The position and path are captured inside the listener because the bounce replaces the
        // path in the same frame, and afterwards it would be too late to see what listeners saw.
        MessageSystem.AddListener<Ball>(MSMessages.ballFloorCollision, b =>
        {
            seenAt = b.Transform.Position;
            seenPath = b.trajectory;
        });

        // The ball starts at index 0, so after k frames it is at point k. The loop ends with the
        // ball on its last point.
        for (var k = 1; k < points.Count; k++)
        {
            w.Host.Frame();
            Assert.Equal(k, ball.trajectoryPointIndex);
            Assert.Equal(points[k], ball.Transform.Position);
        }

        // Reaching the last point sends nothing yet. The floor is reported one frame later, when
        // there is no next point to take.
        Assert.Empty(w.Messages);
        w.Host.Frame();

        Assert.Equal(new[] { MSMessages.ballFloorCollision }, w.Messages);
        Assert.Equal(points[^1], seenAt);
        Assert.Same(flight, seenPath);
        // The finished flight can still be read here because the bounce was built in a different
        // object.
        var expected = BallUtility.CalculateBounceTrajectorySettings(flight, points[^1], BallWorld.FloorFactors)!;
        var bounced = ball.trajectory!;
        Assert.NotSame(flight, bounced);
        Assert.Equal(expected.target, bounced.trajectorySettings!.target, Close);
        Assert.Equal(points[^1], bounced.trajectoryPoints[0]);
        // The bounce is set up in the landing frame, but its first move comes with the next one.
        Assert.Equal(0, ball.trajectoryPointIndex);
        // One change for the launch and one for the bounce.
        Assert.Equal(2, changes);
    }

    [Fact]
    public void LevelFlightNeverComesDownAndReportsTheFloorAtItsLastPointInTheAir()
    {
        var start = new Vector3(0f, 3f, -5f);
        var ball = BallWorld.BareBall(start);
        var flight = ball.SetNewTrajectory(Shot(start, new Vector3(0f, 3f, 5f), speed: 4f, peak: 0f))!;
        Vector3? seenAt = null;
        // Keeps only the first report, since a later bounce may report the floor again from
        // another place.
        MessageSystem.AddListener<Ball>(MSMessages.ballFloorCollision, b => seenAt ??= b.Transform.Position);

        // The path has MaxArcSteps + 2 points, so this many frames bring the ball to the last
        // index. The next frame reports the floor although the ball is still at height 3.
        w.Host.Frames(ArcMath.MaxArcSteps + 1);
        Assert.Null(seenAt);
        w.Host.Frame();

        Assert.Equal(flight.LastTrajectoryPoint, seenAt);
        Assert.Equal(3f, seenAt!.Value.Y, 4);
    }

    /// <summary>
    /// The bounce keeps 0.8 of the speed, and the limit applies to the speed after it. A flight at
    /// 2.4 is itself faster than 2 but bounces at 1.92 and stays silent.
    /// </summary>
    [Theory]
    [InlineData(3f, true)] // bounces at 2.4
    [InlineData(2.4f, false)] // bounces at 1.92
    public void BounceSoundsOnlyWhenTheNewFlightIsFasterThan2(float speed, bool heard)
    {
        // With debug logging on, a played sound leaves a line in the log, and that line is what
        // the test counts.
        SoundEffectManager.Initialize(configure: m => m.enableDebugLogging = true);
        var ball = BallWorld.BareBall(new Vector3(0f, 1f, 0f));
        var flight = ball.SetNewTrajectory(Shot(new Vector3(0f, 1f, 0f), new Vector3(0f, 0.5f, 3f), speed: speed))!;

        // One frame fewer than the number of points reaches the last point, and one more lands the
        // ball and bounces it.
        w.Host.Frames(flight.trajectoryPoints.Count);

        // The ball must have bounced in both rows, or the missing sound would prove nothing.
        Assert.NotNull(ball.trajectory);
        Assert.Equal(heard ? 1 : 0, w.LogSink.Count(LogLevel.Info, BounceHeard));
    }

    [Fact]
    public void BounceAfterAFlightShorterThanATenthLeavesTheBallLyingWhereItLanded()
    {
        SoundEffectManager.Initialize(configure: m => m.enableDebugLogging = true);
        var ball = BallWorld.BareBall(new Vector3(0f, 3f, 0f));
        // The shot covers only 0.05 horizontally, but at speed 0.05 it lasts a full second, so the
        // arc itself is valid and only the bounce is refused.
        var flight = ball.SetNewTrajectory(Shot(new Vector3(0f, 3f, 0f), new Vector3(0.05f, 0.5f, 0f), speed: 0.05f, peak: 0.5f))!;
        Assert.True(flight.succeededInCreatingArc);

        w.Host.Frames(flight.trajectoryPoints.Count);

        Assert.Equal(new[] { MSMessages.ballFloorCollision }, w.Messages);
        Assert.Null(ball.trajectory);
        Assert.Equal(flight.LastTrajectoryPoint, ball.Transform.Position);
        // A refused bounce is a normal end and logs no error, unlike a launch whose arc cannot be
        // built.
        Assert.Empty(w.LogSink.Texts(LogLevel.Error));
        Assert.Equal(0, w.LogSink.Count(LogLevel.Info, BounceHeard));

        // Without a path the ball must neither move nor report the floor again.
        w.Host.Frames(10);
        Assert.Single(w.Messages);
        Assert.Equal(flight.LastTrajectoryPoint, ball.Transform.Position);
    }

    [Fact]
    public void PathThatCannotBeBuiltLeavesTheBallStillWithoutAPath()
    {
        var ball = w.TemplateBall();
        ball.Transform.Position = new Vector3(1f, 2f, 3f);
        // A working path and a visible marker come first, so that the failed launch has something
        // to clear.
        ball.SetNewTrajectory(Shot(ball.Transform.Position, new Vector3(1f, 0.5f, 8f)));
        ball.ShowBallLandingPosition(Vector3.Zero, 1f);
        var changes = 0;
        ball.OnBallTrajectoryChanged += () => changes++;
        var before = ball.Transform.Position;

        // Start and target lie on one vertical line, which has no solution. The failed attempt is
        // returned to the caller, but the ball keeps neither it nor its old path, and it is not
        // moved to the new start.
        var attempt = ball.SetNewTrajectory(Shot(new Vector3(4f, 4f, 4f), new Vector3(4f, 0.5f, 4f)));

        Assert.NotNull(attempt);
        Assert.False(attempt!.succeededInCreatingArc);
        Assert.Null(ball.trajectory);
        Assert.Equal(before, ball.Transform.Position);
        Assert.Equal(1, w.LogSink.Count(LogLevel.Error, NoArc));
        // The change event is raised for a usable path only.
        Assert.Equal(0, changes);
        Assert.False(ball.landingSpot!.ActiveSelf);

        w.Host.Frames(3);
        Assert.Equal(before, ball.Transform.Position);
        Assert.Empty(w.Messages);
    }

    [Fact]
    public void NoSettingsDropsThePathAndTouchesNothingElse()
    {
        var ball = w.TemplateBall();
        ball.SetNewTrajectory(Shot(Vector3.One, new Vector3(1f, 0.5f, 9f)));
        ball.RequestSlowdownBall(5);
        ball.ShowBallHitPosition(new Vector3(2f, 2f, 2f));
        var spin = ball.rotationSpeed;

        // Null only removes the path. The slowdown request, the hit marker and the spin survive,
        // whereas a real new path cancels the slowdown, hides the markers and draws a new spin.
        Assert.Null(ball.SetNewTrajectory(null));

        Assert.Null(ball.trajectory);
        Assert.Equal(Ball.SlowdownStates.REQUESTED, ball.SlowdownState);
        Assert.True(ball.hitSpot!.ActiveSelf);
        Assert.Equal(spin, ball.rotationSpeed);
    }

    [Fact]
    public void SlowdownOfNStepsHoldsTheBallForNPlusOneStepsWithItsMessagesNApart()
    {
        w.Data.ballSlowdownDuration = 0.1f; // 5 physics steps of 0.02
        const int n = 5;
        var ball = BallWorld.BareBall(new Vector3(0f, 2f, -8f));
        ball.SetNewTrajectory(Shot(new Vector3(0f, 2f, -8f), new Vector3(0f, 0.5f, 4f), speed: 8f, peak: 3f));
        // Brings the ball to index 2, well before the requested start at 10.
        w.Host.Frames(2);
        ball.RequestSlowdownBall(10);
        Assert.Equal((10, 10 + n), (ball.slowdownStartIndex, ball.slowdownEndIndex));

        var positions = new List<Vector3>();
        var inSlowdown = new List<bool>();
        var started = -1;
        var ended = -1;
        // Thirty frames cover the whole slowdown but end before landing: 12 units at speed 8 take
        // 1.5 s, or 75 steps. No floor message can therefore get into the list checked below.
        for (var frame = 0; frame < 30; frame++)
        {
            w.Host.Frame();
            positions.Add(ball.Transform.Position);
            inSlowdown.Add(ball.IsInSlowdown);
            if (started < 0 && w.Messages.Contains(MSMessages.ballSlowDownStarted))
            {
                started = frame;
            }

            if (ended < 0 && w.Messages.Contains(MSMessages.ballSlowDownEnded))
            {
                ended = frame;
            }
        }

        // The start message comes in the very frame in which the ball arrives at the held point,
        // not one frame later.
        var held = positions.FindIndex(p => p == positions[started]);
        Assert.Equal(started, held);
        // With n = 5 the ball shows the same position in six frames, from the start message up to
        // and including the frame of the end message, and moves on in the seventh.
        Assert.All(positions.GetRange(started, n + 1), p => Assert.Equal(positions[started], p));
        Assert.NotEqual(positions[started], positions[started + n + 1]);
        // The flag is set in only five of the six held frames, because it is already off when the
        // end message has been sent.
        Assert.Equal(n, inSlowdown.Count(s => s));
        Assert.Equal(n, ended - started);
        Assert.Equal(new[] { MSMessages.ballSlowDownStarted, MSMessages.ballSlowDownEnded }, w.Messages);
        Assert.Equal(Ball.SlowdownStates.USED, ball.SlowdownState);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void NewPathCancelsASlowdownAndSaysSoOnlyWhenItHadStarted(bool started)
    {
        var ball = BallWorld.BareBall(Vector3.Zero);
        ball.SetNewTrajectory(Shot(new Vector3(0f, 2f, 0f), new Vector3(0f, 0.5f, 10f)));
        ball.RequestSlowdownBall(3);
        // The slowdown starts at index 3, so four frames are past its start, while one frame
        // leaves it merely requested.
        w.Host.Frames(started ? 4 : 1);
        Assert.Equal(started ? Ball.SlowdownStates.ONGOING : Ball.SlowdownStates.REQUESTED, ball.SlowdownState);
        w.Messages.Clear();

        ball.SetNewTrajectory(Shot(ball.Transform.Position, new Vector3(0f, 0.5f, -10f)));

        Assert.Equal(started ? new[] { MSMessages.ballSlowDownCanceled } : Array.Empty<string>(), w.Messages);
        // Both indices go back to -1, which marks that no slowdown is planned.
        Assert.Equal((Ball.SlowdownStates.NONE, -1, -1), (ball.SlowdownState, ball.slowdownStartIndex, ball.slowdownEndIndex));
    }

    /// <summary>
    /// The limit is a distance of about 0.316, and the two offsets lie just on either side of it.
    /// </summary>
    [Theory]
    [InlineData(0.3f, true)] // 0.09 squared: within the square root of 0.1
    [InlineData(0.33f, false)] // 0.1089 squared
    public void NewPathKeepsTheTrailOnlyWhenItStartsNearTheBall(float offset, bool kept)
    {
        var ball = BallWorld.BareBall(new Vector3(0f, 2f, 0f));
        ball.trail = ball.GameObject.AddComponent<TrailRenderer>();
        ball.SetNewTrajectory(Shot(new Vector3(0f, 2f, 0f), new Vector3(0f, 0.5f, 10f)));
        w.Host.Frames(10);
        var trailPoints = ball.trail.PointCount;
        // The trail needs a clear number of points first, or a kept trail could not be told from a
        // cleared one.
        Assert.True(trailPoints > 3);

        // The offset is taken from where the ball is now, after ten frames of flight, and not from
        // its first launch point.
        ball.SetNewTrajectory(Shot(ball.Transform.Position + new Vector3(offset, 0f, 0f), new Vector3(5f, 0.5f, 10f)));

        Assert.Equal(kept ? trailPoints : 0, ball.trail.PointCount);
    }

    [Fact]
    public void BallTemplateIsBuiltAsTheMatchExpectsAndTakesItsMarkersFromTheDeclaredPools()
    {
        Assert.True(w.Pools.CheckIfPoolExists(MatchTemplates.LandingSpotPool));
        Assert.Same(MatchTemplates.BallHitSpot, w.Pools.poolPrefabDataDict[MatchTemplates.HitSpotPool].prefab);
        Assert.Same(MatchTemplates.HitEffect, w.Pools.poolPrefabDataDict[MatchTemplates.HitEffectPool].prefab);

        var ball = w.TemplateBall();

        Assert.Equal(GameLayers.Ball, ball.GameObject.Layer);
        Assert.Equal(0.5f, ball.ballRadius);
        Assert.Equal(Layers.GetMask("Net", "Scenery"), ball.solidLayers);
        Assert.Same(ball.Transform.Find("Model"), ball.model);
        Assert.Equal(Shape.Sphere, ball.model!.GameObject.GetComponent<ShapeRenderer>()!.Shape);
        Assert.NotNull(ball.trail);
        Assert.NotNull(ball.Transform.Find("Shadow")!.GameObject.GetComponent<Shadow>());
        // The ball finds its marker pools by these identifiers, so they must agree with the names
        // under which the pools are declared.
        Assert.Equal(("BallLandingSpot", "BallHitSpot"), (ball.landingSpotPoolPrefab!.identifier, ball.hitSpotPoolPrefab!.identifier));
        Assert.Equal("BallLandingSpot", ball.landingSpot!.GetComponent<PooledObject>()!.poolTypeString);
        Assert.NotNull(ball.landingSpot.GetComponent<BallLandingSpot>()!.pooledObject);
        Assert.Equal("BallHitSpot", ball.hitSpot!.GetComponent<PooledObject>()!.poolTypeString);
        // The markers are taken from their pools when the ball is created, but they stay hidden
        // until a position is shown.
        Assert.False(ball.landingSpot.ActiveSelf);
        Assert.False(ball.hitSpot.ActiveSelf);
        Assert.Equal(Vector3.One, ball.hitSpot.Transform.LocalScale);
    }

    [Fact]
    public void HitEffectBurstsWhereAskedAndGoesBackToItsPoolWhenItsParticlesAreGone()
    {
        var effect = w.Pools.GetPooledObject(MatchTemplates.HitEffectPool, new PoolObjectSettings { positionToSet = new Vector3(1f, 2f, 3f) })!;
        var particles = effect.GetComponent<ParticleEffect>()!;

        // The burst is complete after the first frame, so the particle count can be compared with
        // BurstCount at once.
        w.Host.Frame();

        Assert.True(effect.ActiveSelf);
        Assert.Equal(particles.BurstCount, particles.ParticleCount);
        Assert.All(particles.Particles.ToArray(), p => Assert.True(Vector3.Distance(new Vector3(1f, 2f, 3f), p.Position) < 0.5f));

        // A flash swells at the contact point and is gone in a blink.
        var flash = effect.GetComponentInChildren<ImpactFlash>()!.flash!;
        Assert.True(flash.Enabled);
        w.Host.Seconds(0.3f);
        Assert.False(flash.Enabled);

        w.Host.Seconds(1f);

        Assert.False(effect.ActiveSelf);
        // Getting the very same object from the pool shows that the effect was returned and not
        // merely switched off.
        Assert.Same(effect, w.Pools.GetPooledObject(MatchTemplates.HitEffectPool));
    }

    [Fact]
    public void MarkersShowWhereAskedAndHideOnEveryNewPath()
    {
        var ball = w.TemplateBall();
        ball.ShowBallLandingPosition();
        Assert.False(ball.landingSpot!.ActiveSelf); // no path, nothing to show

        ball.SetNewTrajectory(Shot(new Vector3(0f, 2f, -4f), new Vector3(1f, 0.5f, 6f)));
        ball.ShowBallLandingPosition();
        Assert.True(ball.landingSpot.ActiveSelf);
        Assert.Equal(new Vector3(1f, 0.5f, 6f), ball.landingSpot.Transform.Position);
        Assert.Equal(new Vector3(1f, 0f, 1f), ball.landingSpot.Transform.LocalScale);

        // Covers every landing of a shot scattered by up to 1.5 around the aim.
        ball.ShowBallLandingPosition(new Vector3(2f, 0f, 3f), 1.5f);
        ball.ShowBallHitPosition(new Vector3(0f, 1.5f, -2f));
        // The width is 1 plus twice the scatter: 1 + 2 · 1.5 = 4. Without scatter it is 1, as
        // checked above, and the marker stays flat with a Y scale of 0.
        Assert.Equal(new Vector3(4f, 0f, 4f), ball.landingSpot.Transform.LocalScale);
        Assert.Equal(new Vector3(2f, 0f, 3f), ball.landingSpot.Transform.Position);
        Assert.True(ball.hitSpot!.ActiveSelf);
        Assert.Equal(new Vector3(0f, 1.5f, -2f), ball.hitSpot.Transform.Position);

        // The new path alone has to hide both markers. No call for hiding them is made here.
        ball.SetNewTrajectory(Shot(ball.Transform.Position, new Vector3(0f, 0.5f, 8f)));

        Assert.False(ball.landingSpot.ActiveSelf);
        Assert.False(ball.hitSpot.ActiveSelf);
    }

    [Fact]
    public void PoolResetClearsTheTrailHidesTheMarkersAndCancelsTheSlowdown()
    {
        var ball = w.TemplateBall();
        ball.SetNewTrajectory(Shot(new Vector3(0f, 2f, -6f), new Vector3(0f, 0.5f, 6f)));
        // The slowdown starts at index 2 and three frames go past it, so the reset finds it
        // running. A slowdown that was only requested would be cancelled without a message.
        ball.RequestSlowdownBall(2);
        w.Host.Frames(3);
        ball.ShowBallLandingPosition(Vector3.Zero, 0f);
        ball.ShowBallHitPosition(Vector3.One);
        Assert.True(ball.trail!.PointCount > 0);
        w.Messages.Clear();

        ball.ResetSettings();

        Assert.Equal(0, ball.trail.PointCount);
        Assert.False(ball.landingSpot!.ActiveSelf || ball.hitSpot!.ActiveSelf);
        Assert.Equal(new[] { MSMessages.ballSlowDownCanceled }, w.Messages);
        Assert.Equal(Ball.SlowdownStates.NONE, ball.SlowdownState);
    }

    [Fact]
    public void DestroyedBallGivesItsMarkersBackToTheirPools()
    {
        var ball = w.TemplateBall();
        var marker = ball.landingSpot!;

        EngineObject.Destroy(ball.GameObject);
        // The frame gives the destruction time to take effect before the marker is looked for.
        w.Host.Frame();

        Assert.True(EngineObject.IsAlive(marker));
        // The marker must outlive the ball, since the pool hands the same object out again.
        Assert.Same(marker, w.Pools.GetPooledObject(MatchTemplates.LandingSpotPool));
    }

    [Fact]
    public void SpinIsDrawnInRangeOnCreationAndForEveryPathAndTurnsTheModelEachFrame()
    {
        var ball = w.TemplateBall();
        var first = ball.rotationSpeed;
        foreach (var axis in new[] { first.X, first.Y, first.Z })
        {
            Assert.InRange(axis, ball.minRotationSpeed, ball.maxRotationSpeed);
        }

        ball.SetNewTrajectory(Shot(new Vector3(0f, 2f, -6f), new Vector3(0f, 0.5f, 6f)));
        // The two spins are separate random draws, so a difference shows that the launch drew
        // again.
        Assert.NotEqual(first, ball.rotationSpeed);

        var spin = ball.rotationSpeed;
        var turnedFrom = ball.model!.LocalRotation;
        w.Host.Frame();
        // The spin is an angle per second, and one frame adds one physics step of it in the
        // model's own space. The dot product of two rotations near 1 means that they are
        // practically equal.
        var expected = turnedFrom * Rotation.Euler(spin * Time.FixedDeltaTime);
        Assert.True(Quaternion.Dot(expected, ball.model.LocalRotation) > 0.99999f);

        // Pressing T draws a new spin without a new path.
        w.Host.PressKey(Key.T);
        Assert.NotEqual(spin, ball.rotationSpeed);
    }

    [Fact]
    public void NewFlightsAndBouncesReuseTheBallsBuffersAndComeOutAsFreshlyBuiltOnes()
    {
        var start = new Vector3(0f, 3f, -6f);
        var ball = BallWorld.BareBall(start);
        // The ball hands out a settings object to fill in, so a launch needs no new one. Fly
        // changes this same object for each flight.
        var shot = ball.NextFlightSettings;
        // Varies the side, speed and peak with i so that flights differ in length: i = 5 aims at X
        // 1 and Z -6 with speed 9 and peak 3.
        void Fly(int i)
        {
            shot.startingPos = ball.Transform.Position;
            shot.target = new Vector3(i % 3 - 1f, 0.5f, i % 2 == 0 ? 6f : -6f);
            shot.projSpeed = 8f + i % 4;
            shot.arcPeak = 1f + i % 3;
            ball.SetNewTrajectory(shot);
            // The request lies 20 points ahead and only five frames follow, so the bounce cancels
            // it before it starts. This puts the cancelling path under the allocation check too.
            ball.RequestSlowdownBall(ball.trajectoryPointIndex + 20);
            w.Host.Frames(5);
            ball.Bounce();
            w.Host.Frames(2);
        }

        // Both flight buffers once in use, at their longest.
        Fly(0);
        Fly(1);

        // The counter covers this thread only. Set-up on first use and the growth of the buffers
        // fell into the two flights before it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 2; i < 30; i++)
        {
            Fly(i);
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Covers 28 rounds, each with a launch, a slowdown request, a bounce and seven frames. A
        // single allocation in one of them fails the test.
        Assert.Equal(0, allocated);

        var settings = new BallTrajectorySettings(shot.projSpeed, shot.arcPeak, shot.target, shot.startingPos);
        var reused = ball.SetNewTrajectory(settings)!;
        // The ball's radius serves as the floor height, because the path describes the ball's
        // centre. Comparing with a fresh arc shows that the reused buffer holds no points left
        // over from a longer flight.
        var fresh = ArcMath.CalculateCompleteArc(settings, ball.ballRadius);
        Assert.Equal(fresh.trajectoryPoints, reused.trajectoryPoints);
        Assert.Equal(fresh.gravity, reused.gravity);
        Assert.Equal(fresh.totalDistance, reused.totalDistance);
        Assert.Equal(settings.target, reused.trajectorySettings!.target);

        // A flight keeps its own copy of what it was built from.
        settings.target = Vector3.Zero;
        Assert.Equal(fresh.trajectorySettings!.startingPos, reused.trajectorySettings.startingPos);
        // The caller's target has been set to zero by now, so a flight that shared the settings
        // object would show zero here.
        Assert.NotEqual(Vector3.Zero, reused.TargetPoint);
    }

    [Fact]
    public void SteadyFlightAllocatesNothingPerPhysicsStep()
    {
        MatchTemplates.Net.Instantiate();
        var ball = w.TemplateBall();
        var start = new Vector3(0f, 3f, -8f);
        // A level flight never comes down and has more than 300 points, so no landing or bounce
        // falls into the measured frames.
        ball.SetNewTrajectory(Shot(start, new Vector3(0f, 3f, 8f), speed: 6f, peak: 0f));
        // These frames take the first-use costs out of the measurement.
        w.Host.Frames(20);

        var before = GC.GetAllocatedBytesForCurrentThread();
        w.Host.Frames(100);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // 20 + 100 frames: the ball really moved in each measured frame, so the zero below is not
        // that of a resting ball.
        Assert.Equal(120, ball.trajectoryPointIndex);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void InactiveBallDoesNotFly()
    {
        var ball = BallWorld.BareBall(new Vector3(0f, 2f, 0f));
        ball.SetNewTrajectory(Shot(new Vector3(0f, 2f, 0f), new Vector3(0f, 0.5f, 4f)));
        // The path is kept while the ball is inactive, but neither the index nor the position
        // moves on.
        ball.GameObject.SetActive(false);

        w.Host.Frames(5);

        Assert.Equal(0, ball.trajectoryPointIndex);
        Assert.Equal(new Vector3(0f, 2f, 0f), ball.Transform.Position);
    }

    [Fact]
    public void ShadowLiesOnTheGroundUnderTheBallFadedAndScaledByItsHeight()
    {
        var floor = new GameObject("Floor") { Layer = GameLayers.Court };
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        // The box is 1 high around Y -0.5, so its top is at 0 and the ball's Y equals its height
        // over the ground. The shadow is expected 0.1 above that surface.
        floor.AddComponent<BoxCollider>().Size = new Vector3(20f, 1f, 20f);
        var ball = w.TemplateBall();
        ball.Transform.Position = new Vector3(2f, 4.5f, 1f);
        var shadow = ball.Transform.Find("Shadow")!.GameObject.GetComponent<Shadow>()!;

        w.Host.Frame();

        Assert.True(shadow.meshRenderer!.Visible);
        Assert.Equal(new Vector3(2f, 0.1f, 1f), shadow.Transform.Position, Close);
        Assert.Equal(shadow.distanceAlphaCurve.Evaluate(4.5f), shadow.meshRenderer.Color.a, 5);
        var scale = shadow.distanceScaleCurve.Evaluate(4.5f);
        Assert.Equal(new Vector3(scale, scale, 1f), shadow.Transform.LocalScale, Close);
        Assert.InRange(scale, 0.35f, 1f);

        // The first place is beyond the floor's edge at X 10, so there is no ground below. The
        // second is above the floor but too high, at 20.5. In both cases the shadow is hidden
        // instead of staying at its last place.
        foreach (var away in new[] { new Vector3(30f, 4.5f, 0f), new Vector3(0f, 20.5f, 0f) })
        {
            ball.Transform.Position = away;
            w.Host.Frame();
            Assert.False(shadow.meshRenderer.Visible);
        }
    }
}
