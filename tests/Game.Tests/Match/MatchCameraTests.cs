/*
 * Checks how the match camera frames its targets: the distance it keeps, the lens on different
 * windows, the averaged aim point, the movement box and the short jolt after a point. The
 * constructor sets up a 720 by 1280 window, a camera with a 50 degree lens and a rig that starts
 * without clamping. Tests then set the pivot and the points to follow, and either call
 * UpdateCamera with a chosen time step or let the host run frames.
 */
using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Hosting;
using OstrelVolley.Engine.Mathematics;
using OstrelVolley.Engine.Rendering;
using OstrelVolley.Game.Framework;
using OstrelVolley.Game.Match;
using OstrelVolley.Game.Players;

namespace OstrelVolley.Game.Tests.Match;

public class MatchCameraTests
{
    private readonly HeadlessHost host = new(screenWidth: 720, screenHeight: 1280);
    private readonly MatchCamera rig;
    private readonly Camera camera;

    public MatchCameraTests()
    {
        camera = new GameObject("Camera").AddComponent<Camera>();
        camera.FieldOfView = 50f;
        rig = new GameObject("Rig").AddComponent<MatchCamera>();
        // The camera and its 50 degree angle must be set before MeasureLens, which takes them as
        // the basis for the portrait framing.
        rig.mainCamera = camera;
        rig.clampPosition = false;
        rig.MeasureLens();
    }

    [Fact]
    public void ASpreadOfFourInDepthIsFittedAndTheCameraStandsTenFurtherWithinItsLimits()
    {
        rig.targetAdjustsDistance = true;
        rig.minCameraDistance = 0f;
        rig.maxCameraDistance = 100f;
        rig.pivotPoint = new Vector3(0, 0, 4);
        rig.AddPointToFollow(new Vector3(0, 0, 0));

        var fit = rig.GetCameraDistance();
        // The pivot at z = 4 and the point at z = 0 are 4 apart, and half of that, 2, has to fit
        // on either side of the aim.
        Assert.Equal(2f / rig.aspectRatioVer / rig.tanFovVer, fit, 4);

        // A step of 10 leaves no smoothing to wait for, so the camera is already at its final
        // distance.
        rig.UpdateCamera(deltaTime: 10f);
        var aim = rig.GetAverageTargetPosition();
        Assert.Equal(fit + 10f, Vector3.Distance(camera.Transform.Position, aim), 3);
    }

    /// <summary>
    /// The lens keeps its 50 degrees down to a height-to-width ratio of 16/9. At 720 by 960 the
    /// ratio is 4/3, three quarters of that: tan 25° = 0.466 times 0.75 is 0.350, a half angle of
    /// about 19.28° and so 38.55°. The square and the landscape window share 36.84, so the
    /// narrowing has a lower limit.
    /// </summary>
    [Theory]
    [InlineData(720, 1280, 50f)]
    [InlineData(1280, 720, 36.84f)]
    [InlineData(1000, 1000, 36.84f)]
    [InlineData(720, 960, 38.553f)]
    [InlineData(360, 900, 50f)]
    public void AWiderWindowNarrowsTheLensAndKeepsThePortraitFramingOnResize(int width, int height, float fieldOfView)
    {
        host.World.Input.SetScreenSize(new Vector2(width, height));
        // MeasureLens is not called here; the rig has to notice the new size during the frame.
        host.Frame();

        Assert.Equal(fieldOfView, camera.FieldOfView, 1);
        Assert.True(rig.aspectRatioVer >= 16f / 9f - 1e-3f);

        host.World.Input.SetScreenSize(new Vector2(720, 1280));
        host.Frame();
        Assert.Equal(50f, camera.FieldOfView, 3);
    }

    [Fact]
    public void AScreenWithoutAreaLeavesTheCameraFinite()
    {
        // A minimised window may report no size at all.
        host.World.Input.SetScreenSize(Vector2.Zero);
        // A ratio taken from this size would be 0 / 0, which is NaN and would spread into every
        // position computed from it.
        rig.MeasureLens();
        rig.targetAdjustsDistance = true;
        rig.pivotPoint = new Vector3(0, 0, 15);

        rig.UpdateCamera(deltaTime: 0.02f);

        var p = camera.Transform.Position;
        Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), p.ToString());
    }

    [Fact]
    public void ATransformIsFollowedOnceWhileAPointAddedTwiceWeighsTwice()
    {
        var player = new GameObject("Player").Transform;
        player.Position = new Vector3(3, 5, 0);
        rig.AddTransformToFollow(player);
        rig.AddTransformToFollow(player);
        rig.AddPointToFollow(new Vector3(6, 9, 0));
        rig.AddPointToFollow(new Vector3(6, 9, 0));

        Assert.Single(rig.TransformsToFollow);
        // (pivot 0 + 3 + 6 + 6) / 4, heights ignored
        Assert.Equal(new Vector3(3.75f, 0, 0), rig.GetAverageTargetPosition());
    }

    [Fact]
    public void WithAFixedOffsetTheOrientationStaysAndALongFrameArrivesAtOnce()
    {
        var start = Rotation.Euler(20, 0, 0);
        camera.Transform.Rotation = start;
        host.Frame(); // Start takes the current orientation as the target
        rig.targetAdjustsDistance = false;
        rig.pivotPoint = new Vector3(0, 0, 5);
        rig.AddPointToFollow(new Vector3(0, 0, -5));

        rig.UpdateCamera(deltaTime: 1f);

        Assert.True(Rotation.Angle(start, camera.Transform.Rotation) < 0.01f);
        // The expected place is measured from the pivot: back along z by targetMaxXZDistance and
        // up by targetMaxYDistance.
        var expected = rig.pivotPoint - Vector3.UnitZ * rig.targetMaxXZDistance + new Vector3(0, rig.targetMaxYDistance, 0);
        Assert.True(Vector3.Distance(expected, camera.Transform.Position) < 1e-3f);
    }

    [Fact]
    public void ADestinationOutsideTheMovementBoundsLeavesTheCameraOnTheBox()
    {
        rig.clampPosition = true;
        rig.worldMovementBounds = new Bounds(Vector3.Zero, new Vector3(10, 10, 10));
        rig.pivotPoint = new Vector3(0, 0, 5);
        rig.AddPointToFollow(new Vector3(0, 0, -5));

        rig.UpdateCamera(deltaTime: 1f);

        var p = camera.Transform.Position;
        Assert.Equal(5f, p.Y, 4); // wanted 15 up, the box ends at 5
        Assert.Equal(-5f, p.Z, 4);
    }

    [Theory]
    [InlineData(TeamSide.SideCodes.SIDE1, true)]
    [InlineData(TeamSide.SideCodes.SIDE2, false)]
    public void APointThePlayerWinsJoltsTheViewBrieflyAndItSettlesWhereTheFramingHasIt(TeamSide.SideCodes scorer, bool jolts)
    {
        rig.targetAdjustsDistance = false;
        rig.pivotPoint = new Vector3(0, 0, 5);
        // Lets the camera come to rest first, so that any later shift can only come from the jolt.
        host.Seconds(8f);
        var settled = camera.Transform.Position;
        var player = new GameObject("Scorer").AddComponent<RecordingPlayer>();
        player.side = scorer;

        // The cast sets the type argument inferred for Broadcast to AbstractPlayer instead of the
        // test's own player class.
        MessageSystem.Broadcast(MSMessages.playerScored, (AbstractPlayer)player, 1);
        host.Frames(3);

        Assert.Equal(jolts, Vector3.Distance(settled, camera.Transform.Position) > 0.05f);
        // Once KickSeconds has passed the offset must be exactly zero, so that jolts do not add up
        // over a match.
        host.Seconds(MatchCamera.KickSeconds + 0.1f);
        Assert.True(Vector3.Distance(settled, camera.Transform.Position) < 0.01f);
        Assert.Equal(Vector3.Zero, rig.KickOffset);
    }
}
