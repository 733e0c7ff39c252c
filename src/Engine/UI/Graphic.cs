using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Mathematics;

namespace OstrelVolley.Engine.UI;

/// <summary>
/// Something the desktop draws in a rect: a colour, a tint that selectables cross-fade, and
/// whether pointer hits stop at it. The drawn colour is <see cref="DrawColor"/>: the colour
/// times the tint, its alpha times the alpha of the canvas groups above.
/// </summary>
public abstract class Graphic : Component
{
    private Color color = Color.White;
    private Color tintFrom = Color.White;
    private Color tintTo = Color.White;
    private double fadeStart;
    private float fadeDuration;
    private bool fadeUnscaled = true;

    public Color Color
    {
        get => color;
        set => color = value;
    }

    /// <summary>Whether pointer hits stop at this graphic.</summary>
    public bool RaycastTarget { get; set; } = true;

    public RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>The tint as of now: the cross-fade's current value.</summary>
    public Color TintColor
    {
        get
        {
            if (fadeDuration <= 0f)
            {
                return tintTo;
            }

            var elapsed = (float)(Now(fadeUnscaled) - fadeStart);
            return elapsed >= fadeDuration ? tintTo : Color.Lerp(tintFrom, tintTo, elapsed / fadeDuration);
        }
    }

    /// <summary>The tint a running cross-fade ends at.</summary>
    public Color TargetTintColor => tintTo;

    /// <summary>Colour times tint, alpha times the canvas groups' alpha.</summary>
    public Color DrawColor
    {
        get
        {
            CanvasGroup.Combine(Transform, out var groupAlpha, out _, out _);
            var c = color * TintColor;
            c.a *= groupAlpha;
            return c;
        }
    }

    public float EffectiveAlpha => DrawColor.a;

    /// <summary>The root canvas this graphic is drawn on, if any.</summary>
    public Canvas? Canvas => RectTransform.FindRootCanvas();

    public Rect GetCanvasRect() => RectTransform.GetCanvasRect();

    /// <summary>The intersection of the rect masks above, in canvas units; false when nothing clips.</summary>
    public bool TryGetClipRect(out Rect clip)
    {
        clip = default;
        var clipped = false;
        for (Transform? t = Transform; t is not null; t = t.Parent)
        {
            var mask = t.GameObject.GetComponent<RectMask>();
            if (mask is null || !mask.Enabled || t is not RectTransform rt)
            {
                continue;
            }

            var r = rt.GetCanvasRect();
            clip = clipped ? Intersect(clip, r) : r;
            clipped = true;
        }

        return clipped;
    }

    /// <summary>Whether a hit at a canvas point inside the rect counts; round or shaped graphics narrow it.</summary>
    public virtual bool IsRaycastLocationValid(Vector2 canvasPoint, Rect canvasRect) => true;

    /// <summary>Fades the tint to a colour over a duration; 0 sets it at once. Without alpha the tint keeps its alpha.</summary>
    public void CrossFadeColor(Color target, float duration, bool ignoreTimeScale, bool useAlpha)
    {
        var from = TintColor;
        if (!useAlpha)
        {
            target.a = from.a;
        }

        StartFade(from, target, duration, ignoreTimeScale);
    }

    /// <summary>Fades only the tint's alpha.</summary>
    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale)
    {
        var from = TintColor;
        var target = from;
        target.a = alpha;
        StartFade(from, target, duration, ignoreTimeScale);
    }

    internal static Rect Intersect(Rect a, Rect b)
    {
        var min = Vector2.Max(a.Min, b.Min);
        var max = Vector2.Max(min, Vector2.Min(a.Max, b.Max));
        return Rect.FromMinMax(min, max);
    }

    private static double Now(bool unscaled)
    {
        var time = World.Current.TimeState;
        return unscaled ? time.UnscaledTime : time.GameTime;
    }

    private void StartFade(Color from, Color to, float duration, bool ignoreTimeScale)
    {
        tintFrom = from;
        tintTo = to;
        fadeDuration = Math.Max(0f, duration);
        fadeUnscaled = ignoreTimeScale;
        fadeStart = Now(ignoreTimeScale);
    }
}
