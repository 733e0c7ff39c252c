/*
 * Drives toggles, toggle groups and sliders through a headless canvas with simulated taps and
 * drags, then checks both their state and the change events they raise. The fixture's canvas has
 * one unit per pixel, so pointer positions can be read straight against the boxes. Toggle
 * listeners write into one shared list of strings, which the tests clear after set-up so that only
 * later changes count. xUnit builds a new instance for each test, so neither the canvas nor the
 * list carries over.
 */
using OstrelVolley.Engine.UI;

namespace OstrelVolley.Engine.Tests.UI;

public class ToggleAndSliderTests
{
    private readonly UiFixture ui = new();
    private readonly List<string> changes = new();

    [Fact]
    public void AToggleGroupKeepsExactlyOneOnAndReportsOnlyRealChanges()
    {
        // The group is made before its tabs, and a frame has to run before the first tab comes on
        // by itself.
        var group = ui.Root.GameObject.AddComponent<ToggleGroup>();
        var tabs = MakeTabs(group);
        ui.Host.Frame();
        Assert.True(tabs[0].IsOn); // a group that must have one on starts with the first
        changes.Clear();

        // The tabs are 200 wide and side by side, so x = 250 falls in tab 1 (200 to 400). The old
        // tab's "off" is reported before the new tab's "on".
        ui.Host.Tap(new Vector2(250, 50));
        Assert.Equal(new[] { Off(0), On(1) }, changes);
        Assert.Equal(new[] { false, true, false }, tabs.Select(t => t.IsOn));

        changes.Clear();
        ui.Host.Tap(new Vector2(250, 50)); // the last one on stays on
        Assert.True(tabs[1].IsOn);
        Assert.Empty(changes);

        group.AllowSwitchOff = true;
        ui.Host.Tap(new Vector2(250, 50));
        Assert.False(group.AnyTogglesOn());

        // Turning one on in code turns the others off too; without notify nobody hears of either.
        changes.Clear();
        tabs[2].IsOn = true;
        // Quietly turning on tab 0 also turns tab 2 off quietly, so the list still holds only the
        // "on" of tab 2.
        tabs[0].SetIsOnWithoutNotify(true);
        Assert.Equal(new[] { true, false, false }, tabs.Select(t => t.IsOn));
        Assert.Equal(new[] { On(2) }, changes);
    }

    [Fact]
    public void RaisingATabsEventRunsListenersWithoutChangingTheToggleAndAllCanBeTurnedOff()
    {
        var group = ui.Root.GameObject.AddComponent<ToggleGroup>();
        var tabs = MakeTabs(group);
        ui.Host.Frame();
        changes.Clear();

        // Invoking the event by hand only runs the listeners; the state lives in IsOn, so tab 0
        // stays on.
        tabs[2].OnValueChanged.Invoke(true);
        Assert.Equal(new[] { On(2) }, changes);
        Assert.True(tabs[0].IsOn);
        Assert.False(tabs[2].IsOn);

        // Works although the group does not allow switching off, and leaves that rule as it was.
        group.SetAllTogglesOff(sendCallback: false);
        Assert.False(group.AnyTogglesOn());
        Assert.False(group.AllowSwitchOff);
    }

    [Fact]
    public void TheCheckGraphicShowsWhileOn()
    {
        var toggle = UiBuilder.AddToggle(ui.Box("t", 0, 0, 100, 100));
        ui.Host.Frame();
        Assert.Equal(0f, toggle.Graphic!.TintColor.a);
        ui.Host.Tap(new Vector2(50, 50));
        // The tint is read after 0.2 seconds, which leaves room for a gradual change to finish.
        ui.Host.Seconds(0.2f);
        Assert.Equal(1f, toggle.Graphic.TintColor.a);
    }

    [Theory]
    [InlineData(SliderDirection.LeftToRight, false, 5f, 7.5f)]
    [InlineData(SliderDirection.RightToLeft, false, 5f, 2.5f)]
    [InlineData(SliderDirection.LeftToRight, true, 5f, 8f)]
    public void ASliderJumpsToThePressAndFollowsTheDrag(SliderDirection direction, bool wholeNumbers, float afterPress, float afterDrag)
    {
        // The track runs from x = 100 to 500 for values 0 to 10. A press at 300 is halfway, giving
        // 5; a drag to 400 is three quarters, giving 7.5, or 2.5 from the right, or 8 in whole
        // numbers.
        var slider = UiBuilder.AddSlider(ui.Box("s", 100, 100, 400, 40), 0, 10, 0, wholeNumbers);
        slider.Direction = direction;
        var values = new List<float>();
        slider.OnValueChanged.AddListener(values.Add);

        ui.Host.Input.PressPointer(new Vector2(300, 120));
        ui.Host.Frame();
        Assert.Equal(afterPress, slider.Value, 3);
        ui.Host.Input.MovePointer(new Vector2(400, 125));
        ui.Host.Frame();
        Assert.Equal(afterDrag, slider.Value, 3);

        // Far past the right end of the track, so the value must stop at the limit on that side.
        ui.Host.Input.MovePointer(new Vector2(900, 125));
        ui.Host.Frame();
        ui.Host.Input.ReleasePointer(new Vector2(900, 125));
        ui.Host.Frame();
        Assert.Equal(direction == SliderDirection.RightToLeft ? 0f : 10f, slider.Value);
        Assert.All(values, v => Assert.True(!wholeNumbers || v == MathF.Round(v)));

        // The fill spans the filled part of the track.
        var fill = slider.FillRect!.GetCanvasRect();
        Assert.Equal(direction == SliderDirection.RightToLeft ? 0f : 400f, fill.width, 3);
    }

    [Fact]
    public void SliderValuesAreClampedRoundedAndSetQuietlyWhenAsked()
    {
        var slider = UiBuilder.AddSlider(ui.Box("s", 100, 100, 400, 40), 0, 1);
        var values = new List<float>();
        slider.OnValueChanged.AddListener(values.Add);

        slider.Value = 2f;
        slider.SetValueWithoutNotify(0.25f);
        slider.Value = 0.25f;
        slider.Max = 10f;
        slider.WholeNumbers = true;
        slider.Value = 6.6f;

        // Setting 2 is clamped to 1; the quiet 0.25 and the equal 0.25 after it report nothing,
        // nor does the new maximum. Switching to whole numbers rounds 0.25 to 0 and reports it,
        // and 6.6 becomes 7.
        Assert.Equal(new[] { 1f, 0f, 7f }, values);
        Assert.Equal(0.7f, slider.NormalizedValue, 4);
        Assert.Equal(280f, slider.FillRect!.GetCanvasRect().width, 3);
    }

    private Toggle[] MakeTabs(ToggleGroup group)
    {
        var tabs = new Toggle[3];
        for (var i = 0; i < 3; i++)
        {
            // A copy for each pass: the lambda would otherwise share the loop variable and report
            // "tab3" for each tab.
            var index = i;
            tabs[i] = UiBuilder.AddToggle(ui.Box($"tab{i}", i * 200, 0, 200, 100), group);
            tabs[i].OnValueChanged.AddListener(on => changes.Add($"tab{index}:{on}"));
        }

        return tabs;
    }

    private static string On(int i) => $"tab{i}:True";

    private static string Off(int i) => $"tab{i}:False";
}
