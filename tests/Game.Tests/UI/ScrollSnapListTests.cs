/*
 * Drives a ScrollSnapList of five cards through simulated pointer, wheel and code input, and
 * checks where it comes to rest and which events it raises. xUnit builds a fresh instance for each
 * test case, so the host, list and event log start anew. The constructor lays out the list,
 * subscribes the log and runs one frame. Tests then queue input on the host, advance frames so the
 * list reacts, let it settle, and compare the position and the logged strings.
 */
using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Hosting;
using OstrelVolley.Engine.Mathematics;
using OstrelVolley.Engine.Resources;
using OstrelVolley.Engine.UI;
using OstrelVolley.Game.UI;

namespace OstrelVolley.Game.Tests.UI;

public sealed class ScrollSnapListTests
{
    /// <summary>
    /// The second lambda supplies a RectTransform, which the cast in the first one relies on.
    /// </summary>
    private static readonly ObjectTemplate Card = new("Card", go => UiBuilder.AddImage((RectTransform)go.Transform, null, Color.White), static () => new RectTransform());

    private readonly HeadlessHost host = new();
    private readonly ScrollSnapList list;
    private readonly List<string> events = new();

    public ScrollSnapListTests()
    {
        // The list's hierarchy, including its content, is completed before this scope is disposed;
        // cards are added only afterwards.
        using (World.Current.BeginConstruction())
        {
            var canvas = UiBuilder.CreateCanvas("Canvas", new Vector2(1080f, 1920f));
            UiBuilder.CreateEventSystem();
            var rect = UiBuilder.Create(canvas.RectTransform, "List", new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(0f, 900f));
            rect.GameObject.AddComponent<RectMask>();
            UiBuilder.AddImage(rect, null, Color.Clear);
            list = rect.GameObject.AddComponent<ScrollSnapList>();
            list.content = UiBuilder.Create(rect, "Content", UiBuilder.Center, Vector2.Zero, Vector2.One);
        }

        for (var i = 0; i < 5; i++)
        {
            list.AddToBack(Card);
        }

        // Card 2 is the middle of five, leaving two cards on either side. The handlers are
        // attached before the first frame, so any event raised while starting up would land in the
        // log.
        list.StartingPanel = 2;
        list.SelectionChanging += i => events.Add("selecting " + i);
        list.Centering += (c, s) => events.Add($"centering {c} {s}");
        list.Snapped += (c, s) => events.Add($"snapped {c} {s}");
        host.Frame();
    }

    private float ScreenMiddle => host.Input.ScreenSize.X / 2f;

    [Fact]
    public void TheListStartsOnItsStartingCardInTheMiddleWithoutEvents()
    {
        Assert.Equal(2f, list.Position);
        Assert.Equal(2, list.CurrentPanel);
        Assert.Empty(events);
        Assert.Equal(ScreenMiddle, list.Panels[2].GetScreenRect().Center.X, 2);
        Assert.Equal(1f, list.Panels[2].LocalScale.X);
        Assert.Equal(list.sideScale, list.Panels[3].LocalScale.X, 4);
    }

    /// <summary>
    /// Negative units drag left, towards higher indices. The two -150 rows cover the same distance:
    /// at 150 units per second the list falls back to card 2, while at 1875 it flicks on to card 3.
    /// </summary>
    [Theory]
    [InlineData(-400f, 1f, 3)]
    [InlineData(-150f, 1f, 2)]
    [InlineData(-150f, 0.08f, 3)]
    [InlineData(150f, 0.08f, 1)]
    [InlineData(900f, 1.2f, 1)]
    public void ADragSnapsToTheNearestCardOrFlicksToTheNextOne(float units, float seconds, int expected)
    {
        Drag(units, seconds);
        Settle();

        Assert.Equal(expected, list.CurrentPanel);
        Assert.Equal(expected, list.Position);
        Assert.Equal($"snapped {expected} {expected}", events[^1]);
        Assert.Contains($"centering {expected} {expected}", events);
        Assert.Equal(ScreenMiddle, list.Panels[expected].GetScreenRect().Center.X, 2);
    }

    [Fact]
    public void AQuickMoveHeldStillBeforeLettingGoIsNoFlick()
    {
        var from = MenuPointer.ScreenCentre(list);
        var to = from - new Vector2(100f, 0f);
        host.Input.PressPointer(from);
        host.Frame();
        for (var i = 1; i <= 4; i++)
        {
            host.Input.MovePointer(Vector2.Lerp(from, to, i / 4f));
            host.Frame();
        }

        // The pointer first travels 25 pixels a frame, then rests for 0.3 seconds. Letting go must
        // count the pause, not the earlier speed, so the list returns to card 2.
        host.Seconds(0.3f);
        host.Input.ReleasePointer(to);
        host.Frame();
        Settle();

        Assert.Equal(2, list.CurrentPanel);
    }

    [Fact]
    public void ASlowDragReportsEachCardItPassesThenWhereItGoesAndWhereItRests()
    {
        Drag(-800f, 1.5f);
        Settle();

        // The whole log is compared, so an extra or reordered event fails. Here "selecting" comes
        // first because the finger carries the list past the card before release picks a target.
        Assert.Equal(new[] { "selecting 3", "centering 3 3", "snapped 3 3" }, events);
    }

    [Fact]
    public void DraggingPastTheEndsMeetsResistanceAndSpringsBack()
    {
        list.JumpToPanel(0);
        var from = MenuPointer.ScreenCentre(list);
        host.Input.PressPointer(from);
        host.Frame();
        host.Input.MovePointer(from + new Vector2(600f, 0f));
        host.Frame();
        host.Input.MovePointer(from + new Vector2(601f, 0f));
        host.Frame();

        // Pulling right from card 0 takes the position below zero, but a 600 pixel pull may move
        // it by one card at most.
        Assert.InRange(list.Position, -1f, -0.2f);
        Assert.True(list.IsDragging);

        host.Input.ReleasePointer(from + new Vector2(601f, 0f));
        host.Frame();
        Settle();
        Assert.Equal(0f, list.Position);
    }

    [Theory]
    [InlineData(-1f, 3)]
    [InlineData(1f, 1)]
    public void TheWheelStepsOneCard(float notches, int expected)
    {
        host.Input.MovePointer(MenuPointer.ScreenCentre(list));
        host.Input.Scroll(new Vector2(0f, notches));
        host.Frame();
        Settle();

        Assert.Equal(expected, list.CurrentPanel);
        Assert.Equal($"snapped {expected} {expected}", events[^1]);
    }

    [Fact]
    public void TappingACardAtTheSideBringsItToTheMiddle()
    {
        var side = list.Panels[3].GetScreenRect();
        // Aims 20 pixels inside the left edge of card 3, the edge nearest the middle.
        host.Tap(new Vector2(side.x + 20f, side.Center.Y));
        Settle();

        Assert.Equal(3, list.CurrentPanel);

        // A tap on the card in the middle changes nothing.
        events.Clear();
        host.Tap(new Vector2(ScreenMiddle, side.Center.Y));
        Settle();
        Assert.Empty(events);
    }

    [Fact]
    public void GoingToTheCardItIsOnStillReportsTheSnap()
    {
        list.GoToPanel(2);
        host.Frame();

        Assert.Equal(new[] { "centering 2 2", "snapped 2 2" }, events);

        events.Clear();
        list.GoToPanel(99);
        Settle();
        Assert.Equal(4, list.CurrentPanel);
        // Index 99 ends up at 4, the last card. A move from code announces its target first, then
        // each card passed on the way, the reverse of a drag.
        Assert.Equal(new[] { "centering 4 4", "selecting 3", "selecting 4", "snapped 4 4" }, events);
    }

    /// <summary>
    /// With interactable off, drags, wheel and taps are all ignored. With only swipes off, the
    /// wheel is ignored too, but a tap still selects a side card.
    /// </summary>
    [Theory]
    [InlineData(false, true, false)]
    [InlineData(true, false, true)]
    public void SwitchedOffTheListIgnoresThePointerButStillMovesFromCode(bool interactable, bool swipes, bool tapsWork)
    {
        list.interactable = interactable;
        list.useSwipeGestures = swipes;

        Drag(-400f, 1f);
        host.Input.MovePointer(MenuPointer.ScreenCentre(list));
        host.Input.Scroll(new Vector2(0f, -1f));
        host.Frame();
        Settle();
        Assert.Equal(2f, list.Position);

        var side = list.Panels[1].GetScreenRect();
        host.Tap(new Vector2(side.x + side.width - 20f, side.Center.Y));
        Settle();
        Assert.Equal(tapsWork ? 1 : 2, list.CurrentPanel);

        list.GoToPanel(4);
        Settle();
        Assert.Equal(4, list.CurrentPanel);
    }

    [Fact]
    public void SwitchingInputOffMidDragSettlesOnTheNearestCard()
    {
        var from = MenuPointer.ScreenCentre(list);
        host.Input.PressPointer(from);
        host.Frame();
        host.Input.MovePointer(from - new Vector2(300f, 0f));
        host.Frame();
        host.Frame();
        // Input goes off while the pointer is still down, so the list must end the drag itself,
        // without waiting for the release.
        list.interactable = false;
        host.Frame();
        host.Input.ReleasePointer(from - new Vector2(300f, 0f));
        Settle();

        Assert.False(list.IsDragging);
        // No particular card is required, only that the list rests exactly on a whole one and
        // reported it last.
        Assert.Equal(list.CurrentPanel, list.Position);
        Assert.Equal($"snapped {list.CurrentPanel} {list.CurrentPanel}", events[^1]);
    }

    /// <summary>
    /// Converts canvas units to screen pixels: at a scale factor of 0.5, -400 units become -200
    /// pixels. Tests that call the host directly give pixels instead.
    /// </summary>
    private void Drag(float canvasUnits, float seconds) => host.Drag(MenuPointer.ScreenCentre(list), MenuPointer.ScreenCentre(list) + new Vector2(canvasUnits * ((RectTransform)list.Transform).ScaleFactor, 0f), seconds);

    /// <summary>
    /// Must outlast the snapping movement, since callers compare the position exactly.
    /// </summary>
    private void Settle() => host.Seconds(1.5f);
}
