/*
 * Checks how pointer input finds its way to UI elements: hit testing, clicks, drags, hover,
 * selection and masking. The fixture supplies a host, a root canvas and an event system, and its
 * buttons append their names to the shared clicks list, so the list shows who was clicked and in
 * what order. Input calls only change the pointer; events are dispatched when the host runs a
 * frame, which Tap and Drag do themselves and the step-by-step tests do by hand.
 */
using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Logging;
using OstrelVolley.Engine.Tests.Hosting;
using OstrelVolley.Engine.UI;

namespace OstrelVolley.Engine.Tests.UI;

/// <summary>
/// xUnit runs the tests of one collection one after another, which matters here because a test
/// swaps the global log sinks.
/// </summary>
[Collection(AllocationCountingCollection.Name)]
public class EventSystemTests
{
    private readonly UiFixture ui = new();
    private readonly List<string> clicks = new();

    [Fact]
    public void TheTopmostOfOverlappingButtonsGetsTheClickBySiblingOrderThenCanvasOrder()
    {
        var a = ui.Button("a", 100, 100, 200, 100, clicks);
        ui.Button("b", 150, 120, 200, 100, clicks);

        // (200, 150) lies in both rectangles and b, the later sibling, is on top.
        ui.Host.Tap(new Vector2(200, 150));
        ui.Host.Tap(new Vector2(120, 110)); // only a is there
        Assert.Equal(new[] { "b", "a" }, clicks);

        clicks.Clear();
        a.Transform.SetAsLastSibling();
        ui.Host.Tap(new Vector2(200, 150));
        Assert.Equal(new[] { "a" }, clicks);

        // A second canvas below the first gets nothing until its sort order lifts it on top.
        var overlay = UiBuilder.CreateCanvas("overlay", new Vector2(720, 1280), sortOrder: -1);
        ui.Button("c", 0, 0, 720, 1280, clicks, overlay.RectTransform);
        clicks.Clear();
        // Button c fills its canvas, but sort order -1 puts that canvas below the fixture's, so a
        // still wins; at 5 the same tap reaches c.
        ui.Host.Tap(new Vector2(200, 150));
        overlay.SortOrder = 5;
        ui.Host.Tap(new Vector2(200, 150));
        Assert.Equal(new[] { "a", "c" }, clicks);
    }

    [Fact]
    public void AHitOnAChildGraphicGoesToTheNearestAncestorThatHandlesIt()
    {
        // The icon is itself a raycast target but handles no clicks, so the hit climbs to the
        // button that holds it.
        var button = ui.Button("button", 100, 100, 300, 100, clicks);
        var icon = UiBuilder.AddImage(UiBuilder.Create(button.RectTransformOf(), "icon", UiBuilder.Left, new Vector2(10, 0), new Vector2(60, 60)));

        ui.Host.Tap(icon.GetCanvasRect().Center);
        Assert.Equal(new[] { "button" }, clicks);
    }

    /// <summary>
    /// Two buttons share one rectangle, with top inside a holder above bottom. In the first four
    /// rows top is missed by the raycast and bottom gets the click. A non-interactable top is still
    /// hit, so it swallows the click and neither reacts.
    /// </summary>
    [Theory]
    [InlineData("graphic disabled", false, true)]
    [InlineData("no raycast target", false, true)]
    [InlineData("object inactive", false, true)]
    [InlineData("group lets raycasts through", false, true)]
    [InlineData("not interactable", false, false)]
    [InlineData("group not interactable", false, false)]
    [InlineData("group ignores a blocking parent", true, false)]
    public void DisabledTransparentAndNonInteractableButtonsAreIgnoredOrBlock(string condition, bool topClicked, bool bottomClicked)
    {
        ui.Button("bottom", 100, 100, 200, 200, clicks);
        var holder = UiBuilder.Stretched(ui.Root, "holder");
        var top = ui.Button("top", 100, 100, 200, 200, clicks, holder);
        var image = (Image)top.TargetGraphic!;
        switch (condition)
        {
            case "graphic disabled": image.Enabled = false; break;
            case "no raycast target": image.RaycastTarget = false; break;
            case "object inactive": top.GameObject.SetActive(false); break;
            case "group lets raycasts through": holder.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false; break;
            case "not interactable": top.Interactable = false; break;
            case "group not interactable": holder.GameObject.AddComponent<CanvasGroup>().Interactable = false; break;
            case "group ignores a blocking parent":
                holder.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
                // The holder's group alone would let the tap through to bottom. Ignoring parent
                // groups cuts top off from that setting, so its own group, which blocks by
                // default, decides.
                var own = top.GameObject.AddComponent<CanvasGroup>();
                own.IgnoreParentGroups = true;
                break;
        }

        ui.Host.Tap(new Vector2(200, 200));

        Assert.Equal(topClicked, clicks.Contains("top"));
        Assert.Equal(bottomClicked, clicks.Contains("bottom"));
    }

    /// <summary>
    /// The threshold of 10 is inclusive: 9.9 still clicks and 10 already counts as a drag. The
    /// pointer stays inside the button throughout, so distance alone decides.
    /// </summary>
    [Theory]
    [InlineData(5f, true)]
    [InlineData(9.9f, true)]
    [InlineData(10f, false)]
    [InlineData(40f, false)]
    public void APressMovedPastTheDragThresholdIsNoClick(float distance, bool clicked)
    {
        ui.Button("b", 100, 100, 300, 300, clicks);
        ui.Host.Drag(new Vector2(200, 200), new Vector2(200 + distance, 200), 0.1f);
        Assert.Equal(clicked, clicks.Count == 1);
    }

    [Fact]
    public void PressingOnOneButtonAndReleasingOnAnotherClicksNeither()
    {
        ui.Button("a", 0, 0, 100, 100, clicks);
        ui.Button("b", 0, 100, 100, 100, clicks);
        // Raises the threshold far above the 100 units moved, so that the change of target, not a
        // drag, is what prevents the click.
        ui.Events.DragThreshold = 1000;
        ui.Host.Drag(new Vector2(50, 50), new Vector2(50, 150), 0.1f);
        Assert.Empty(clicks);
    }

    [Fact]
    public void ADragGoesToTheNearestDragHandlerAndReleasesThePressedButtonUnderIt()
    {
        // The image makes the area hittable, and the button lies inside it. As the button handles
        // no drags, the drag climbs to the recorder on the area.
        var area = ui.Box("area", 0, 0, 720, 1280);
        UiBuilder.AddImage(area);
        var recorder = area.GameObject.AddComponent<DragRecorder>();
        var button = ui.Button("b", 100, 100, 200, 200, clicks, area);
        var states = new List<SelectionState>();

        ui.Host.Input.PressPointer(new Vector2(150, 150));
        ui.Host.Frame();
        states.Add(button.CurrentState);
        ui.Host.Input.MovePointer(new Vector2(150, 155));
        ui.Host.Frame();
        Assert.Empty(recorder.Events); // the press went to the button; no drag yet
        // 25 units from the press crosses the threshold, so this frame sends both begin and the
        // first drag, and the button loses its pressed state though the pointer is still over it.
        ui.Host.Input.MovePointer(new Vector2(150, 175));
        ui.Host.Frame();
        states.Add(button.CurrentState);
        ui.Host.Input.MovePointer(new Vector2(150, 200));
        ui.Host.Frame();
        ui.Host.Input.ReleasePointer(new Vector2(150, 200));
        ui.Host.Frame();

        Assert.Equal(SelectionState.Pressed, states[0]);
        Assert.NotEqual(SelectionState.Pressed, states[1]);
        // Begin reports where the press happened, not where the threshold was crossed. The release
        // adds no third drag because the pointer had not moved since the last frame.
        Assert.Equal("begin@(150, 150),drag,drag,end", string.Join(",", recorder.Events));
        Assert.Empty(clicks);
    }

    [Fact]
    public void PointerOverUiCountsOnlyRaycastTargetsAndTracksPressesBegunOnThem()
    {
        ui.Button("b", 100, 100, 200, 200, clicks);
        var label = UiBuilder.AddLabel(ui.Box("label", 400, 400, 200, 100), "score");
        Assert.False(label.RaycastTarget);

        // No frame runs before these checks, so the property has to answer from the pointer's
        // present position.
        ui.Host.Input.MovePointer(new Vector2(150, 150));
        Assert.True(ui.Events.IsPointerOverUi);
        ui.Host.Input.MovePointer(new Vector2(450, 450));
        Assert.False(ui.Events.IsPointerOverUi);
        ui.Host.Input.MovePointer(new Vector2(600, 50));
        Assert.False(ui.Events.IsPointerOverUi);

        ui.Host.Input.PressPointer(new Vector2(150, 150));
        ui.Host.Frame();
        // A press belongs to the UI by where it began: moving off clears the hover answer, but the
        // press answer holds until the release is processed.
        ui.Host.Input.MovePointer(new Vector2(600, 50));
        ui.Host.Frame();
        Assert.False(ui.Events.IsPointerOverUi);
        Assert.True(ui.Events.IsPressOverUi);
        ui.Host.Input.ReleasePointer(new Vector2(600, 50));
        ui.Host.Frame();
        Assert.False(ui.Events.IsPressOverUi);
        Assert.Same(ui.Events, EventSystem.Current);
    }

    [Fact]
    public void ARectMaskKeepsClippedChildrenFromBeingHit()
    {
        var viewport = ui.Box("viewport", 100, 100, 200, 200);
        viewport.GameObject.AddComponent<RectMask>();
        ui.Button("inside", 0, 0, 200, 100, clicks, viewport);
        // The viewport covers y 100 to 300, while this button lands at 350 to 450, so the tap at y
        // = 400 is within its rectangle but clipped away.
        ui.Button("outside", 0, 250, 200, 100, clicks, viewport);

        ui.Host.Tap(new Vector2(150, 150));
        ui.Host.Tap(new Vector2(150, 400));
        Assert.Equal(new[] { "inside" }, clicks);
    }

    [Fact]
    public void HoverHighlightsAndAPressSelectsUntilSomethingElseIsPressed()
    {
        var button = ui.Button("b", 100, 100, 200, 200, clicks);
        ui.Host.Input.MovePointer(new Vector2(150, 150));
        ui.Host.Frame();
        Assert.Equal(SelectionState.Highlighted, button.CurrentState);

        ui.Host.Tap(new Vector2(150, 150));
        Assert.Same(button, ui.Events.Selected);
        // Hover hides selection in the reported state, so the pointer has to leave before Selected
        // shows.
        ui.Host.Input.MovePointer(new Vector2(600, 600));
        ui.Host.Frame();
        Assert.Equal(SelectionState.Selected, button.CurrentState);

        ui.Host.Tap(new Vector2(600, 600));
        Assert.Null(ui.Events.Selected);
        Assert.Equal(SelectionState.Normal, button.CurrentState);
    }

    [Fact]
    public void AListenerThatThrowsIsReportedAndTheOthersStillRun()
    {
        var button = ui.Button("b", 100, 100, 200, 200, clicks);
        // The throwing listener sits between two others: the later one must still run, and the
        // exception is collected by the world instead of reaching Tap.
        button.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        button.OnClick.AddListener(() => clicks.Add("after"));

        ui.Host.Tap(new Vector2(150, 150));

        Assert.Equal(new[] { "b", "after" }, clicks);
        Assert.Contains(ui.Host.World.UncaughtExceptions, e => e.Message == "boom");
    }

    [Fact]
    public void OnlyOneEventSystemHandlesInput()
    {
        var sink = new CapturingLogSink();
        // Installed before the second system is created so that its warning is captured. The sinks
        // are global, hence the finally block that puts a console sink back even when an assertion
        // fails.
        Log.SetSinks(sink);
        try
        {
            UiBuilder.CreateEventSystem("second");
            ui.Button("b", 100, 100, 200, 200, clicks);

            ui.Host.Tap(new Vector2(150, 150));

            // A single entry shows that the tap was not dispatched a second time by the other
            // system.
            Assert.Equal(new[] { "b" }, clicks);
            Assert.Same(ui.Events, EventSystem.Current);
            Assert.True(sink.Contains(LogLevel.Warning, "A second event system (second) is ignored; EventSystem handles input"));
        }
        finally
        {
            Log.SetSinks(new ConsoleLogSink());
        }
    }

    /// <summary>
    /// Builds 20 rows at a pitch of 150, which fill the 3000 unit content of a 1280 unit view, so
    /// the drags really scroll. The listeners clear the list instead of adding to it, as growing it
    /// would itself allocate.
    /// </summary>
    [Fact]
    public void FramesOfHoveringTappingDraggingAndScrollingAllocateNothingOnceWarm()
    {
        var scroll = UiBuilder.AddScrollView(ui.Box("list", 0, 0, 720, 1280));
        scroll.Content!.SizeDelta = new Vector2(0, 3000);
        for (var i = 0; i < 20; i++)
        {
            var row = UiBuilder.Create(scroll.Content, $"row{i}", UiBuilder.TopLeft, new Vector2(1, 1), new Vector2(0, -150 * i), new Vector2(0, 140), UiBuilder.TopLeft);
            UiBuilder.AddButton(row, $"<b>Row</b> {i}").OnClick.AddListener(() => clicks.Clear());
        }

        void Session()
        {
            for (var i = 0; i < 30; i++)
            {
                ui.Host.Input.MovePointer(new Vector2(100 + i * 10, 100 + i * 30));
                ui.Host.Frame();
            }

            ui.Host.Tap(new Vector2(300, 1200));
            ui.Host.Drag(new Vector2(300, 300), new Vector2(300, 900), 0.3f);
            ui.Host.Drag(new Vector2(300, 900), new Vector2(300, 200), 0.3f);
            ui.Host.Input.Scroll(new Vector2(0, -2));
            ui.Host.Frames(30);
        }

        // The first run pays for one-time costs such as filled caches and grown buffers. The
        // counter covers the current thread only, so the measured work has to run on it.
        Session();
        var before = GC.GetAllocatedBytesForCurrentThread();
        Session();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// Records the drag callbacks as text in arrival order, so a whole gesture can be compared as
    /// one string; whole-number coordinates keep that text free of decimal separators.
    /// </summary>
    private sealed class DragRecorder : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public List<string> Events { get; } = new();

        public void OnBeginDrag(PointerEventData eventData) => Events.Add($"begin@({eventData.PressPosition.X}, {eventData.PressPosition.Y})");

        public void OnDrag(PointerEventData eventData) => Events.Add("drag");

        public void OnEndDrag(PointerEventData eventData) => Events.Add("end");
    }
}

internal static class SelectableTestExtensions
{
    /// <summary>
    /// The cast throws for a component whose object has a plain transform, so this is for UI
    /// objects only.
    /// </summary>
    public static RectTransform RectTransformOf(this Component component) => (RectTransform)component.Transform;
}
