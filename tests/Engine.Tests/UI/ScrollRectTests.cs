/*
 * Drives a vertical scroll view with simulated drags, wheel steps and flings, and checks where its
 * content ends up. The view is 400 tall and the content 1000, so the content's y position runs
 * from 0 at the top of the list to 600 at its end, while the normalized position runs the other
 * way, from 1 to 0. The constructor turns inertia off so drags give exact distances; the fling
 * test turns it back on. Each test picks the movement type it depends on.
 */
using OstrelVolley.Engine.UI;

namespace OstrelVolley.Engine.Tests.UI;

public class ScrollRectTests
{
    private readonly UiFixture ui = new();
    private readonly ScrollRect scroll;
    private readonly RectTransform content;

    /// <summary>
    /// The frame at the end lets the view settle with its new content size before a test touches
    /// it.
    /// </summary>
    public ScrollRectTests()
    {
        // A 400x400 view at (100, 100) over a list 1000 tall, pinned to the view's top.
        scroll = UiBuilder.AddScrollView(ui.Box("scroll", 100, 100, 400, 400));
        content = scroll.Content!;
        content.SizeDelta = new Vector2(0, 1000);
        scroll.Inertia = false;
        ui.Host.Frame();
    }

    [Fact]
    public void DraggingMovesTheContentWithThePointerAndClampingStopsItAtTheEnds()
    {
        scroll.MovementType = ScrollMovementType.Clamped;
        var begun = 0;
        var ended = 0;
        var positions = new List<float>();
        scroll.OnBeginDragEvent.AddListener(_ => begun++);
        scroll.OnEndDragEvent.AddListener(_ => ended++);
        scroll.OnValueChanged.AddListener(p => positions.Add(p.Y));
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);

        // Dragging up by 200 moves the content up by 200, and the normalized position becomes 1 -
        // 200 / 600 = 2/3.
        ui.Host.Drag(new Vector2(300, 200), new Vector2(300, 400), 0.2f);
        Assert.Equal(200f, content.AnchoredPosition.Y, 2);
        Assert.Equal(0f, content.AnchoredPosition.X);
        Assert.Equal(2f / 3f, scroll.VerticalNormalizedPosition, 3);
        Assert.Equal((1, 1), (begun, ended));
        Assert.Equal(2f / 3f, positions[^1], 3);

        // The pointer travels 1100, far more than the 400 left, so the content stops at 600. The
        // next drag overshoots the other end in the same way and stops at 0.
        ui.Host.Drag(new Vector2(300, 150), new Vector2(300, 1250), 0.2f);
        Assert.Equal(600f, content.AnchoredPosition.Y, 2);
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 3);

        ui.Host.Drag(new Vector2(300, 450), new Vector2(300, -500), 0.2f);
        Assert.Equal(0f, content.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void AnElasticViewGivesWayPastItsEndWithResistanceAndSpringsBack()
    {
        scroll.MovementType = ScrollMovementType.Elastic;
        ui.Host.Input.PressPointer(new Vector2(300, 400));
        ui.Host.Frame();
        // Moving in steps of 10 with a frame each lets the resistance act along the way, as in a
        // real drag.
        for (var y = 390; y >= 300; y -= 10)
        {
            ui.Host.Input.MovePointer(new Vector2(300, y));
            ui.Host.Frame();
        }

        var pulled = content.AnchoredPosition.Y;
        // The pointer went down 100 past the top end, so the content must follow by some amount
        // but by less than 100.
        Assert.InRange(pulled, -99f, -1f);
        ui.Host.Input.ReleasePointer(new Vector2(300, 300));
        // The spring works even though inertia is off, and within a second it must settle with the
        // velocity at exactly zero.
        ui.Host.Seconds(1f);
        Assert.Equal(0f, content.AnchoredPosition.Y, 1);
        Assert.Equal(0f, scroll.Velocity.Y);
    }

    [Fact]
    public void TheMouseWheelScrollsTheViewUnderThePointer()
    {
        scroll.MovementType = ScrollMovementType.Clamped;
        ui.Host.Input.MovePointer(new Vector2(300, 300));
        // One wheel step down moves the content by 40 units.
        ui.Host.Input.Scroll(new Vector2(0, -1));
        ui.Host.Frame();
        Assert.Equal(40f, content.AnchoredPosition.Y, 3);

        // Three steps up would give 40 - 120 = -80, which clamps to 0.
        ui.Host.Input.Scroll(new Vector2(0, 3));
        ui.Host.Frame();
        Assert.Equal(0f, content.AnchoredPosition.Y, 3);

        // Off the view nothing scrolls.
        ui.Host.Input.MovePointer(new Vector2(650, 300));
        ui.Host.Input.Scroll(new Vector2(0, -1));
        ui.Host.Frame();
        Assert.Equal(0f, content.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void AfterAFlingTheContentCoastsSlowsDownAndStaysWithinItsEnds()
    {
        scroll.Inertia = true;
        scroll.MovementType = ScrollMovementType.Elastic;
        ui.Host.Drag(new Vector2(300, 200), new Vector2(300, 300), 0.1f);
        // Taken at release, so the check after it measures coasting alone, without the distance of
        // the drag.
        var released = content.AnchoredPosition.Y;
        ui.Host.Seconds(0.2f);
        Assert.True(content.AnchoredPosition.Y > released + 20f);

        ui.Host.Seconds(5f);
        // Slowing down must end in a true stop, not in an ever smaller velocity.
        Assert.Equal(0f, scroll.Velocity.Y);
        Assert.InRange(content.AnchoredPosition.Y, 0f, 600f);

        // A press stops a coasting list where it is.
        content.AnchoredPosition = new Vector2(0, 300);
        scroll.Velocity = new Vector2(0, 800);
        ui.Host.Frame();
        ui.Host.Input.PressPointer(new Vector2(300, 300));
        ui.Host.Frame();
        // Read after the press has been handled, because the content coasted for a frame before
        // it; from here it must not move at all.
        var held = content.AnchoredPosition.Y;
        ui.Host.Frames(10);
        Assert.Equal(0f, scroll.Velocity.Y);
        Assert.Equal(held, content.AnchoredPosition.Y);
    }

    [Fact]
    public void NormalizedPositionsMoveTheContentBetweenItsEnds()
    {
        scroll.VerticalNormalizedPosition = 0f;
        Assert.Equal(600f, content.AnchoredPosition.Y, 2);
        scroll.VerticalNormalizedPosition = 0.5f;
        Assert.Equal(300f, content.AnchoredPosition.Y, 2);
        // The horizontal part is ignored while the vertical part still applies.
        scroll.NormalizedPosition = new Vector2(0.3f, 1f);
        Assert.Equal(0f, content.AnchoredPosition.Y, 2);
        Assert.Equal(0f, content.AnchoredPosition.X); // horizontal scrolling is off

        // Content shorter than the view: always at the top, position 0.
        content.SizeDelta = new Vector2(0, 100);
        scroll.VerticalNormalizedPosition = 0f;
        Assert.Equal(0f, content.AnchoredPosition.Y, 2);
        Assert.Equal(0f, scroll.VerticalNormalizedPosition);
    }

    [Fact]
    public void ARowInTheListIsClickedByATapButNotByADragAcrossIt()
    {
        var clicks = new List<string>();
        // Anchored across the content's width with its top 100 below the content's top. That top
        // is at y 500 on screen, so the row covers 300 to 400 and the tap at 350 hits it.
        var row = UiBuilder.Create(content, "row", UiBuilder.TopLeft, new Vector2(1, 1), new Vector2(0, -100), new Vector2(0, 100), UiBuilder.TopLeft);
        UiBuilder.AddButton(row).OnClick.AddListener(() => clicks.Add("row"));

        ui.Host.Tap(new Vector2(300, 350));
        // The content follows the pointer by 100, so the release at 450 is still over the same
        // row. The click must therefore be cancelled by the drag itself, not by leaving the row.
        ui.Host.Drag(new Vector2(300, 350), new Vector2(300, 450), 0.1f);

        Assert.Equal(new[] { "row" }, clicks);
        Assert.Equal(100f, content.AnchoredPosition.Y, 2);
    }
}
