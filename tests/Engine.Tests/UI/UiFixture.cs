using OstrelVolley.Engine.Hosting;
using OstrelVolley.Engine.UI;

namespace OstrelVolley.Engine.Tests.UI;

/// <summary>A headless world with a canvas of one unit per pixel (720x1280) and an event system.</summary>
internal sealed class UiFixture
{
    public UiFixture(float width = 720, float height = 1280)
    {
        Host = new HeadlessHost(screenWidth: width, screenHeight: height);
        Canvas = UiBuilder.CreateCanvas("Canvas", new Vector2(width, height));
        Events = UiBuilder.CreateEventSystem();
        Host.Frame();
    }

    public HeadlessHost Host { get; }

    public Canvas Canvas { get; }

    public EventSystem Events { get; }

    public RectTransform Root => Canvas.RectTransform;

    /// <summary>A rect with its lower-left corner at (x, y) on the canvas.</summary>
    public RectTransform Box(string name, float x, float y, float width, float height, RectTransform? parent = null) =>
        UiBuilder.Create(parent ?? Root, name, UiBuilder.BottomLeft, new Vector2(x, y), new Vector2(width, height));

    public Button Button(string name, float x, float y, float width, float height, List<string> clicks, RectTransform? parent = null)
    {
        var button = UiBuilder.AddButton(Box(name, x, y, width, height, parent));
        button.OnClick.AddListener(() => clicks.Add(name));
        return button;
    }
}
