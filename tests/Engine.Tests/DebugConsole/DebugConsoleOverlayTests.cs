/*
 * Drives the on-screen debug console the way a player would, with key presses, typed text and taps
 * fed through a HeadlessHost of 720 by 1280. The constructor routes the log to a capturing sink,
 * creates the UI event system, registers one command and builds the overlay on a DebugConsole; the
 * tests then step frames and inspect the overlay, the UI draw list and the console's history.
 * Input takes effect through frames, so a test must step the host before asserting. The log sinks
 * are global, which is why Dispose sets them back.
 */
using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.DebugConsole;
using OstrelVolley.Engine.Hosting;
using OstrelVolley.Engine.Input;
using OstrelVolley.Engine.Logging;
using OstrelVolley.Engine.UI;
using DevConsole = OstrelVolley.Engine.DebugConsole.DebugConsole;

namespace OstrelVolley.Engine.Tests.DebugConsole;

public sealed class DebugConsoleOverlayTests : IDisposable
{
    private readonly CapturingLogSink log = new();
    private readonly HeadlessHost host = new(screenWidth: 720, screenHeight: 1280);
    private readonly DevConsole console = new();
    private readonly DebugConsoleOverlay overlay;
    private readonly List<int> added = new();

    public DebugConsoleOverlayTests()
    {
        // Sinks are set before the overlay is created. The tests never add the console as a sink
        // themselves, yet later log lines reach it, so that link is made along with the overlay.
        Log.SetSinks(log);
        UiBuilder.CreateEventSystem();
        console.Register("Add", new Action<int>(value => added.Add(value)));
        overlay = DebugConsoleOverlay.Create(console, new Vector2(720, 1280));
        host.Frame();
    }

    /// <summary>
    /// The sinks outlive this instance, so later logging must not keep going to its capturing sink.
    /// </summary>
    public void Dispose() => Log.SetSinks(new ConsoleLogSink());

    [Fact]
    public void ItStartsHiddenAndTheKeyWorksOnlyOnceItIsAvailable()
    {
        Assert.False(overlay.IsVisible);
        // Looks at what would be drawn, because a flag alone would not prove that the panel is off
        // the screen.
        Assert.DoesNotContain(DrawItems(), item => item.Graphic.GameObject == overlay.Panel.GameObject);

        host.PressKey(Key.Console);
        Assert.False(overlay.IsVisible);

        overlay.IsAvailable = true;
        host.PressKey(Key.Console);
        Assert.True(overlay.IsVisible);
        Assert.True(overlay.InputField.IsFocused);
        Assert.Contains(DrawItems(), item => item.Graphic.GameObject == overlay.Panel.GameObject);

        // The same key closes the overlay, and the field must give up focus so later typing does
        // not go into a hidden input.
        host.PressKey(Key.Console);
        Assert.False(overlay.IsVisible);
        Assert.False(overlay.InputField.IsFocused);
    }

    [Fact]
    public void TheCloseButtonHidesItAndPressesOnThePanelStayOnIt()
    {
        overlay.Show();
        host.Frame();
        var events = OstrelVolley.Engine.UI.EventSystem.Current!;

        var field = (RectTransform)overlay.InputField.Transform;
        var close = ((RectTransform)overlay.CloseButton.Transform).GetScreenRect();
        Assert.False(field.GetScreenRect().Overlaps(close));
        // A ray at the centre of the log view must hit something inside the panel, which shows
        // that presses there do not fall through to what lies behind.
        Assert.True(events.Raycast(overlay.LogView.Viewport!.GetScreenRect().Center)!.Transform.IsChildOf(overlay.Panel));

        host.Tap(close.Center);

        Assert.False(overlay.IsVisible);
        // With the overlay closed, this point hits nothing, so a hidden panel does not block
        // pointer input.
        Assert.Null(events.Raycast(new Vector2(360, 1100)));
    }

    [Fact]
    public void EnterRunsTheTypedLineAndTheFieldStaysReadyForTheNext()
    {
        overlay.IsAvailable = true;
        host.PressKey(Key.Console);

        // The console key's own character is typed in the same frame on a keyboard.
        Type("`Add 4");
        host.PressKey(Key.Enter);
        Type("Add x");
        host.PressKey(Key.Enter);

        // "Add x" fails to parse as an int, so just the 4 arrives, yet the failed line is kept in
        // the history for correction. The leading backtick is gone from the first line.
        Assert.Equal(new[] { 4 }, added);
        Assert.Equal(string.Empty, overlay.InputField.Text);
        Assert.True(overlay.InputField.IsFocused);
        Assert.Equal(new[] { "Add 4", "Add x" }, console.History);

        // Labels that are not active are skipped, since they show no line.
        var shown = overlay.LineLabels.Where(l => l.GameObject.ActiveSelf).Select(l => l.Text).ToArray();
        Assert.Equal(new[] { "> Add 4", "> Add x", "Add: argument value must be an int, got \"x\". Usage: Add value:int" }, shown);
        // Label 0 is an echoed command and label 2 an error, and they must differ in colour.
        Assert.NotEqual(overlay.LineLabels[0].Color, overlay.LineLabels[2].Color);
    }

    [Fact]
    public void UpAndDownWalkThroughTheLinesTypedBefore()
    {
        overlay.IsAvailable = true;
        overlay.Show();
        overlay.Submit("Add 1");
        overlay.Submit("Add 2");
        host.Frame();
        Type("draft");

        host.PressKey(Key.Up);
        Assert.Equal("Add 2", overlay.InputField.Text);
        host.PressKey(Key.Up);
        // A second step past the oldest line has no effect, so the field stays on "Add 1".
        host.PressKey(Key.Up);
        Assert.Equal("Add 1", overlay.InputField.Text);
        host.PressKey(Key.Down);
        Assert.Equal("Add 2", overlay.InputField.Text);
        // Going down past the newest line brings back the unfinished text that was in the field
        // before the first Up.
        host.PressKey(Key.Down);
        Assert.Equal("draft", overlay.InputField.Text);
    }

    [Fact]
    public void LinesLoggedWhileHiddenAreThereWhenItOpensAndTheViewEndsOnTheNewest()
    {
        for (var i = 0; i < 60; i++)
        {
            Log.Warning("line " + i);
        }

        host.Frame();
        // Labels are not built while the overlay is hidden; the console holds the lines until it
        // opens.
        Assert.Empty(overlay.LineLabels);

        overlay.Show();
        host.Frame();

        Assert.Equal(60, overlay.LineLabels.Count);
        Assert.Equal("line 59", overlay.LineLabels[^1].Text);
        // A vertical position of 0 is the bottom of the scroll range, where the newest line is.
        Assert.Equal(0f, overlay.LogView.VerticalNormalizedPosition, 3);
        var view = overlay.LogView.Viewport!.GetCanvasRect();
        Assert.True(view.Contains(overlay.LineLabels[^1].RectTransform.GetCanvasRect().Center));
        Assert.False(view.Contains(overlay.LineLabels[0].RectTransform.GetCanvasRect().Center));

        // Destroying the overlay must also detach the console from the log, which the line logged
        // a frame later proves by not arriving.
        EngineObject.Destroy(overlay.GameObject);
        host.Frame();
        Log.Info("after");
        Assert.DoesNotContain(console.Lines, l => l.Text == "after");
    }

    /// <summary>
    /// Queues the text as input and runs a frame so that the focused field receives it.
    /// </summary>
    private void Type(string text)
    {
        host.Input.TypeText(text);
        host.Frame();
    }

    private static List<UiDrawItem> DrawItems()
    {
        var items = new List<UiDrawItem>();
        OstrelVolley.Engine.UI.UiDrawList.Collect(items);
        return items;
    }
}
