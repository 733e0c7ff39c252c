/*
 * Covers how a button's state changes turn into colour tints, and how graphics are gathered into
 * an ordered draw list. The tint tests press or hover a button through the host and read the
 * target graphic after stepping frames; a recording subclass logs each transition it is told of.
 * The draw list test builds overlapping canvases, groups and masks and checks order, alpha and
 * clipping. It also measures allocations, so the class shares an xUnit collection with other
 * measuring tests.
 */
using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Mathematics;
using OstrelVolley.Engine.Tests.Hosting;
using OstrelVolley.Engine.UI;

namespace OstrelVolley.Engine.Tests.UI;

[Collection(AllocationCountingCollection.Name)]
public class SelectableTransitionTests
{
    private readonly UiFixture ui = new();

    [Fact]
    public void StateColoursCrossFadeOverTheFadeDurationInUnscaledTime()
    {
        var button = UiBuilder.AddButton(ui.Box("b", 100, 100, 200, 200));
        var colors = ColorBlock.Default;
        colors.PressedColor = new Color(0.5f, 0.5f, 0.5f);
        colors.FadeDuration = 0.2f;
        button.Colors = colors;
        var image = (Image)button.TargetGraphic!;
        ui.Host.Frame();
        // Stops game time so that a fade tied to it would never advance; the last assertion
        // confirms that it stood still.
        Time.TimeScale = 0f;
        var gameTime = Time.GameTime;

        ui.Host.Input.PressPointer(new Vector2(150, 150));
        ui.Host.Frame();
        // The frame that handles the press only starts the fade, so the tint is still at 1.
        Assert.Equal(1f, image.TintColor.r, 3);
        // Twelve frames cover the 0.2 seconds, so six give the midpoint between 1 and 0.5, which
        // is 0.75.
        ui.Host.Frames(6);
        Assert.Equal(0.75f, image.TintColor.r, 2);
        ui.Host.Frames(6);
        Assert.Equal(0.5f, image.TintColor.r, 3);
        Assert.Equal(0.5f, image.DrawColor.g, 3);
        Assert.Equal(gameTime, Time.GameTime);
    }

    [Fact]
    public void SubclassesHearEveryStateChangeAndWhetherItIsInstant()
    {
        var rt = ui.Box("b", 100, 100, 200, 200);
        var button = UiBuilder.AddButton<RecordingButton>(rt);
        var colors = ColorBlock.Default;
        colors.HighlightedColor = new Color(0.4f, 0.4f, 0.4f);
        colors.ColorMultiplier = 2f;
        colors.FadeDuration = 0f;
        button.Colors = colors;
        ui.Host.Frame();
        // Drops transitions logged during setup so the expected list starts with the hover.
        button.Log.Clear();

        ui.Host.Input.MovePointer(new Vector2(150, 150));
        ui.Host.Frame();
        Assert.Equal(0.8f, button.TargetGraphic!.TintColor.r, 3); // highlighted times the multiplier
        ui.Host.Tap(new Vector2(150, 150));
        // No frame runs between these two lines, yet both changes appear in the log, so the setter
        // has to apply the transition at once.
        button.Interactable = false;
        button.Interactable = true;
        var group = rt.GameObject.AddComponent<CanvasGroup>();
        group.Interactable = false;
        ui.Host.Frame();
        button.Enabled = false;

        // After the tap the button rests in Selected although the pointer is still over it, and it
        // returns there when enabled again. The instant flag is not derived from the fade
        // duration: it stays false with a duration of 0 and is true only when the component is
        // disabled.
        Assert.Equal(
            new[]
            {
                (SelectionState.Highlighted, false),
                (SelectionState.Pressed, false),
                (SelectionState.Selected, false),
                (SelectionState.Disabled, false),
                (SelectionState.Selected, false),
                (SelectionState.Disabled, false),
                (SelectionState.Normal, true),
            },
            button.Log);
    }

    [Fact]
    public void DrawListRunsBackToFrontWithGroupAlphaAndClipping()
    {
        // Created first but with the higher sort order, so its image must still come last.
        var top = UiBuilder.CreateCanvas("top", new Vector2(720, 1280), sortOrder: 1);
        UiBuilder.AddImage(ui.Box("on top", 0, 0, 50, 50, top.RectTransform));
        var panel = ui.Box("panel", 0, 0, 400, 400);
        UiBuilder.AddImage(panel, null, new Color(1, 0, 0, 0.5f));
        panel.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        panel.GameObject.AddComponent<RectMask>();
        UiBuilder.AddImage(ui.Box("first", 10, 10, 100, 100, panel));
        // Lies wholly outside the panel's mask and is left out of the list, as is the fully
        // transparent image after it.
        UiBuilder.AddImage(ui.Box("clipped away", 500, 500, 100, 100, panel));
        UiBuilder.AddImage(ui.Box("hidden", 10, 10, 100, 100, panel), null, Color.Clear);
        // Reaches from 350 to 450 across the mask edge at 400, so it is kept and carries the clip
        // rect.
        UiBuilder.AddLabel(ui.Box("second", 350, 350, 100, 100, panel), "x");

        var items = new List<UiDrawItem>();
        UiDrawList.Collect(items);

        Assert.Equal(new[] { "panel", "first", "second", "on top" }, items.Select(i => i.Graphic.GameObject.Name));
        // The group's alpha multiplies the graphic's own: 0.5 * 0.5 = 0.25 for the panel, 1 * 0.5
        // for its child.
        Assert.Equal(0.25f, items[0].Color.a, 3);
        Assert.Equal(0.5f, items[1].Color.a, 3);
        Assert.True(items[2].Clipped);
        Assert.Equal(new Rect(0, 0, 400, 400), items[2].ClipRect);
        Assert.False(items[3].Clipped);
        Assert.Same(top, items[3].Canvas);

        var before = GC.GetAllocatedBytesForCurrentThread();
        // The first call already grew the list, so a second one has to reuse that room.
        UiDrawList.Collect(items);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    private sealed class RecordingButton : Button
    {
        public List<(SelectionState, bool)> Log { get; } = new();

        /// <summary>
        /// Runs the base transition first, so the button still tints normally and the log only
        /// observes.
        /// </summary>
        protected override void OnStateTransition(SelectionState state, bool instant)
        {
            base.OnStateTransition(state, instant);
            Log.Add((state, instant));
        }
    }
}
