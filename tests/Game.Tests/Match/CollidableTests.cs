/*
 * Checks how a flying ball meets colliders and how the box and surface shapes answer collision
 * queries. The ball tests place an obstacle, launch a ball, usually through FlyingBall, and step
 * the world with RunUntilMessage or a frame count; then they read the world's Messages and LastHit
 * and the ball's own trajectory. Obstacles have to stand before the stepping starts, since a
 * contact is found frame by frame. The shape tests build their objects with Aabb and Thing and
 * mostly query them directly, without running a frame. xUnit makes a new instance for each case,
 * so no messages carry over from one case to another.
 */
using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Physics;
using OstrelVolley.Game.Framework;
using OstrelVolley.Game.Match;

namespace OstrelVolley.Game.Tests.Match;

public sealed class CollidableTests : IDisposable
{
    /// <summary>
    /// Normals and reflected targets come out of float arithmetic, so they are compared within
    /// 0.0001 and not exactly.
    /// </summary>
    private static readonly VectorTolerance Close = new(1e-4f);
    private readonly BallWorld w = new();

    public void Dispose() => w.Dispose();

    /// <summary>A ball flying in +z from z = −6 towards z = 6, half a unit higher at z = 0 than at its start.</summary>
    private static (Ball Ball, BallTrajectoryData Flight) FlyingBall(float height = 1.5f, float speed = 8f)
    {
        var start = new Vector3(0f, height, -6f);
        var ball = BallWorld.BareBall(start);
        // The returned path is kept by the tests as a reference: comparing it by identity with the
        // ball's current trajectory tells whether a hit has replaced it.
        var flight = ball.SetNewTrajectory(new BallTrajectorySettings(speed, 0.5f, new Vector3(0f, 0.5f, 6f), start))!;
        return (ball, flight);
    }

    /// <summary>Runs physics steps until a message arrives; the ball's state right after that step.</summary>
    private void RunUntilMessage(int maxSteps = 200)
    {
        // Stops on the first message of any kind, so the list must be empty on entry or no step
        // runs at all. When the limit is reached it returns silently, and the caller's check on
        // Messages is what fails.
        for (var i = 0; i < maxSteps && w.Messages.Count == 0; i++)
        {
            w.Host.Frame();
        }
    }

    [Fact]
    public void SolidCollidableReflectsThePathAndReportsItselfWithTheHit()
    {
        // Centred at z = 0.5 with a depth of 1, the wall has its near face at z = 0. The ball
        // comes from −z, so the normal of that face is (0, 0, −1).
        var wall = BallWorld.Box("wall", new Vector3(0f, 2f, 0.5f), new Vector3(8f, 4f, 1f), GameLayers.Scenery, factors: new BounceProperty(1f, 0.5f, 2f));
        var (ball, flight) = FlyingBall();
        BallTrajectoryData? pathAtHit = null;
        var indexAtHit = -1;
        // Captures what the ball holds at the moment of the broadcast. The checks below use it to
        // show that the reflected path is already set, at index 0, before listeners hear of the
        // hit.
        MessageSystem.AddListener<Ball, BallCollidable, RaycastHit>(MSMessages.ballCollidableCollision, (b, c, h) =>
        {
            pathAtHit = b.trajectory;
            indexAtHit = b.trajectoryPointIndex;
        });
        var stepsBefore = new List<int>();
        // Subscribed after the launch, so the launch is not counted. The ball must still stand
        // exactly on a point of the old flight when its path changes, because IndexOf compares for
        // equality; Single further down also demands that the path changed just once.
        ball.OnBallTrajectoryChanged += () => stepsBefore.Add(flight.trajectoryPoints.IndexOf(ball.Transform.Position));

        RunUntilMessage();

        Assert.Equal(new[] { MSMessages.ballCollidableCollision + ":wall" }, w.Messages);
        Assert.Same(wall.myCollider, w.LastHit.Collider);
        Assert.Equal(new Vector3(0f, 0f, -1f), w.LastHit.Normal, Close);
        var contact = flight.trajectoryPoints[stepsBefore.Single()];
        // Found through the ball's radius, before its centre reached the wall.
        Assert.InRange(0f - contact.Z, 0f, ball.ballRadius);
        Assert.NotSame(flight, pathAtHit);
        Assert.Equal(0, indexAtHit);
        // The rebound is computed afresh from the old flight, the contact index and the product of
        // the floor's and the wall's factors, so the test fails if the ball applies only one of
        // the two.
        var expected = BallUtility.CalculateReflectBounce(flight, stepsBefore.Single(), new Vector3(0f, 0f, -1f), BallWorld.FloorFactors * wall.bounceProperties)!;
        Assert.Equal(expected.target, ball.trajectory!.trajectorySettings!.target, Close);
        Assert.Equal(expected.projSpeed, ball.trajectory.trajectorySettings.projSpeed);

        // The reflected ball starts within its radius of the wall; a second message in these steps
        // would mean that it was caught by the same wall again.
        w.Host.Frames(5);
        Assert.True(ball.Transform.Position.Z < contact.Z);
        Assert.Single(w.Messages);
    }

    [Fact]
    public void TriggerCollidableIsReportedAndLeavesThePathAsItWas()
    {
        var gate = BallWorld.Box("gate", new Vector3(0f, 2f, 0f), new Vector3(8f, 4f, 0.2f), GameLayers.Scenery, trigger: true);
        var (ball, flight) = FlyingBall();

        RunUntilMessage();

        Assert.Equal(new[] { MSMessages.ballCollidableCollision + ":gate" }, w.Messages);
        Assert.Same(gate.myCollider, w.LastHit.Collider);
        Assert.Same(flight, ball.trajectory);
        // The gate fills z from −0.1 to 0.1, so a ball beyond z = 1 has passed right through it,
        // still on the same path object.
        w.Host.Frames(20);
        Assert.Same(flight, ball.trajectory);
        Assert.True(ball.Transform.Position.Z > 1f);
    }

    /// <summary>
    /// Two conditions must both hold for a hit: the collider carries a collidable, and its layer is
    /// one that the ball treats as solid. Each row breaks one of them.
    /// </summary>
    [Theory]
    [InlineData(GameLayers.Scenery, false)] // a collider that is no collidable
    [InlineData(GameLayers.Court, true)] // a collidable off the solid layers
    [InlineData(GameLayers.Player, true)]
    public void BallIgnoresCollidersWithoutACollidableOrOffItsSolidLayers(int layer, bool withCollidable)
    {
        var box = BallWorld.Box("thing", new Vector3(0f, 2f, 0.5f), new Vector3(8f, 4f, 1f), layer);
        if (!withCollidable)
        {
            // Removes the collidable component alone, so a plain collider still stands in the
            // ball's way.
            EngineObject.DestroyImmediate(box);
        }

        var (ball, flight) = FlyingBall();

        // The box ends at z = 1, so a ball past z = 3 on its first path has flown through it
        // undisturbed.
        w.Host.Frames(60);

        Assert.DoesNotContain(w.Messages, m => m.StartsWith(MSMessages.ballCollidableCollision, StringComparison.Ordinal));
        Assert.True(ball.Transform.Position.Z > 3f);
        Assert.Same(flight, ball.trajectory);
    }

    [Fact]
    public void BallDrivenIntoTheNetBodyMeetsTheBlockCollidableAndRebounds()
    {
        MatchTemplates.Net.Instantiate();
        // Half a unit is gained on the way to z = 0, so a start at 1.6 arrives near 2.1, low
        // enough for the net's body. The tape test starts at 1.8 and arrives near 2.3.
        var (ball, flight) = FlyingBall(height: 1.6f);

        RunUntilMessage();

        Assert.Equal(new[] { MSMessages.ballCollidableCollision + ":" + "netBlockCollider" }, w.Messages);
        Assert.Equal(GameLayers.Net, w.LastHit.GameObject!.Layer);
        Assert.NotSame(flight, ball.trajectory);
        var from = ball.Transform.Position;
        w.Host.Frames(5);
        Assert.True(ball.Transform.Position.Z < from.Z);
    }

    [Fact]
    public void BallFlyingIntoTheNetTapeMeetsTheBounceCollidableAndGlancesBack()
    {
        MatchTemplates.Net.Instantiate();
        var (ball, flight) = FlyingBall(height: 1.8f, speed: 10f);

        RunUntilMessage();

        Assert.Equal(new[] { MSMessages.ballCollidableCollision + ":" + "netBounceCollider" }, w.Messages);
        Assert.Equal(new Vector3(0f, 0f, -1f), w.LastHit.Normal, Close);
        Assert.NotSame(flight, ball.trajectory);
        var from = ball.Transform.Position;
        w.Host.Frames(5);
        Assert.True(ball.Transform.Position.Z < from.Z);
    }

    /// <summary>
    /// The first flight and touch are a warm-up, so that one-time costs such as JIT compilation
    /// fall outside the measured part.
    /// </summary>
    [Fact]
    public void AWarmTouchOfTheNetTapeAllocatesNothing()
    {
        MatchTemplates.Net.Instantiate();
        var (ball, _) = FlyingBall(height: 1.8f, speed: 10f);
        RunUntilMessage();
        Assert.Single(w.Messages);

        // The world's recording listener makes strings; without it the ball is measured alone.
        MessageSystem.Reset();
        var newPaths = 0;
        ball.OnBallTrajectoryChanged += () => newPaths++;
        var start = new Vector3(0f, 1.8f, -6f);
        ball.SetNewTrajectory(new BallTrajectorySettings(10f, 0.5f, new Vector3(0f, 0.5f, 6f), start));
        // The launch above is itself a path change, so the count goes back to zero; otherwise the
        // loop below would end before its first frame.
        newPaths = 0;

        // The listener, the settings and the new path are all created before this reading, which
        // leaves only the frames up to the touch to be measured. The counter covers the current
        // thread alone.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 200 && newPaths == 0; i++)
        {
            w.Host.Frame();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(1, newPaths);
        Assert.True(ball.trajectory!.trajectorySettings!.target.Z < ball.Transform.Position.Z, "the ball glances back off the tape");
    }

    [Fact]
    public void BallDroppingOntoTheNetTapeIsBouncedOnOverItByTheMatch()
    {
        MatchTemplates.Net.Instantiate();
        var start = new Vector3(0f, 2.4f, -1f);
        var ball = BallWorld.BareBall(start);
        // A steep lob aimed at the tape's top.
        ball.SetNewTrajectory(new BallTrajectorySettings(1f, 3f, new Vector3(0f, 2.4f, 0f), start));
        // Plays the part of the match: a touch of the tape is answered with Bounce, and any other
        // collidable is left alone.
        MessageSystem.AddListener<Ball, BallCollidable, RaycastHit>(MSMessages.ballCollidableCollision, (b, c, h) =>
        {
            if (c.identifier == MatchTemplates.NetBounceIdentifier)
            {
                b.Bounce();
            }
        });

        RunUntilMessage();
        Assert.Equal(Vector3.UnitY, w.LastHit.Normal, Close);
        // Long enough for the ball to come to rest, which shows as a null trajectory. It started
        // at z = −1, so resting beyond z = 0.1 means that it crossed the net.
        w.Host.Frames(400);

        Assert.Null(ball.trajectory);
        Assert.True(ball.Transform.Position.Z > 0.1f, $"came to rest at {ball.Transform.Position}");
        Assert.Equal(0.5f, ball.Transform.Position.Y, 3);
        Assert.DoesNotContain(w.Messages, m => m.EndsWith("netBlockCollider", StringComparison.Ordinal));
    }

    /// <summary>
    /// Position, scale and the collider's own box are all set before Initialize, so that the shape
    /// is measured with its final values.
    /// </summary>
    private static AABBCollidable Aabb(Vector3 position, Vector3 center, Vector3 size, Vector3 scale, int layer = GameLayers.Scenery)
    {
        var go = new GameObject("Box") { Layer = layer };
        go.Transform.Position = position;
        go.Transform.LocalScale = scale;
        var box = go.AddComponent<BoxCollider>();
        box.Center = center;
        box.Size = size;
        var collidable = go.AddComponent<AABBCollidable>();
        collidable.boxCollider = box;
        collidable.Initialize();
        return collidable;
    }

    private static GameObject Thing(Vector3 position, int layer)
    {
        var go = new GameObject("Thing") { Layer = layer };
        go.Transform.Position = position;
        return go;
    }

    /// <summary>
    /// The collider's size of 2 is doubled along x by the scale, and its centre is shifted by the
    /// object's position, which gives a box with x from 8 to 12, y from 0 to 2 and z from −1 to 1.
    /// The probe at x = 11.5 is inside and the one at 12.5 is half a unit outside.
    /// </summary>
    [Fact]
    public void BoxShapeIsMeasuredFromItsColliderAndAnswersPointRayAndBoundsQueries()
    {
        var aabb = Aabb(new Vector3(10f, 0f, 0f), new Vector3(0f, 1f, 0f), new Vector3(2f, 2f, 2f), new Vector3(2f, 1f, 1f));
        Assert.Equal(new Vector3(10f, 1f, 0f), aabb.bounds.Center);
        Assert.Equal(new Vector3(4f, 2f, 2f), aabb.bounds.Size);

        var inside = Thing(new Vector3(11.5f, 1.5f, 0f), GameLayers.Ball);
        var outside = Thing(new Vector3(12.5f, 1f, 0f), GameLayers.Ball);
        Assert.True(aabb.IsCollidingWith(inside));
        Assert.False(aabb.IsCollidingWith(outside));
        // A ray, not a segment: aimed at the box from beyond it counts.
        Assert.True(aabb.IsCollidingWith(outside, new Vector3(13f, 1f, 0f)));
        // This ray runs along z at x = 12.5, beside the face at x = 12, and so misses the box.
        Assert.False(aabb.IsCollidingWith(outside, new Vector3(12.5f, 1f, 4f)));

        // The sphere's centre is 0.6 from the face at x = 12, so a radius of 0.7 reaches the box
        // and 0.5 does not.
        var sphere = Thing(new Vector3(12.6f, 1f, 0f), GameLayers.Ball).AddComponent<SphereCollider>();
        sphere.Radius = 0.7f;
        Assert.True(aabb.IsCollidingWith(sphere));
        sphere.Radius = 0.5f;
        Assert.False(aabb.IsCollidingWith(sphere));
    }

    /// <summary>
    /// Everything stands at the origin, well inside the box, and the rays from z = −5 run straight
    /// into it, so only the layer pair can turn an answer to false. The object, ray and collider
    /// queries are each tried.
    /// </summary>
    [Fact]
    public void BoxShapeAnswersFalseForLayersThatDoNotCollideWithItsOwn()
    {
        var aabb = Aabb(Vector3.Zero, Vector3.Zero, new Vector3(2f, 2f, 2f), Vector3.One, GameLayers.Scenery);
        var player = Thing(Vector3.Zero, GameLayers.Player);
        var ball = Thing(Vector3.Zero, GameLayers.Ball);
        var collider = Thing(Vector3.Zero, GameLayers.Player).AddComponent<SphereCollider>();
        Layers.IgnoreLayerCollision(GameLayers.Scenery, GameLayers.Player);

        Assert.False(aabb.IsCollidingWith(player));
        Assert.False(aabb.IsCollidingWith(player, new Vector3(0f, 0f, -5f)));
        Assert.False(aabb.IsCollidingWith(collider));
        Assert.True(aabb.IsCollidingWith(ball));
        Assert.True(aabb.IsCollidingWith(ball, new Vector3(0f, 0f, -5f)));

        // Allowing the pair again changes the answer for a box that is already set up, so the
        // layers are looked up at the time of the query.
        Layers.IgnoreLayerCollision(GameLayers.Scenery, GameLayers.Player, ignore: false);
        Assert.True(aabb.IsCollidingWith(player));
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void BoxShapeFollowsItsObjectOnlyWhenMarkedMoving(bool isMoving, bool followed)
    {
        var aabb = Aabb(Vector3.Zero, Vector3.Zero, Vector3.One, Vector3.One);
        aabb.isMoving = isMoving;
        var probe = Thing(new Vector3(5f, 0f, 0f), GameLayers.Ball);

        // No frame runs between this move and the query, so a moving shape has to catch up without
        // waiting for an update. The unit box reaches only 0.5 from its centre, so one left at the
        // origin cannot touch the probe at x = 5.
        aabb.Transform.Position = new Vector3(5f, 0f, 0f);

        Assert.Equal(followed, aabb.IsCollidingWith(probe));
        Assert.Equal(followed ? new Vector3(5f, 0f, 0f) : Vector3.Zero, aabb.lastPosition);
    }

    [Fact]
    public void ShapeRemembersWhereItWasMeasuredAndReportsMovesOnce()
    {
        var aabb = Aabb(new Vector3(1f, 2f, 3f), Vector3.Zero, Vector3.One, Vector3.One);
        w.Host.Frame();
        Assert.Equal(new Vector3(1f, 2f, 3f), aabb.lastPosition);
        Assert.False(aabb.HasMoved());

        aabb.Transform.Position = new Vector3(1f, 2f, 4f);

        // The first call also takes the new position as the remembered one, which is why the
        // second answers false. A caller that needs the result twice must keep it.
        Assert.True(aabb.HasMoved());
        Assert.False(aabb.HasMoved());
        // The direction is normalised: (0, 3, 4) has length 5 and becomes (0, 0.6, 0.8).
        var ray = aabb.GetRay(new Vector3(0f, 0f, 0f), new Vector3(0f, 3f, 4f));
        Assert.Equal(new Vector3(0f, 0.6f, 0.8f), ray.Direction, Close);
    }

    /// <summary>
    /// The first three numbers are where the mover was and the last three where it is now. Unlike
    /// the box's ray, the move counts as a segment: the last row ends at z = −0.1, just before the
    /// surface, and is no crossing.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, -1f, 0f, 1f, 1f, true)] // straight through the middle
    [InlineData(1.9f, 0.2f, -1f, 1.9f, 0.2f, 1f, true)] // through a corner region inside
    [InlineData(2.1f, 1f, -1f, 2.1f, 1f, 1f, false)] // beside it
    [InlineData(0f, 1.6f, -1f, 0f, 1.6f, 1f, false)] // above it
    [InlineData(0f, 1f, -1f, 0f, 1f, -0.1f, false)] // stops short
    public void SurfaceShapeIsCrossedOnlyByMovesThroughItsRectangle(float ax, float ay, float az, float bx, float by, float bz, bool crossed)
    {
        // 4 wide and 2 high, facing z, centred on its object: x in [-2, 2], y in [-0.5, 1.5].
        var go = new GameObject("Surface") { Layer = GameLayers.Scenery };
        go.Transform.Position = new Vector3(0f, 0.5f, 0f);
        var surface = go.AddComponent<SurfaceCollidable>();
        surface.width = 4f;
        surface.height = 2f;
        var mover = Thing(new Vector3(bx, by, bz), GameLayers.Ball);

        Assert.Equal(crossed, surface.IsCollidingWith(mover, new Vector3(ax, ay, az)));
        // A surface has no inside, so the queries without a previous position answer false, even
        // for a mover that has just crossed it or a collider on its own object.
        Assert.False(surface.IsCollidingWith(mover));
        Assert.False(surface.IsCollidingWith(go.AddComponent<SphereCollider>()));
    }
}
