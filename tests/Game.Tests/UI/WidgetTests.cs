/*
 * Checks small UI components one at a time on a headless host, with no game booted: a button
 * label's tint, a label's pop on new text, a background blur and two components that write
 * animator parameters. Each test builds its objects in code, triggers a change, steps the host
 * where the effect needs time, then reads the resulting state. The tests share the current world,
 * which is reset after each one.
 */
using OstrelVolley.Engine.Animation;
using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Curves;
using OstrelVolley.Engine.Hosting;
using OstrelVolley.Engine.Mathematics;
using OstrelVolley.Engine.UI;
using OstrelVolley.Game.UI;

namespace OstrelVolley.Game.Tests.UI;

public sealed class WidgetTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in declaration order, so the host exists before the canvas is
    /// created; keep this order.
    /// </summary>
    private readonly HeadlessHost host = new();
    private readonly Canvas canvas = UiBuilder.CreateCanvas("Canvas", new Vector2(1080f, 1920f));

    public void Dispose() => World.Reset();

    [Fact]
    public void AButtonLabelTakesTheStateColourBrightened()
    {
        var rect = UiBuilder.Create(canvas.RectTransform, "Button", UiBuilder.Center, Vector2.Zero, new Vector2(200f, 80f));
        var button = UiBuilder.AddButton<ButtonTMP>(rect, "Go");
        var colors = ColorBlock.Default;
        colors.DisabledColor = new Color(0.5f, 0.4f, 0.2f, 0.5f);
        // With a multiplier of 1, the expected brightening is the 1.3 alone: red 0.5 becomes 0.65,
        // still below 1.
        colors.ColorMultiplier = 1f;
        button.Colors = colors;
        button.m_Text = rect.Transform.Find("Label")!.GameObject.GetComponent<TextLabel>();

        button.Interactable = false;
        host.Frame();

        // The label's own colour must stay white, because the state colour arrives as a separate
        // tint.
        Assert.Equal(Color.White, button.m_Text!.Color);
        var expected = colors.DisabledColor * 1.3f;
        Assert.Equal(expected, button.m_Text.TargetTintColor);
    }

    [Fact]
    public void ALabelPopSwellsAtEveryNewTextAlsoGivenAsCharactersButNotForTheSameText()
    {
        var rect = UiBuilder.Create(canvas.RectTransform, "Digit", UiBuilder.Center, Vector2.Zero, new Vector2(100f, 100f));
        var label = UiBuilder.AddLabel(rect, "3");
        var pop = rect.GameObject.AddComponent<LabelPop>();
        pop.label = label;
        // Thirty frames let any pop from the first text die down, so the scale is compared from
        // rest.
        host.Frames(30);
        Assert.Equal(1f, rect.LocalScale.X);

        label.Text = "3";
        host.Frame();
        Assert.Equal(1f, rect.LocalScale.X);

        // The interpolated text takes the character route rather than the Text setter, and "2"
        // differs from "3", so it must pop.
        label.SetText($"{2}");
        host.Frame();
        Assert.True(rect.LocalScale.X > 1.2f);
        host.Frames(30);
        Assert.Equal(1f, rect.LocalScale.X);

        label.Text = "1";
        host.Frame();
        Assert.True(rect.LocalScale.X > 1.2f);
    }

    [Fact]
    public void TheBlurFollowsItsCurveInAndOut()
    {
        var rect = UiBuilder.Stretched(canvas.RectTransform, "Blur");
        var image = UiBuilder.AddImage(rect);
        var blur = rect.GameObject.AddComponent<BackgroundBlur>();
        blur.blurredBGImage = image;
        // The curve climbs from 0 to 8 in half a second, so the 0.6 second waits run past its end.
        blur.blurCurve = AnimationCurve.Linear(0f, 0f, 0.5f, 8f);

        blur.StartBlurIn();
        Assert.True(blur.visible);
        host.Seconds(0.6f);
        Assert.Equal(8f, image.GetMaterialFloat(BackgroundBlur.blurVariableName), 3);
        Assert.True(image.Enabled);

        blur.StartBlurOut();
        host.Seconds(0.6f);
        Assert.False(blur.visible);
        Assert.False(image.Enabled);

        // No frame runs between these calls and their checks, so both must take effect at once.
        blur.ShowImmediate();
        Assert.Equal(8f, image.GetMaterialFloat(BackgroundBlur.blurVariableName), 3);
        blur.Hide();
        Assert.Equal(0f, image.GetMaterialFloat(BackgroundBlur.blurVariableName), 3);
        Assert.False(image.Enabled);
    }

    [Fact]
    public void TheToggleAnimatorAndTheRandomHitSetTheirParameters()
    {
        var go = new GameObject("Toggle");
        var animator = go.AddComponent<Animator>();
        animator.Controller = new AnimatorController("Tab")
            .AddParameter(ToggleButtonAnimator.OnParameter, AnimatorParameterType.Bool)
            .AddParameter(RandomAnim.HitIndexParameter, AnimatorParameterType.Int);
        var toggle = new GameObject("ToggleAnimator");
        ToggleButtonAnimator component;
        // The animator is assigned before the construction scope closes, and KeepStateOnDisable
        // must then hold without a frame having run.
        using (World.Current.BeginConstruction())
        {
            component = toggle.AddComponent<ToggleButtonAnimator>();
            component.animator = animator;
        }

        Assert.True(animator.KeepStateOnDisable);
        component.Animate(true);
        Assert.True(animator.GetBool(ToggleButtonAnimator.OnParameter));

        var seen = new HashSet<int>();
        var pick = new RandomAnim();
        // If the five picks are equally likely, 200 draws practically cannot miss one; the
        // comparison also fails on any index outside 0 to 4.
        for (var i = 0; i < 200; i++)
        {
            pick.OnStateEnter(animator);
            seen.Add(animator.GetInteger(RandomAnim.HitIndexParameter));
        }

        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, seen.Order());
    }
}
