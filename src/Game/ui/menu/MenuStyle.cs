/*
 * Builds the shared pieces of the menu screens: shape sprites, labels, buttons, a show animation
 * and slider styling. The label and button factories place a rect through UiBuilder, attach the
 * graphic or control to it and return the component for the caller to wire. AddShowClip puts a
 * ClipPlayer and a PanelShowAnimation on one panel and ties them by clip name. The class holds no
 * changing state; StyleSlider works on a slider that already exists.
 */
using OstrelVolley.Engine.Animation;
using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Mathematics;
using OstrelVolley.Engine.UI;

namespace OstrelVolley.Game.UI;

/// <summary>The menus' colours and the small building blocks their templates share.</summary>
public static class MenuStyle
{
    /// <summary>
    /// Seconds; it is both the clip's length and the divisor in its sampler, so the easing reaches
    /// 1 just as the clip ends.
    /// </summary>
    public const float PanelShowLength = 0.25f;

    public static readonly Color Background = GUIWindowTemplates.MenuBackground;
    public static readonly Color Accent = GUIWindowTemplates.AccentColor;
    public static readonly Color Panel = GUIWindowTemplates.PanelColor;
    public static readonly Color Card = new(0.09f, 0.27f, 0.42f);
    public static readonly Color Secondary = new(0.2f, 0.5f, 0.72f);
    public static readonly Color Text = Color.White;
    public static readonly Color MutedText = new(0.78f, 0.86f, 0.93f);
    public static readonly Color Badge = new(0.93f, 0.22f, 0.2f);
    public static readonly Color Coin = new(1f, 0.8f, 0.2f);
    public static readonly Color Cleared = new(0.3f, 0.78f, 0.38f);
    public static readonly Color Backdrop = new(0f, 0f, 0f, 0.62f);

    public static Sprite Rounded(string name, Color fill, float radius = 0.3f) => new(name)
    {
        Shape = SpriteShape.RoundedRect,
        FillColor = fill,
        CornerRadius = radius,
    };

    /// <summary>
    /// With the defaults only the icon shows; a backing needs both a shape and a fill, because a
    /// null fill becomes clear.
    /// </summary>
    public static Sprite Icon(string name, SpriteIcon icon, Color iconColor, SpriteShape shape = SpriteShape.None, Color? fill = null) => new(name)
    {
        Shape = shape,
        FillColor = fill ?? Color.Clear,
        Icon = icon,
        IconColor = iconColor,
    };

    public static TextLabel Label(RectTransform parent, string name, string text, float size, Vector2 anchor, Vector2 position, Vector2 box, TextAlignment alignment = TextAlignment.Center, Color? color = null)
    {
        var rect = UiBuilder.Create(parent, name, anchor, position, box);
        // Null stands for the default text colour, since a static readonly Color cannot be a
        // default parameter value.
        return UiBuilder.AddLabel(rect, text, size, color ?? Text, alignment);
    }

    /// <summary>A rounded button whose label follows its state colours.</summary>
    public static ButtonTMP TextButton(RectTransform parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size, Color fill, float fontSize = 56f)
    {
        var rect = UiBuilder.Create(parent, name, anchor, position, size);
        var button = UiBuilder.AddButton<ButtonTMP>(rect, text, Rounded(name, fill), Color.White, fontSize);
        // The label is found by child name; if there is none, the button is returned without
        // m_Text set.
        var label = rect.Transform.Find("Label")?.GameObject.GetComponent<TextLabel>();
        if (label is not null)
        {
            label.Bold = true;
            button.m_Text = label;
        }

        return button;
    }

    /// <summary>A round button showing an icon.</summary>
    public static Button IconButton(RectTransform parent, string name, SpriteIcon icon, Vector2 anchor, Vector2 position, Vector2 size, Color fill)
    {
        var rect = UiBuilder.Create(parent, name, anchor, position, size);
        // The larger corner radius, 0.5 instead of the default 0.3, is what makes the button
        // round.
        var sprite = Rounded(name, fill, 0.5f);
        sprite.Icon = icon;
        sprite.IconColor = Color.White;
        return UiBuilder.AddButton(rect, null, sprite, Color.White);
    }

    /// <summary>Fades the panel in and lifts it into place each time it is shown.</summary>
    public static ClipPlayer AddShowClip(RectTransform panel, string clipName, float rise = 60f, float fromScale = 1f)
    {
        // Reuses a CanvasGroup already on the panel, so the fade drives that group's alpha.
        var group = panel.GameObject.GetComponent<CanvasGroup>() ?? panel.GameObject.AddComponent<CanvasGroup>();
        var player = panel.GameObject.AddComponent<ClipPlayer>();
        player.AddClip(new AnimationClip(clipName, PanelShowLength).WithSampler(t =>
        {
            // Halfway, at 0.125 s, k is 0.875: with a rise of 60 the panel is still 7.5 below its
            // place.
            var k = EaseOut(t / PanelShowLength);
            group.Alpha = k;
            // Overwrites the whole local position, so the panel must rest at its parent's origin;
            // another offset would be lost when the clip plays.
            panel.LocalPosition = new Vector3(0f, -rise * (1f - k), 0f);
            var scale = fromScale + (1f - fromScale) * k;
            panel.LocalScale = new Vector3(scale, scale, 1f);
        }));
        var show = panel.GameObject.AddComponent<PanelShowAnimation>();
        show.player = player;
        // Must equal the name the clip was added under.
        show.clipName = clipName;
        return player;
    }

    /// <summary>Cubic ease-out of a fraction, clamped to 0..1.</summary>
    public static float EaseOut(float x)
    {
        // Works on the remaining distance: 0.5 leaves 0.5, cubed 0.125, giving 0.875.
        var k = 1f - Mathf.Clamp01(x);
        return 1f - k * k * k;
    }

    /// <summary>A smooth step up and down again over 0..1.</summary>
    public static float Pulse(float x) => 0.5f - 0.5f * MathF.Cos(Mathf.Clamp01(x) * MathF.PI * 2f);

    /// <summary>Gives a slider the menu's look: a dark track, an accent fill and a round handle.</summary>
    public static void StyleSlider(Slider slider)
    {
        var rect = (RectTransform)slider.Transform;
        // These paths must match the slider's child names; a part that is not found keeps its old
        // look.
        SetImage(rect.Find("Background"), Rounded("slider_track", Panel, 0.5f));
        SetImage(rect.Find("Fill Area/Fill"), Rounded("slider_fill", Accent, 0.5f));
        var handle = rect.Find("Handle Slide Area/Handle") as RectTransform;
        if (handle is not null)
        {
            const float handleWidth = 90f;
            handle.SizeDelta = new Vector2(handleWidth, 40f);
            // The handle's centre travels half a handle inside the track's ends, so at full volume
            // the knob ends with the track instead of hanging past it.
            if (handle.Parent is RectTransform slideArea)
            {
                // Only the horizontal offsets change, to 45 and -45 for the 90-wide handle; the
                // vertical ones are kept.
                slideArea.OffsetMin = new Vector2(handleWidth / 2f, slideArea.OffsetMin.Y);
                slideArea.OffsetMax = new Vector2(-handleWidth / 2f, slideArea.OffsetMax.Y);
            }

            SetImage(handle, new Sprite("slider_handle") { Shape = SpriteShape.Circle, FillColor = Color.White, OutlineColor = Accent, OutlineWidth = 0.1f });
        }
    }

    /// <summary>
    /// Skips a missing transform or Image, and resets the tint to white so that the sprite's own
    /// fill shows unchanged.
    /// </summary>
    private static void SetImage(Transform? transform, Sprite sprite)
    {
        var image = transform?.GameObject.GetComponent<Image>();
        if (image is not null)
        {
            image.Sprite = sprite;
            image.Color = Color.White;
        }
    }
}
