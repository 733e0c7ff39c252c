using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Hosting;
using OstrelVolley.Engine.Mathematics;
using OstrelVolley.Engine.Rendering;
using OstrelVolley.Game.Match;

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
        rig.mainCamera = camera;
        rig.clampPosition = false;
        rig.MeasureLens();
    }

    [Fact]
    public void A_spread_of_four_in_depth_is_fitted_and_the_camera_stands_ten_further_within_its_limits()
    {
        rig.targetAdjustsDistance = true;
        rig.minCameraDistance = 0f;
        rig.maxCameraDistance = 100f;
        rig.pivotPoint = new Vector3(0, 0, 4);
        rig.AddPointToFollow(new Vector3(0, 0, 0));

        var fit = rig.GetCameraDistance();
        Assert.Equal(2f / rig.aspectRatioVer / rig.tanFovVer, fit, 4);

        rig.UpdateCamera(deltaTime: 10f);
        var aim = rig.GetAverageTargetPosition();
        Assert.Equal(fit + 10f, Vector3.Distance(camera.Transform.Position, aim), 3);
    }

    [Theory]
    [InlineData(720, 1280, 50f)]
    [InlineData(1280, 720, 36.84f)]
    [InlineData(1000, 1000, 36.84f)]
    [InlineData(720, 960, 38.553f)]
    [InlineData(360, 900, 50f)]
    public void A_wider_window_narrows_the_lens_and_keeps_the_portrait_framing_on_resize(int width, int height, float fieldOfView)
    {
        host.World.Input.SetScreenSize(new Vector2(width, height));
        host.Frame();

        Assert.Equal(fieldOfView, camera.FieldOfView, 1);
        Assert.True(rig.aspectRatioVer >= 16f / 9f - 1e-3f);

        host.World.Input.SetScreenSize(new Vector2(720, 1280));
        host.Frame();
        Assert.Equal(50f, camera.FieldOfView, 3);
    }

    [Fact]
    public void A_screen_without_area_leaves_the_camera_finite()
    {
        // A minimised window may report no size at all.
        host.World.Input.SetScreenSize(Vector2.Zero);
        rig.MeasureLens();
        rig.targetAdjustsDistance = true;
        rig.pivotPoint = new Vector3(0, 0, 15);

        rig.UpdateCamera(deltaTime: 0.02f);

        var p = camera.Transform.Position;
        Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), p.ToString());
    }

    [Fact]
    public void A_transform_is_followed_once_while_a_point_added_twice_weighs_twice()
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
    public void With_a_fixed_offset_the_orientation_stays_and_a_long_frame_arrives_at_once()
    {
        var start = Rotation.Euler(20, 0, 0);
        camera.Transform.Rotation = start;
        host.Frame(); // Start takes the current orientation as the target
        rig.targetAdjustsDistance = false;
        rig.pivotPoint = new Vector3(0, 0, 5);
        rig.AddPointToFollow(new Vector3(0, 0, -5));

        rig.UpdateCamera(deltaTime: 1f);

        Assert.True(Rotation.Angle(start, camera.Transform.Rotation) < 0.01f);
        var expected = rig.pivotPoint - Vector3.UnitZ * rig.targetMaxXZDistance + new Vector3(0, rig.targetMaxYDistance, 0);
        Assert.True(Vector3.Distance(expected, camera.Transform.Position) < 1e-3f);
    }

    [Fact]
    public void A_destination_outside_the_movement_bounds_leaves_the_camera_on_the_box()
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
}
