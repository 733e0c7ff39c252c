using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Mathematics;

namespace OstrelVolley.Engine.UI;

/// <summary>
/// Building user interface in code, as the window templates do: a child rect laid out in one
/// call, then the parts that make it a widget. Widgets come with the children their behaviour
/// needs (a button's label, a slider's fill and handle, a scroll view's masked viewport and
/// content) under fixed names, so templates can find and restyle them.
/// </summary>
public static class UiBuilder
{
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 Left = new(0f, 0.5f);
    public static readonly Vector2 Right = new(1f, 0.5f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 BottomLeft = new(0f, 0f);
    public static readonly Vector2 BottomRight = new(1f, 0f);

    /// <summary>A root canvas object scaled to a reference resolution.</summary>
    public static Canvas CreateCanvas(string name, Vector2 referenceResolution, float matchWidthOrHeight = 0.5f, int sortOrder = 0)
    {
        var go = new GameObject(name, new RectTransform());
        var canvas = go.AddComponent<Canvas>();
        canvas.ReferenceResolution = referenceResolution;
        canvas.MatchWidthOrHeight = matchWidthOrHeight;
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    public static EventSystem CreateEventSystem(string name = "EventSystem") => new GameObject(name).AddComponent<EventSystem>();

    /// <summary>A child rect with its anchors, position from the anchors, size beyond them and pivot.</summary>
    public static RectTransform Create(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 anchoredPosition, Vector2 sizeDelta, Vector2? pivot = null)
    {
        var rt = new RectTransform();
        _ = new GameObject(name, rt);
        rt.SetParent(parent, keepWorld: false);
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = pivot ?? Center;
        rt.AnchoredPosition = anchoredPosition;
        rt.SizeDelta = sizeDelta;
        return rt;
    }

    /// <summary>A child rect of a fixed size at one anchor point, pivoting on that anchor.</summary>
    public static RectTransform Create(Transform parent, string name, Vector2 anchor, Vector2 anchoredPosition, Vector2 size) =>
        Create(parent, name, anchor, anchor, anchoredPosition, size, anchor);

    /// <summary>
    /// A child rect of a fixed size at one anchor point with its own pivot. A separate name, since
    /// four vectors to Create already mean two anchors, a position and a size.
    /// </summary>
    public static RectTransform Place(Transform parent, string name, Vector2 anchor, Vector2 anchoredPosition, Vector2 size, Vector2 pivot) =>
        Create(parent, name, anchor, anchor, anchoredPosition, size, pivot);

    /// <summary>A child rect filling its parent, inset from each edge.</summary>
    public static RectTransform Stretched(Transform parent, string name, float left = 0f, float bottom = 0f, float right = 0f, float top = 0f)
    {
        var rt = Create(parent, name, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        rt.OffsetMin = new Vector2(left, bottom);
        rt.OffsetMax = new Vector2(-right, -top);
        return rt;
    }

    public static Image AddImage(RectTransform rt, Sprite? sprite = null, Color? color = null)
    {
        var image = rt.GameObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color ?? Color.White;
        return image;
    }

    public static TextLabel AddLabel(RectTransform rt, string text, float fontSize = 36f, Color? color = null, TextAlignment alignment = TextAlignment.Center)
    {
        var label = rt.GameObject.AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color ?? Color.White;
        label.Alignment = alignment;
        return label;
    }

    /// <summary>An image that tints by state, with a stretched child "Label" when a text is given.</summary>
    public static T AddButton<T>(RectTransform rt, string? text = null, Sprite? sprite = null, Color? color = null, float fontSize = 36f)
        where T : Button, new()
    {
        var image = AddImage(rt, sprite, color);
        var button = rt.GameObject.AddComponent<T>();
        button.TargetGraphic = image;
        if (text is not null)
        {
            AddLabel(Stretched(rt, "Label"), text, fontSize, Color.Black);
        }

        return button;
    }

    public static Button AddButton(RectTransform rt, string? text = null, Sprite? sprite = null, Color? color = null, float fontSize = 36f) =>
        AddButton<Button>(rt, text, sprite, color, fontSize);

    /// <summary>A background image and a stretched child "Checkmark" shown while on.</summary>
    public static Toggle AddToggle(RectTransform rt, ToggleGroup? group = null, bool isOn = false, Sprite? background = null, Sprite? checkmark = null)
    {
        var image = AddImage(rt, background);
        var check = AddImage(Stretched(rt, "Checkmark", 8f, 8f, 8f, 8f), checkmark, Color.Black);
        check.RaycastTarget = false;
        var toggle = rt.GameObject.AddComponent<Toggle>();
        toggle.TargetGraphic = image;
        toggle.Graphic = check;
        toggle.SetIsOnWithoutNotify(isOn);
        toggle.Group = group;
        return toggle;
    }

    /// <summary>A track "Background", a "Fill Area" holding "Fill", and a "Handle Slide Area" holding "Handle".</summary>
    public static Slider AddSlider(RectTransform rt, float min = 0f, float max = 1f, float value = 0f, bool wholeNumbers = false)
    {
        var background = AddImage(Stretched(rt, "Background"), null, Color.Gray);
        var fillArea = Stretched(rt, "Fill Area");
        var fill = Stretched(fillArea, "Fill");
        AddImage(fill).RaycastTarget = false;
        var handleArea = Stretched(rt, "Handle Slide Area");
        var handle = Create(handleArea, "Handle", Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(40f, 0f));
        var handleImage = AddImage(handle);
        var slider = rt.GameObject.AddComponent<Slider>();
        slider.FillRect = fill;
        slider.HandleRect = handle;
        slider.TargetGraphic = handleImage;
        slider.Min = min;
        slider.Max = max;
        slider.WholeNumbers = wholeNumbers;
        slider.SetValueWithoutNotify(value);
        background.RaycastTarget = true;
        return slider;
    }

    /// <summary>A "Viewport" (stretched, clipping, catching drags) and a "Content" pinned to its top-left.</summary>
    public static ScrollRect AddScrollView(RectTransform rt, bool horizontal = false, bool vertical = true)
    {
        var viewport = Stretched(rt, "Viewport");
        viewport.GameObject.AddComponent<RectMask>();
        AddImage(viewport, null, Color.Clear);
        var content = Create(viewport, "Content", TopLeft, new Vector2(vertical && !horizontal ? 1f : 0f, 1f), Vector2.Zero, Vector2.Zero, TopLeft);
        var scroll = rt.GameObject.AddComponent<ScrollRect>();
        scroll.Viewport = viewport;
        scroll.Content = content;
        scroll.Horizontal = horizontal;
        scroll.Vertical = vertical;
        return scroll;
    }

    /// <summary>A background image, a "Text" label and a "Placeholder" label shown while empty.</summary>
    public static InputField AddInputField(RectTransform rt, string placeholder = "", float fontSize = 36f, Sprite? background = null)
    {
        var image = AddImage(rt, background);
        var label = AddLabel(Stretched(rt, "Text", 16f, 8f, 16f, 8f), string.Empty, fontSize, Color.Black, TextAlignment.Left);
        var hint = AddLabel(Stretched(rt, "Placeholder", 16f, 8f, 16f, 8f), placeholder, fontSize, Color.Gray, TextAlignment.Left);
        label.WordWrap = false;
        hint.WordWrap = false;
        var field = rt.GameObject.AddComponent<InputField>();
        field.TargetGraphic = image;
        field.TextComponent = label;
        field.Placeholder = hint;
        return field;
    }
}
