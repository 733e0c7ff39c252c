/*
 * Feeds simulated pointer input to a TouchInput and checks the taps and drags it reports. Tests
 * choose points on the court, ScreenOf projects them to the screen, and the reader has to find its
 * way back to the same court points through the camera. Input set on the host is read when a frame
 * runs, so press, move and release each get a frame of their own. The constructor's handlers
 * collect what the reader raises in lists and a counter, which the tests then inspect.
 */
using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Curves;
using OstrelVolley.Engine.Hosting;
using OstrelVolley.Engine.Physics;
using OstrelVolley.Engine.Rendering;
using OstrelVolley.Engine.UI;
using OstrelVolley.Game.Framework;
using OstrelVolley.Game.Players;

namespace OstrelVolley.Game.Tests.Players;

/// <summary>
/// The touch reader on a 1080x1920 screen (one canvas unit per pixel without a window manager)
/// over a court floor, seen by a camera behind and above side 1 as the match camera stands.
/// </summary>
public sealed class TouchInputTests : IDisposable
{
    /// <summary>
    /// In canvas units, which equal pixels on this screen.
    /// </summary>
    private const float Threshold = 20f;

    private readonly HeadlessHost host;
    private readonly Camera camera;
    private readonly TouchInput touch;
    private readonly List<Vector3> taps = new();
    private readonly List<DragInput> dragEnds = new();
    private readonly List<float> dragUpdateLengths = new();
    private int dragStarts;

    public TouchInputTests()
    {
        MessageSystem.Reset();
        Layers.ResetToDefaults();
        GameLayers.Register();
        host = new HeadlessHost(screenWidth: 1080, screenHeight: 1920);

        var floor = new GameObject("Floor") { Layer = GameLayers.Court };
        var box = floor.AddComponent<BoxCollider>();
        // Puts the top of the box at Y 0, so points located on the court have height zero. With
        // the size below, the court ends at X ±8 and Z ±12, which the tests of swipes beyond it
        // rely on.
        box.Center = new Vector3(0f, -0.5f, 0f);
        box.Size = new Vector3(16f, 1f, 24f);

        var cameraObject = new GameObject("Camera");
        cameraObject.Transform.Position = new Vector3(0f, 12f, -22f);
        // The view direction is the reverse of the camera's position, so it looks straight at the
        // court's centre.
        cameraObject.Transform.Rotation = Engine.Mathematics.Rotation.LookRotation(Vector3.Normalize(new Vector3(0f, -12f, 22f)));
        camera = cameraObject.AddComponent<Camera>();

        touch = new GameObject("Input").AddComponent<TouchInput>();
        touch.Initialize(Threshold, GameLayers.CourtMask, 100f, camera);
        touch.OnTap += p => taps.Add(p);
        touch.OnDragStart += _ => dragStarts++;
        touch.OnDragUpdate += d => dragUpdateLengths.Add(d.length);
        touch.OnDragEnd += d => dragEnds.Add(d);
        host.Frame();
    }

    /// <summary>
    /// World, layers and message listeners are static and would otherwise reach into the next test.
    /// </summary>
    public void Dispose()
    {
        World.Reset();
        Layers.ResetToDefaults();
        MessageSystem.Reset();
    }

    /// <summary>
    /// Turns a court point into the pixel to touch, dropping the depth that the projection also
    /// returns.
    /// </summary>
    private Vector2 ScreenOf(Vector3 world)
    {
        var s = camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    [Fact]
    public void ATapIsLocatedOnTheCourtThroughTheCamera()
    {
        var point = new Vector3(2.5f, 0f, -4f);

        host.Tap(ScreenOf(point));

        var tap = Assert.Single(taps);
        Assert.Equal(point.X, tap.X, 3);
        Assert.Equal(0f, tap.Y, 3);
        Assert.Equal(point.Z, tap.Z, 3);
        Assert.Empty(dragEnds);
    }

    /// <summary>
    /// The threshold itself still counts as a tap: 20 units give one tap, 20.5 give one drag. A
    /// touch ends as one or the other, never both.
    /// </summary>
    [Theory]
    [InlineData(Threshold, true)]
    [InlineData(Threshold + 0.5f, false)]
    public void ATouchBecomesADragOnlyPastTheThreshold(float moved, bool isTap)
    {
        var start = ScreenOf(new Vector3(0f, 0f, -5f));
        host.Input.PressPointer(start);
        host.Frame();
        host.Input.MovePointer(start + new Vector2(moved, 0f));
        host.Frame();
        host.Input.ReleasePointer(start + new Vector2(moved, 0f));
        host.Frame();

        Assert.Equal(isTap ? 1 : 0, taps.Count);
        Assert.Equal(isTap ? 0 : 1, dragEnds.Count);
        Assert.Equal(isTap ? 0 : 1, dragStarts);
    }

    /// <summary>
    /// Once past the threshold, a touch stays a drag even if the finger comes back. Length is the
    /// straight distance from start to end, so 200 units out and 200 back give 0 and not 400.
    /// </summary>
    [Fact]
    public void ADragBackToItsStartIsStillADragWithAboutZeroLength()
    {
        var start = ScreenOf(new Vector3(0f, 0f, -5f));
        host.Input.PressPointer(start);
        host.Frame();
        host.Input.MovePointer(start + new Vector2(0f, 200f));
        host.Frame();
        host.Input.MovePointer(start);
        host.Frame();
        host.Input.ReleasePointer(start);
        host.Frame();

        Assert.Empty(taps);
        var drag = Assert.Single(dragEnds);
        Assert.Equal(0f, drag.length, 3);
        Assert.Equal(drag.worldStartPosition.X, drag.worldEndPosition.X, 3);
    }

    /// <summary>
    /// A reader switched off in mid-drag raises no OnDragEnd, so the line cannot depend on that
    /// event alone to be hidden.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheDragLineLeavesTheCourtWhenTheDragEndsOrTheReaderIsSwitchedOffMidDrag(bool switchedOff)
    {
        var line = new GameObject("DragLine").AddComponent<LineRenderer>();
        var visualization = touch.GameObject.AddComponent<TouchInputVisualization>();
        visualization.touchInput = touch;
        visualization.dragLineRenderer = line;
        line.PositionCount = 2;
        // Starts hidden, so seeing it visible during the drag proves that the drag showed it.
        line.Visible = false;
        host.Frame();

        var start = ScreenOf(new Vector3(0f, 0f, -5f));
        host.Input.PressPointer(start);
        host.Frame();
        host.Input.MovePointer(start + new Vector2(0f, 200f));
        host.Frame();
        Assert.True(line.Visible);

        // The finger lifts while the reader is off, so the release is never read and no drag end
        // may be reported, even after switching on again.
        if (switchedOff)
        {
            // As the human player's states do when a point is decided while the finger is still down.
            touch.Enabled = false;
            host.Frame();
            host.Input.ReleasePointer(start + new Vector2(0f, 200f));
            host.Frame();
            touch.Enabled = true;
            host.Frame();
            Assert.Empty(dragEnds);
        }
        else
        {
            host.Input.ReleasePointer(start + new Vector2(0f, 200f));
            host.Frame();
            Assert.Single(dragEnds);
        }

        Assert.False(line.Visible);
    }

    [Fact]
    public void ASwipeReportsCanvasLengthDurationSpeedAndBothCourtPoints()
    {
        var from = new Vector3(0f, 0f, -6f);
        var to = new Vector3(1f, 0f, -2f);

        // 10 frames of movement, then the release frame: 11 frames after the press.
        host.Drag(ScreenOf(from), ScreenOf(to), 10 * HeadlessHost.DefaultFrameTime);

        var drag = Assert.Single(dragEnds);
        // The distance in pixels can be compared directly because one canvas unit is one pixel
        // here.
        Assert.Equal(Vector2.Distance(ScreenOf(from), ScreenOf(to)), drag.length, 2);
        Assert.Equal(11 * HeadlessHost.DefaultFrameTime, drag.duration, 4);
        Assert.Equal(drag.length / drag.duration, drag.Speed, 2);
        Assert.Equal(from.Z, drag.worldStartPosition.Z, 2);
        Assert.Equal(to.X, drag.worldEndPosition.X, 2);
        Assert.Equal(to.Z, drag.worldEndPosition.Z, 2);
        Assert.Equal(drag.worldEndPosition - drag.worldStartPosition, drag.WorldDelta);

        // Updates came every moving frame after the threshold was passed, growing with the swipe.
        Assert.NotEmpty(dragUpdateLengths);
        Assert.True(dragUpdateLengths[^1] > dragUpdateLengths[0]);
        Assert.Equal(1, dragStarts);
    }

    [Fact]
    public void AWarmSwipeAndItsReportsAllocateNothing()
    {
        // Room enough in the fixture's own lists, so only the reader is measured.
        dragEnds.Capacity = 16;
        // A list that outgrows its capacity allocates a new array, which would be counted against
        // the reader.
        dragUpdateLengths.Capacity = 256;
        var from = ScreenOf(new Vector3(0f, 0f, -6f));
        var to = ScreenOf(new Vector3(1f, 0f, -2f));
        // The warm-up run: one-time costs such as compiling methods on first use fall here, before
        // the measurement.
        host.Drag(from, to, 0.2f);

        // Counts this thread's allocations only, so tests running in parallel do not disturb the
        // figure.
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Drag(from, to, 0.2f);
        // Kept inside the measured stretch so that asking for the drag is covered too. The finger
        // is up by now, so the answer is null.
        var held = touch.GetDragInput();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        Assert.Null(held);
        Assert.Equal(2, dragEnds.Count);
        Assert.Equal(dragEnds[0].worldEndPosition, dragEnds[1].worldEndPosition);
    }

    /// <summary>
    /// A press that has not moved past the threshold is no drag yet, so GetDragInput answers null.
    /// After that, every frame reports an update, even with the finger at rest: three frames add
    /// three.
    /// </summary>
    [Fact]
    public void AHeldFingerKeepsReportingTheDragWhileItRests()
    {
        var start = ScreenOf(new Vector3(0f, 0f, -5f));
        host.Input.PressPointer(start);
        host.Frame();
        Assert.Null(touch.GetDragInput());

        host.Input.MovePointer(start + new Vector2(0f, 300f));
        host.Frame();
        var updates = dragUpdateLengths.Count;
        host.Frames(3);

        Assert.Equal(updates + 3, dragUpdateLengths.Count);
        var held = touch.GetDragInput();
        Assert.NotNull(held);
        Assert.Equal(300f, held!.Value.length, 2);

        // What was handed out is the reader's own: the finger moving on changes only later answers.
        host.Input.MovePointer(start + new Vector2(0f, 400f));
        host.Frame();
        Assert.Equal(300f, held.Value.length, 2);
        Assert.Equal(400f, touch.GetDragInput()!.Value.length, 2);
        Assert.Empty(dragEnds);
    }

    /// <summary>
    /// A tap that hits no floor is dropped, as it has no position to report. A drag is still
    /// reported, with a zero start, and its end is located on the court as usual.
    /// </summary>
    [Fact]
    public void ATapOffTheCourtRaisesNothingAndADragStartedOffItHasAZeroStart()
    {
        // Straight up from the camera's view: the sky.
        var sky = new Vector2(540f, 1900f);
        host.Tap(sky);
        Assert.Empty(taps);

        host.Drag(sky, ScreenOf(new Vector3(0f, 0f, -4f)), 0.2f);

        var drag = Assert.Single(dragEnds);
        Assert.Equal(Vector3.Zero, drag.worldStartPosition);
        Assert.Equal(-4f, drag.worldEndPosition.Z, 2);
    }

    /// <summary>
    /// Z 60 is far past the court's edge at 12, so no collider is there to hit. The end has to come
    /// from where the ray crosses the floor's plane, and the drag read while held must agree with
    /// the one reported on release.
    /// </summary>
    [Fact]
    public void ASwipeEndingBeyondTheCourtEndsWhereItsRayMeetsTheFloorHeldOrReleased()
    {
        // Near the top of the screen, past the far end of the court box.
        var beyond = new Vector3(3f, 0f, 60f);
        var end = ScreenOf(beyond);
        // Guards the set-up: the end must lie in the top fifth of the screen, above pixel 1536.
        Assert.True(end.Y > 1920f * 0.8f, end.ToString());
        host.Input.PressPointer(ScreenOf(new Vector3(0f, 0f, -6f)));
        host.Frame();
        host.Input.MovePointer(end);
        host.Frame();

        var held = touch.GetDragInput();
        host.Input.ReleasePointer(end);
        host.Frame();

        var released = Assert.Single(dragEnds);
        foreach (var drag in new[] { held!.Value, released })
        {
            Assert.Equal(beyond.X, drag.worldEndPosition.X, 2);
            Assert.Equal(0f, drag.worldEndPosition.Y, 4);
            Assert.Equal(beyond.Z, drag.worldEndPosition.Z, 2);
        }
    }

    /// <summary>
    /// This ray never comes down to the floor, so there is no exact end to compare. What must hold
    /// is the heading: on the floor plane, beyond the far edge at 12, and to the right, since pixel
    /// 900 is right of the centre at 540.
    /// </summary>
    [Fact]
    public void ASwipeEndingInTheSkyKeepsItsHeadingAlongTheFloor()
    {
        var sky = new Vector2(900f, 1900f);
        host.Drag(ScreenOf(new Vector3(0f, 0f, -6f)), sky, 0.2f);

        var drag = Assert.Single(dragEnds);
        Assert.Equal(0f, drag.worldEndPosition.Y);
        Assert.True(drag.worldEndPosition.Z > 12f);
        Assert.True(drag.worldEndPosition.X > 0f);
    }

    /// <summary>
    /// The factor is the reference height over the screen height, 1920 / 1280 = 1.5, which turns
    /// (100, 200) into (150, 300).
    /// </summary>
    [Fact]
    public void CanvasUnitsFollowTheReferenceHeightWithoutAWindowManager()
    {
        // Discards the world built by the constructor, so this test uses its own host and reader
        // instead of the fields.
        World.Reset();
        var small = new HeadlessHost(screenWidth: 720, screenHeight: 1280);
        var reader = new GameObject("Input").AddComponent<TouchInput>();
        small.Frame();

        Assert.Equal(1.5f, reader.GetHeightAdjustedScreenMultiplier(), 5);
        Assert.Equal(new Vector2(150f, 300f), reader.GetCanvasScaledPosition(new Vector2(100f, 200f)));
    }

    /// <summary>
    /// The button covers the bottom left 300 by 300 pixels. Both touches start on it, and the drag
    /// leaves it for height 900, so it is the start of a touch that decides, not where it goes.
    /// </summary>
    [Fact]
    public void APressThatStartsOverTheInterfaceIsNotFollowed()
    {
        var canvas = UiBuilder.CreateCanvas("Hud", new Vector2(1080f, 1920f));
        UiBuilder.AddImage(UiBuilder.Create(canvas.Transform, "Button", UiBuilder.BottomLeft, new Vector2(0f, 0f), new Vector2(300f, 300f)));
        UiBuilder.CreateEventSystem();
        host.Frame();

        host.Tap(new Vector2(100f, 100f));
        host.Drag(new Vector2(150f, 150f), new Vector2(150f, 900f), 0.2f);

        Assert.Empty(taps);
        Assert.Empty(dragEnds);
        Assert.False(touch.IsTracking);
    }

    /// <summary>
    /// Unlike the drag line test, the reader is back on before the finger lifts. The release then
    /// belongs to no followed touch and must give neither a drag nor a tap.
    /// </summary>
    [Fact]
    public void ASwitchedOffReaderForgetsTheTouchItWasFollowing()
    {
        var start = ScreenOf(new Vector3(0f, 0f, -5f));
        host.Input.PressPointer(start);
        host.Frame();
        host.Input.MovePointer(start + new Vector2(0f, 300f));
        host.Frame();
        Assert.True(touch.IsTracking);

        touch.Enabled = false;
        host.Frame();
        touch.Enabled = true;
        host.Input.ReleasePointer(start + new Vector2(0f, 300f));
        host.Frame();

        Assert.Empty(dragEnds);
        Assert.Empty(taps);
    }

    /// <summary>
    /// inputEnabled is a separate switch: the component itself stays enabled and merely ignores the
    /// pointer.
    /// </summary>
    [Fact]
    public void WithInputOffNothingIsRead()
    {
        touch.inputEnabled = false;
        host.Tap(ScreenOf(new Vector3(0f, 0f, -5f)));
        Assert.Empty(taps);
    }

    /// <summary>
    /// The value is (length - 200) / (600 - 200), held between 0 and 1: 400 gives 200 / 400 = 0.5,
    /// while 150 would be negative and gives 0.
    /// </summary>
    [Theory]
    [InlineData(150f, 0f)]
    [InlineData(200f, 0f)]
    [InlineData(400f, 0.5f)]
    [InlineData(600f, 1f)]
    [InlineData(900f, 1f)]
    public void SwipeLengthsMapOnto0To1BetweenTheShortestAndLongestShot(float length, float expected)
    {
        var settings = new TouchInputSettings { minSwipeLength = 200f, maxSwipeLength = 600f };
        Assert.Equal(expected, settings.GetNormalizedSwipeLength(length), 5);
    }

    /// <summary>
    /// The speed is first mapped to 0 to 1 and then looked up on both curves: 1100 gives 1000 /
    /// 2000 = 0.5, so 0.5 + 0.5 * 1 = 1 for speed and 0.5 * 2 = 1 for height. 5000 is held at 1 and
    /// gives the same as 2100.
    /// </summary>
    [Theory]
    [InlineData(50f, 0.5f, 0f)]
    [InlineData(100f, 0.5f, 0f)]
    [InlineData(1100f, 1.0f, 1f)]
    [InlineData(2100f, 1.5f, 2f)]
    [InlineData(5000f, 1.5f, 2f)]
    public void SwipeSpeedsPickTheShotSpeedAndArcFromTheCurves(float speed, float speedMultiplier, float heightAddition)
    {
        var settings = new TouchInputSettings
        {
            minSwipeSpeed = 100f,
            maxSwipeSpeed = 2100f,
            normalizedSwipeSpeedToSpeedMultiplierCurve = AnimationCurve.Linear(0f, 0.5f, 1f, 1.5f),
            normalizedSwipeSpeedToHeightAdditionCurve = AnimationCurve.Linear(0f, 0f, 1f, 2f),
        };

        Assert.Equal(speedMultiplier, settings.GetSpeedMultiplier(speed), 4);
        Assert.Equal(heightAddition, settings.GetHeightAddition(speed), 4);
        // The lowest multiplier is the curve's value at 0, the one that 100 and slower swipes get.
        Assert.Equal(0.5f, settings.GetMinSpeedMultiplier());
    }
}
