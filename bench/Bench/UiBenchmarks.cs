using BenchmarkDotNet.Attributes;
using OstrelVolley.Engine.Hosting;
using OstrelVolley.Engine.UI;

namespace OstrelVolley.Bench;

/// <summary>
/// One frame of pointer events over a menu-sized interface: 50 buttons (an image and a label
/// each, 100 graphics) on a 1080x1920 canvas, the pointer moving across them every frame.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class UiBenchmarks
{
    private const int Path = 240;
    private HeadlessHost host = null!;
    private EventSystem events = null!;
    private Vector2[] positions = null!;
    private int step;
    private int clicks;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(screenWidth: 1080, screenHeight: 1920);
        var canvas = UiBuilder.CreateCanvas("Canvas", new Vector2(1080, 1920));
        events = UiBuilder.CreateEventSystem();
        var panel = UiBuilder.Stretched(canvas.RectTransform, "Panel", 40, 40, 40, 40);
        for (var row = 0; row < 10; row++)
        {
            for (var column = 0; column < 5; column++)
            {
                var rt = UiBuilder.Create(panel, $"Button {row}-{column}", UiBuilder.BottomLeft, new Vector2(20 + column * 200, 20 + row * 180), new Vector2(180, 160));
                UiBuilder.AddButton(rt, $"<color=#FFD700>{row * 5 + column}</color> pts").OnClick.AddListener(() => clicks++);
            }
        }

        positions = new Vector2[Path];
        for (var i = 0; i < Path; i++)
        {
            var t = i / (float)Path * MathF.Tau;
            positions[i] = new Vector2(540 + 450 * MathF.Cos(t), 960 + 850 * MathF.Sin(3 * t));
        }

        host.Frames(Path);
    }

    /// <summary>The event system's own work: hit test, hover changes, press handling.</summary>
    [Benchmark]
    public bool EventSystemFrame()
    {
        host.Input.MovePointer(positions[step++ % Path]);
        events.Process();
        return events.IsPointerOverUi;
    }

    /// <summary>A whole world frame: events plus the buttons' state updates.</summary>
    [Benchmark]
    public void WorldFrame()
    {
        host.Input.MovePointer(positions[step++ % Path]);
        host.Frame();
    }
}
