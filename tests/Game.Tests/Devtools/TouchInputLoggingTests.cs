/*
 * Sends swipes through a headless host and checks the lines the touch reader logs once logging is
 * switched on from the debug console. The constructor resets the shared static state, starts the
 * host, builds a floor, a camera, the debug manager and the touch reader, and runs one frame
 * before the test body starts. Finished drags collect in a list through the reader's end event, so
 * the expected lines are built from the drag's own values. Dispose resets the shared state again
 * for later tests.
 */
using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Hosting;
using OstrelVolley.Engine.Logging;
using OstrelVolley.Engine.Physics;
using OstrelVolley.Engine.Rendering;
using OstrelVolley.Game.Devtools;
using OstrelVolley.Game.Framework;
using OstrelVolley.Game.Players;
using OstrelVolley.Game.UI;

namespace OstrelVolley.Game.Tests.Devtools;

/// <summary>The touch reader over a court floor with a debug manager beside it.</summary>
public sealed class TouchInputLoggingTests : IDisposable
{
    private readonly CapturingLogSink log = new();
    private readonly HeadlessHost host;
    private readonly DebugManager debug;
    private readonly List<DragInput> drags = new();

    public TouchInputLoggingTests()
    {
        MessageSystem.Reset();
        DebugConsoleUnlock.Reset();
        Layers.ResetToDefaults();
        GameLayers.Register();
        host = new HeadlessHost(screenWidth: 1080, screenHeight: 1920);
        Log.SetSinks(log);

        var floor = new GameObject("Floor") { Layer = GameLayers.Court };
        var box = floor.AddComponent<BoxCollider>();
        // Half of the height of 1 above a centre at -0.5 puts the floor's top face at y = 0.
        box.Center = new Vector3(0f, -0.5f, 0f);
        box.Size = new Vector3(16f, 1f, 24f);

        var cameraObject = new GameObject("Camera");
        cameraObject.Transform.Position = new Vector3(0f, 12f, -22f);
        // The direction is the camera position negated, so the view is aimed at the world origin.
        cameraObject.Transform.Rotation = Engine.Mathematics.Rotation.LookRotation(Vector3.Normalize(new Vector3(0f, -12f, 22f)));
        var camera = cameraObject.AddComponent<Camera>();

        debug = DebugManager.Initialize();
        var touch = new GameObject("Input").AddComponent<TouchInput>();
        touch.Initialize(20f, GameLayers.CourtMask, 100f, camera);
        touch.OnDragEnd += drags.Add;
        host.Frame();
    }

    public void Dispose()
    {
        World.Reset();
        Layers.ResetToDefaults();
        MessageSystem.Reset();
        DebugConsoleUnlock.Reset();
        Log.SetSinks(new ConsoleLogSink());
    }

    [Fact]
    public void WithTouchLoggingOnAFinishedSwipeLogsItsWorldPointsLengthDurationAndSpeed()
    {
        host.Drag(new Vector2(540f, 500f), new Vector2(640f, 900f), 0.25f);
        Assert.DoesNotContain(log.Entries, e => e.Text.StartsWith("Swipe", StringComparison.Ordinal));

        Assert.True(debug.Console!.Execute("Touch_LogInput true"));
        // Drops the lines written by the console command, since the comparison below covers the
        // whole list of info lines.
        log.Clear();
        host.Drag(new Vector2(540f, 500f), new Vector2(640f, 900f), 0.25f);

        var drag = drags[^1];
        Assert.Equal(2, drags.Count);
        Assert.Equal(
            new[]
            {
                "World start: " + drag.worldStartPosition + ", end: " + drag.worldEndPosition,
                "Swipe length: " + drag.length,
                "Swipe duration: " + drag.duration,
                "Swipe speed: " + drag.Speed,
            },
            log.Texts(LogLevel.Info));
        // The swipe moves 100 across and 400 up, about 412 pixels, just over the bound.
        Assert.True(drag.length > 400f);
        Assert.NotEqual(Vector3.Zero, drag.worldStartPosition);
    }
}
