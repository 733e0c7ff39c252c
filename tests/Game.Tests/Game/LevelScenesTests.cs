/*
 * These tests load the logic and graphics scenes of three environments through a running GameHost
 * and measure what was built. Each test looks up the environment's data by identifier, loads one
 * of its two scenes by name, and inspects components found in it. The expected numbers rest on one
 * court layout: 9 wide along x, 18 long along z, the net at z 0 and side 1 on the negative side.
 * Each test gets a new host, and Dispose shuts it down.
 */
using OstrelVolley.Engine.Physics;
using OstrelVolley.Engine.Rendering;
using OstrelVolley.Engine.Scenes;
using OstrelVolley.Game.Framework;
using OstrelVolley.Game.Game;
using OstrelVolley.Game.Match;
using OstrelVolley.Game.Tests.Hosting;

namespace OstrelVolley.Game.Tests.Game;

/// <summary>The scenes the shipped game registers, built as a level loads them.</summary>
public sealed class LevelScenesTests : IDisposable
{
    private readonly GameHost host = new(GameHost.ReturningPlayer());

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The identifiers are looked up in the game data, and each theory runs once for each of them.
    /// </summary>
    public static TheoryData<string> Environments => new() { "Beach", "Gym", "Rooftop" };

    [Theory]
    [MemberData(nameof(Environments))]
    public void TheLogicSceneHoldsTheCourtNetFloorCamerasAndSpots(string environmentId)
    {
        var environment = host.Data.GetEnvironmentDataWithIdentifier(environmentId)!;
        var scene = SceneManager.LoadScene(environment.logicSceneName);

        var level = scene.FindComponent<LevelBehaviour>()!;
        var court = level.courtDataContainer!;
        // Side 1 is centred on z -4.5 with depth 9, so it covers z -9 to 0, and side 2 covers 0 to
        // 9. The comparison is exact, without tolerance.
        Assert.Equal(new Bounds3(0f, -4.5f, 9f, 9f), Bounds3.Of(court.side1Court!.WorldSpaceCourtSideArea));
        Assert.Equal(new Bounds3(0f, 4.5f, 9f, 9f), Bounds3.Of(court.side2Court!.WorldSpaceCourtSideArea));
        Assert.Equal(TeamSide.SideCodes.SIDE1, court.side1Court.side);
        Assert.Equal(TeamSide.SideCodes.SIDE2, court.side2Court.side);
        foreach (var half in new[] { court.side1Court, court.side2Court })
        {
            var area = half.WorldSpaceCourtSideArea;
            // -1 for side 1 and 1 for side 2, so one set of checks serves both halves: sign * 5 is
            // z -5 on side 1 and z 5 on side 2.
            var sign = MathF.Sign(area.Center.Z);
            // Spikes by the net, serves behind the baseline, movement around the half but short of the net.
            Assert.True(half.CheckIfPointWithinSpikeArea(new Vector3(0f, 0f, sign * 1f)));
            Assert.False(half.CheckIfPointWithinSpikeArea(new Vector3(0f, 0f, sign * 5f)));
            // The baselines lie at z -9 and 9, so a centre further out than 9 is behind the
            // server's own baseline.
            Assert.True(MathF.Abs(half.WorldSpaceServeMovementArea.Center.Z) > 9f);
            Assert.True(half.WorldSpaceCourtMovementArea.Size.X > area.Size.X);
            // Takes the edge nearer to z 0. An area that began exactly at the net would give 0 and
            // fail.
            Assert.True(MathF.Min(MathF.Abs(half.WorldSpaceCourtMovementArea.Min.Z), MathF.Abs(half.WorldSpaceCourtMovementArea.Max.Z)) > 0f);
        }

        Assert.True(court.WorldSpaceFreeZone.Size.Z > 18f && court.WorldSpaceFreeZone.Size.X > 9f);

        // A ray straight down from height 5 over side 1, limited to the court layers and 20 units
        // long. It must meet the floor at height 0, to four decimals.
        Assert.True(Physics.Raycast(new Vector3(2f, 5f, -3f), Vector3.UnitY * -1f, out var floorHit, 20f, GameLayers.CourtMask));
        Assert.Equal(0f, floorHit.Point.Y, 4);
        // The net is found by its identifier, so it has to be a BallCollidable carrying exactly
        // this one.
        Assert.NotNull(scene.FindComponents<BallCollidable>().Find(c => c.identifier == VolleyBallMatchController.netBlockIdentifier));

        var camera = level.matchCamera!;
        Assert.NotNull(camera.mainCamera);
        Assert.Same(camera.mainCamera, Camera.Main);
        Assert.True(camera.Transform.Position.Z < -5f);
        // Checked before the camera has anyone to follow, and again after it has settled further
        // back.
        AssertCourtInView(camera.mainCamera!);

        // Settled on a human serving from behind the baseline, the whole court is still in view.
        var server = new Engine.Core.GameObject("Server").Transform;
        server.Position = court.side1Court.WorldSpaceServeMovementArea.Center;
        camera.AddTransformToFollow(server);
        // The camera needs simulated time to reach its place, so the position is read only after
        // three seconds.
        host.Seconds(3f);
        Assert.True(camera.Transform.Position.Z < -20f);
        AssertCourtInView(camera.mainCamera!);

        // The result camera has to start switched off while the match camera is the main one.
        Assert.False(level.resultCamera!.resultCam!.Enabled);
        Assert.True(level.spotWinner!.Position.Z < 0f && level.spotLoser!.Position.Z < 0f);
    }

    [Theory]
    [MemberData(nameof(Environments))]
    public void TheGraphicsSceneIsLitAndItsRoofIsDown(string environmentId)
    {
        var environment = host.Data.GetEnvironmentDataWithIdentifier(environmentId)!;
        var scene = SceneManager.LoadScene(environment.graphicsSceneName);

        Assert.NotNull(scene.FindComponent<DirectionalLight>());
        Assert.True(scene.FindComponents<ShapeRenderer>().Count > 10);
        var toggle = scene.FindComponent<EnviromentToggle>()!;
        // The roof object exists in the scene but is inactive after loading.
        Assert.False(toggle.roof!.ActiveSelf);
        // An identifier other than Beach or Gym is expected to have the Rooftop style, so a new
        // environment in the list needs its own case here.
        Assert.Equal(environmentId.ToLowerInvariant() is "beach" ? EnvironmentStyle.Beach : environmentId is "Gym" ? EnvironmentStyle.Gym : EnvironmentStyle.Rooftop, EnvironmentLook.For(environment).style);
    }

    [Theory]
    [MemberData(nameof(Environments))]
    public void TheSceneryStaysOutOfPlayAndTakesNoHits(string environmentId)
    {
        var environment = host.Data.GetEnvironmentDataWithIdentifier(environmentId)!;
        var scene = SceneManager.LoadScene(environment.graphicsSceneName);
        // Only direct children of the scenery root count, which leaves out the renderers of the
        // rest of the scene.
        var scenery = scene.FindComponents<ShapeRenderer>().Where(r => r.Transform.Parent?.GameObject.Name == EnvironmentScenery.RootName).ToList();

        // Also keeps the loop below from passing on an empty list.
        Assert.True(scenery.Count >= 15, environmentId + " has " + scenery.Count + " pieces of scenery");
        foreach (var piece in scenery)
        {
            var p = piece.Transform.Position;
            // Being past the limit on one axis is enough: a piece may stand level with the net if
            // it is far enough to the side. The piece's position is what is tested.
            Assert.True(Math.Abs(p.X) > CourtLayout.FreeZoneHalfWidth || Math.Abs(p.Z) > CourtLayout.FreeZoneHalfDepth, piece.GameObject.Name + " stands in the free zone at " + p);
            Assert.Null(piece.GameObject.GetComponent<BoxCollider>());
        }
    }

    /// <summary>
    /// Projects the four floor corners, x -4.5 and 4.5 with z -9 and 9, and expects viewport
    /// coordinates from 0 to 1.
    /// </summary>
    private static void AssertCourtInView(Camera camera)
    {
        foreach (var corner in new[] { new Vector3(-4.5f, 0f, -9f), new Vector3(4.5f, 0f, -9f), new Vector3(-4.5f, 0f, 9f), new Vector3(4.5f, 0f, 9f) })
        {
            var viewport = camera.WorldToViewportPoint(corner);
            Assert.InRange(viewport.X, 0f, 1f);
            Assert.InRange(viewport.Y, 0f, 1f);
            // A point behind the camera can still project into the 0 to 1 range, so depth is
            // checked separately.
            Assert.True(viewport.Z > 0f);
        }
    }

    /// <summary>A court area seen from above: centre x and z, width and depth.</summary>
    private readonly record struct Bounds3(float X, float Z, float Width, float Depth)
    {
        /// <summary>
        /// Leaves out height, so an area may have any y extent and still compare equal.
        /// </summary>
        public static Bounds3 Of(Engine.Mathematics.Bounds b) => new(b.Center.X, b.Center.Z, b.Size.X, b.Size.Z);
    }
}
