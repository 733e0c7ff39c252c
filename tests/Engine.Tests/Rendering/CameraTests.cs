/*
 * Checks how a camera maps points between world, viewport and screen space, and how cameras are
 * ordered and the main one is picked. MakeCamera is never given the host: new objects join the
 * ambient world that constructing the host sets up, and Camera.Main and RenderRegistry.Current
 * read that same world. xUnit constructs the class anew for each test, so a test starts with a 720
 * x 1280 screen and no cameras. Vector results go through AssertClose, since a projection and its
 * inverse agree only within rounding.
 */
using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Hosting;
using OstrelVolley.Engine.Mathematics;
using OstrelVolley.Engine.Rendering;

namespace OstrelVolley.Engine.Tests.Rendering;

public class CameraTests
{
    private readonly HeadlessHost host = new(screenWidth: 720, screenHeight: 1280);

    /// <summary>
    /// Position is set before LookAt because the turn is worked out from where the object stands
    /// towards the target, so the two points must differ.
    /// </summary>
    private static Camera MakeCamera(Vector3 position, Vector3 lookAt, float fov = 60f, string tag = "Untagged", float depth = 0f)
    {
        var go = new GameObject("camera") { Tag = tag };
        go.Transform.Position = position;
        go.Transform.LookAt(lookAt);
        var camera = go.AddComponent<Camera>();
        camera.FieldOfView = fov;
        camera.Depth = depth;
        return camera;
    }

    /// <summary>
    /// The third row puts the point behind the camera: its offset (-2.8, -3, -7) and the view
    /// direction (-7, -1.5, 6) have a dot product of -17.9, so the inverse must hold for a negative
    /// depth too.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, 1f, 1f, 2f, 5f)]
    [InlineData(0f, 6f, -12f, 0f, 0f, 4f, -3f, 0f, 2f)]
    [InlineData(3f, 2f, 1f, -4f, 0.5f, 7f, 0.2f, -1f, -6f)]
    public void WorldViewportAndScreenConversionsRoundTrip(
        float cx, float cy, float cz, float tx, float ty, float tz, float px, float py, float pz)
    {
        var camera = MakeCamera(new Vector3(cx, cy, cz), new Vector3(tx, ty, tz), fov: 47f);
        // A partial, off-centre rectangle makes the screen conversion depend on the viewport's
        // offset and size, which a full-screen one would hide.
        camera.ViewportRect = new Rect(0.1f, 0.2f, 0.7f, 0.5f);
        var point = new Vector3(px, py, pz);

        var viewport = camera.WorldToViewportPoint(point);
        AssertClose(point, camera.ViewportToWorldPoint(viewport));

        var screen = camera.WorldToScreenPoint(point);
        AssertClose(point, camera.ScreenToWorldPoint(screen));
        Assert.Equal(viewport.Z, screen.Z, 4);
    }

    [Fact]
    public void ViewportOriginIsBottomLeftWithPlusXRightAndZTheDistanceAhead()
    {
        // Behind side 1, looking along +z: +x is on the right, +y on top.
        var camera = MakeCamera(new Vector3(0, 0, -10), Vector3.Zero);

        var centre = camera.WorldToViewportPoint(Vector3.Zero);
        AssertClose(new Vector3(0.5f, 0.5f, 10f), centre);

        var right = camera.WorldToViewportPoint(new Vector3(1, 0, 0));
        Assert.True(right.X > 0.5f);
        Assert.Equal(0.5f, right.Y, 4);

        var up = camera.WorldToViewportPoint(new Vector3(0, 1, 0));
        Assert.True(up.Y > 0.5f);

        // A point at the top edge of a 60 degree view, 10 ahead, sits at viewport y = 1.
        var top = camera.WorldToViewportPoint(new Vector3(0, 10f * MathF.Tan(30f * Mathf.Deg2Rad), 0));
        Assert.Equal(1f, top.Y, 4);

        // The screen is 720 x 1280: half the vertical extent is 9/16 as wide.
        var edge = camera.WorldToViewportPoint(new Vector3(10f * MathF.Tan(30f * Mathf.Deg2Rad) * 720f / 1280f, 0, 0));
        Assert.Equal(1f, edge.X, 4);
    }

    [Fact]
    public void AspectAndPixelRectFollowTheScreenSizeAndViewport()
    {
        var camera = MakeCamera(Vector3.Zero, Vector3.UnitZ);
        Assert.Equal(720f / 1280f, camera.Aspect, 5);

        camera.ViewportRect = new Rect(0.5f, 0f, 0.5f, 0.5f);
        // The size changes after the camera is set up, so the pixel rectangle has to follow: x is
        // 0.5 * 1000 = 500, the width 500, the height 0.5 * 400 = 200, and the aspect 500 / 200 =
        // 2.5.
        host.Input.SetScreenSize(new Vector2(1000, 400));
        Assert.Equal(new Rect(500, 0, 500, 200), camera.PixelRect);
        Assert.Equal(2.5f, camera.Aspect, 5);
    }

    [Fact]
    public void ScreenPointToRayStartsOnTheNearPlaneAndPassesThroughThePixel()
    {
        var camera = MakeCamera(new Vector3(0, 8, -14), new Vector3(0, 0, 2));
        camera.NearClip = 0.5f;

        var centre = camera.ScreenPointToRay(new Vector2(360, 640));
        AssertClose(camera.Transform.Forward, centre.Direction);
        AssertClose(camera.Transform.Position + camera.Transform.Forward * 0.5f, centre.Origin);

        // The ray through the pixel where a court point is seen passes through that point.
        var courtPoint = new Vector3(2.5f, 0, 3f);
        var pixel = camera.WorldToScreenPoint(courtPoint);
        var ray = camera.ScreenPointToRay(new Vector2(pixel.X, pixel.Y));
        // Solves origin.Y + t * direction.Y = 0, the height of the court point. The ray must not
        // be level, which holds here as it runs down from a camera at y = 8.
        var t = -ray.Origin.Y / ray.Direction.Y;
        AssertClose(courtPoint, ray.GetPoint(t), 1e-3f);

        // The top-left pixel corner of the screen looks up and to the left.
        var corner = camera.ScreenPointToRay(new Vector2(0, 1280));
        var local = camera.Transform.InverseTransformDirection(corner.Direction);
        Assert.True(local.X < 0 && local.Y > 0);
        // Leaving X out of the angle measures the vertical tilt alone, which is half of the 60
        // degree field of view.
        Assert.Equal(30f, MathF.Atan2(local.Y, local.Z) * Mathf.Rad2Deg, 3);
    }

    /// <summary>
    /// The steps build on one another's state. The tag beats depth (0 wins over 5), while a
    /// disabled tagged camera, or the deepest one on an inactive object, drops out of the choice.
    /// </summary>
    [Fact]
    public void MainIsTheTaggedEnabledCameraElseTheDeepestEnabledOne()
    {
        Assert.Null(Camera.Main);

        var low = MakeCamera(Vector3.Zero, Vector3.UnitZ, depth: -1f);
        var high = MakeCamera(Vector3.Zero, Vector3.UnitZ, depth: 5f);
        Assert.Same(high, Camera.Main);

        var tagged = MakeCamera(Vector3.Zero, Vector3.UnitZ, tag: Camera.MainCameraTag, depth: 0f);
        Assert.Same(tagged, Camera.Main);

        tagged.Enabled = false;
        Assert.Same(high, Camera.Main);

        high.GameObject.SetActive(false);
        Assert.Same(low, Camera.Main);

        low.Depth = 10f;
        tagged.Enabled = true;
        Assert.Same(tagged, Camera.Main);

        // The object of high is still inactive here, so low is the only candidate left.
        EngineObject.DestroyImmediate(tagged.GameObject);
        Assert.Same(low, Camera.Main);
    }

    /// <summary>
    /// Depth ascends and ties keep creation order: 2, 1, 1 lists b, c, a, and raising b to 3 moves
    /// it to the end.
    /// </summary>
    [Fact]
    public void CamerasAreListedInDepthOrderAndReorderedWhenDepthChanges()
    {
        var a = MakeCamera(Vector3.Zero, Vector3.UnitZ, depth: 2f);
        var b = MakeCamera(Vector3.Zero, Vector3.UnitZ, depth: 1f);
        var c = MakeCamera(Vector3.Zero, Vector3.UnitZ, depth: 1f);
        Assert.Equal(new[] { b, c, a }, RenderRegistry.Current.Cameras);

        b.Depth = 3f;
        Assert.Equal(new[] { c, a, b }, RenderRegistry.Current.Cameras);
    }

    [Fact]
    public void AFreshWorldHasNoCameras()
    {
        MakeCamera(Vector3.Zero, Vector3.UnitZ);
        Assert.NotNull(Camera.Main);

        World.Reset();
        Assert.Null(Camera.Main);
        Assert.Empty(RenderRegistry.Current.Cameras);
    }

    /// <summary>
    /// The tolerance grows with the expected length but keeps a floor: a vector 10 long may be off
    /// by 1e-3, one shorter than 1 by 1e-4.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tolerance * Math.Max(1f, expected.Length()), $"expected {expected}, got {actual}");
    }
}
