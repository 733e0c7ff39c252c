using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Input;
using OstrelVolley.Engine.Mathematics;
using OstrelVolley.Engine.UI;

namespace OstrelVolley.Game.Tests.UI.Layout;

/// <summary>
/// Looks at the interface as it would be drawn this frame and names what a player would see as
/// broken: a label whose text does not fit its box or is cut by a mask that is no scroll view, two
/// readable labels on top of each other, text under an opaque panel that is not its own, a control
/// that lies under another or only partly under a panel, and text or controls hanging out of the
/// window. Text is measured with the interface font's own advances, laid out as the desktop lays
/// it out. All rects are in screen pixels.
/// </summary>
internal static class LayoutInspector
{
    // Slack for rounding: a label may touch its neighbour or the window's edge by a pixel.
    private const float Slack = 1.5f;

    // Labels fainter than this are fading in or out, not read.
    private const float ReadableAlpha = 0.25f;

    // Text against its panel: three to one, the usual floor for large text.
    private const float MinimumContrast = 3f;

    // Images at least this opaque hide what lies under them.
    private const float OpaqueAlpha = 0.9f;

    public static List<string> Inspect()
    {
        var items = new List<UiDrawItem>();
        UiDrawList.Collect(items);
        var screen = GameInput.ScreenSize;
        var window = new Rect(0f, 0f, screen.X, screen.Y);
        var labels = new List<LabelBox>();
        var occluders = new List<(int Index, Rect Rect, Graphic Graphic)>();
        var fills = new Dictionary<int, Color>();
        var defects = new List<string>();
        var layout = new TextLayout();

        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            var k = item.Canvas.ScaleFactor;
            var rect = Scale(item.Rect, k);
            var clip = item.Clipped ? Scale(item.ClipRect, k) : window;
            if (item.Graphic is TextLabel label)
            {
                if (item.Color.a < ReadableAlpha || string.IsNullOrWhiteSpace(label.PlainText))
                {
                    continue;
                }

                var ink = Measure(label, item.Rect, layout, out var overflow);
                ink = Scale(ink, k);
                var name = PathOf(label);
                if (overflow is not null)
                {
                    defects.Add($"text of {name} \"{Short(label.PlainText)}\" {overflow}");
                }

                if (item.Clipped && !Inside(ink, clip) && Intersects(ink, clip) && !ClippedByScrollView(label))
                {
                    defects.Add($"text of {name} \"{Short(label.PlainText)}\" is cut by a mask");
                }

                var visible = Intersection(ink, clip);
                if (visible.width > 0f && visible.height > 0f)
                {
                    labels.Add(new LabelBox(i, label, visible, name, item.Color));
                }
            }
            else if (item.Graphic is Image image && item.Color.a >= OpaqueAlpha && !image.HasMaterialFloat("_Size"))
            {
                var r = Intersection(image.PreserveAspect ? Scale(image.GetDrawRect(), k) : rect, clip);
                if (r.width > 0f && r.height > 0f)
                {
                    occluders.Add((i, r, image));
                    var fill = image.Sprite?.FillColor ?? Color.White;
                    fills[i] = new Color(item.Color.r * fill.r, item.Color.g * fill.g, item.Color.b * fill.b, item.Color.a * fill.a);
                }
            }
        }

        // Text hidden by an opaque panel drawn later is not read; text partly under one is a fault.
        var readable = new List<LabelBox>();
        foreach (var box in labels)
        {
            var hidden = false;
            foreach (var (index, r, graphic) in occluders)
            {
                if (index <= box.Index || box.Label.Transform.IsChildOf(graphic.Transform))
                {
                    continue;
                }

                if (Inside(box.Ink, r))
                {
                    hidden = true;
                    break;
                }

                if (Overlap(box.Ink, r))
                {
                    defects.Add($"text of {box.Name} \"{Short(box.Label.PlainText)}\" lies partly under {PathOf(graphic)}");
                }
            }

            if (!hidden)
            {
                readable.Add(box);
                var behind = occluders.FindLastIndex(o => o.Index < box.Index && o.Rect.Contains(box.Ink.Center));
                if (behind >= 0 && fills.TryGetValue(occluders[behind].Index, out var back) && back.a >= OpaqueAlpha)
                {
                    var ratio = Contrast(box.Color, back);
                    if (ratio < MinimumContrast)
                    {
                        defects.Add($"text of {box.Name} \"{Short(box.Label.PlainText)}\" has a contrast of {ratio:0.0} on {PathOf(occluders[behind].Graphic)}");
                    }
                }

                if (Intersects(box.Ink, window) && !Inside(box.Ink, Grow(window, Slack)))
                {
                    defects.Add($"text of {box.Name} \"{Short(box.Label.PlainText)}\" runs out of the window");
                }
            }
        }

        for (var a = 0; a < readable.Count; a++)
        {
            for (var b = a + 1; b < readable.Count; b++)
            {
                var first = readable[a];
                var second = readable[b];
                if (!Overlap(first.Ink, second.Ink) || Nested(first.Label, second.Label))
                {
                    continue;
                }

                var between = Intersection(first.Ink, second.Ink);
                var covered = occluders.Exists(o => o.Index > first.Index && o.Index < second.Index && Inside(between, o.Rect));
                if (!covered)
                {
                    defects.Add($"text of {first.Name} \"{Short(first.Label.PlainText)}\" overlaps {second.Name} \"{Short(second.Label.PlainText)}\"");
                }
            }
        }

        InspectControls(items, window, defects);
        return defects;
    }

    /// <summary>Every control the pointer could reach should be hit where it is drawn, whole or not at all, and lie inside the window.</summary>
    private static void InspectControls(List<UiDrawItem> items, Rect window, List<string> defects)
    {
        var events = EventSystem.Current;
        var seen = new HashSet<Selectable>();
        foreach (var item in items)
        {
            var selectable = item.Graphic.GameObject.GetComponent<Selectable>();
            if (selectable is null || !selectable.IsInteractable() || !seen.Add(selectable) || item.Color.a < ReadableAlpha)
            {
                continue;
            }

            var k = item.Canvas.ScaleFactor;
            var rect = Scale(((RectTransform)selectable.Transform).GetCanvasRect(), k);
            var clip = item.Clipped ? Scale(item.ClipRect, k) : window;
            var shown = Intersection(rect, clip);
            if (shown.width <= 0f || shown.height <= 0f)
            {
                continue;
            }

            var name = PathOf(selectable);
            if (Intersects(shown, window) && !Inside(shown, Grow(window, Slack)))
            {
                defects.Add($"control {name} runs out of the window");
            }

            if (events is null)
            {
                continue;
            }

            // A control is reached where it is drawn, or not at all (under a modal dialog's
            // backdrop); one reached in some places and covered in others is a fault.
            var own = 0;
            string? cover = null;
            foreach (var point in SamplePoints(Intersection(shown, window)))
            {
                var hit = events.Raycast(point);
                if (hit is null)
                {
                    continue;
                }

                if (hit.Transform.IsChildOf(selectable.Transform))
                {
                    own++;
                    continue;
                }

                var other = hit.GameObject.GetComponentInParent<Selectable>();
                if (other is not null && other != selectable && other.IsInteractable() && !selectable.Transform.IsChildOf(other.Transform))
                {
                    cover = "control " + PathOf(other);
                }
                else
                {
                    cover ??= PathOf(hit);
                }
            }

            if (own > 0 && cover is not null)
            {
                defects.Add($"control {name} lies partly under {cover}");
            }
        }
    }

    private static IEnumerable<Vector2> SamplePoints(Rect r)
    {
        if (r.width <= 2f || r.height <= 2f)
        {
            yield break;
        }

        // Inset a little: a rounded corner or a hairline edge shared with a neighbour is no fault.
        float[] fractions = [0.15f, 0.5f, 0.85f];
        foreach (var fy in fractions)
        {
            foreach (var fx in fractions)
            {
                yield return new Vector2(r.x + r.width * fx, r.y + r.height * fy);
            }
        }
    }

    /// <summary>The rect the label's text takes in canvas units, and why it does not fit, if it does not.</summary>
    private static Rect Measure(TextLabel label, Rect rect, TextLayout layout, out string? overflow)
    {
        var lossy = label.Transform.LossyScale;
        var sx = Math.Abs(lossy.X) > 1e-4f ? Math.Abs(lossy.X) : 1f;
        var sy = Math.Abs(lossy.Y) > 1e-4f ? Math.Abs(lossy.Y) : 1f;
        var settings = new TextLayoutSettings(rect.width / sx, rect.height / sy, label.Alignment, label.WordWrap, label.AutoSize, label.FontSize, label.MinFontSize, label.MaxFontSize);
        layout.Build(label.Runs, settings, HeadlessGlyphMetrics.Instance);
        overflow = null;
        var tolerance = Slack / Math.Max(label.Transform is RectTransform t ? t.ScaleFactor : 1f, 0.01f);
        if (layout.BrokeWord && label.WordWrap)
        {
            overflow = "breaks a word to fit";
        }
        else if (layout.TextWidth > settings.Width + tolerance)
        {
            overflow = $"is {layout.TextWidth:0} wide in a box of {settings.Width:0}";
        }
        else if (layout.TextHeight > settings.Height + tolerance)
        {
            overflow = $"is {layout.TextHeight:0} high in a box of {settings.Height:0}";
        }

        var left = float.MaxValue;
        var right = float.MinValue;
        var top = float.MaxValue;
        var bottom = float.MinValue;
        foreach (var line in layout.Lines)
        {
            if (line.Width <= 0f)
            {
                continue;
            }

            left = Math.Min(left, line.X);
            right = Math.Max(right, line.X + line.Width);
            top = Math.Min(top, line.Top);
            bottom = Math.Max(bottom, line.Top + line.Height);
        }

        if (left > right)
        {
            return default;
        }

        // Lines are measured from the rect's top-left corner downwards; a line's box holds some
        // air above the capitals and below the descenders, so trim a little before comparing.
        var air = (bottom - top) / Math.Max(layout.LineCount, 1) * 0.12f;
        top += air;
        bottom -= air;
        return new Rect(rect.x + left * sx, rect.Top() - bottom * sy, (right - left) * sx, (bottom - top) * sy);
    }

    private static bool ClippedByScrollView(Component component)
    {
        for (var t = component.Transform; t is not null; t = t.Parent)
        {
            var mask = t.GameObject.GetComponent<RectMask>();
            if (mask is not null && mask.Enabled)
            {
                return IsScrollView(t) || (t.Parent is { } parent && IsScrollView(parent));
            }
        }

        return false;
    }

    private static bool IsScrollView(Transform t) => t.GameObject.GetComponent<ScrollRect>() is not null || t.GameObject.GetComponent<OstrelVolley.Game.UI.ScrollSnapList>() is not null;

    private static bool Nested(Component a, Component b) => a.Transform.IsChildOf(b.Transform) || b.Transform.IsChildOf(a.Transform);

    private static string PathOf(Component component)
    {
        var names = new List<string>();
        for (var t = component.Transform; t is not null && names.Count < 3; t = t.Parent)
        {
            names.Add(t.GameObject.Name);
        }

        names.Reverse();
        return string.Join("/", names);
    }

    private static string Short(string text)
    {
        var flat = text.Replace('\n', ' ');
        return flat.Length <= 30 ? flat : flat[..30] + "...";
    }

    /// <summary>The contrast ratio of two colours by their relative luminance, 1 (none) to 21.</summary>
    private static float Contrast(Color a, Color b)
    {
        static float Channel(float c) => c <= 0.03928f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);
        static float Luminance(Color c) => 0.2126f * Channel(c.r) + 0.7152f * Channel(c.g) + 0.0722f * Channel(c.b);
        var la = Luminance(a);
        var lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05f) / (Math.Min(la, lb) + 0.05f);
    }

    private static Rect Scale(Rect r, float k) => new(r.x * k, r.y * k, r.width * k, r.height * k);

    private static Rect Grow(Rect r, float by) => new(r.x - by, r.y - by, r.width + 2 * by, r.height + 2 * by);

    private static bool Inside(Rect inner, Rect outer) =>
        inner.x >= outer.x - 0.01f && inner.y >= outer.y - 0.01f && inner.Right() <= outer.Right() + 0.01f && inner.Top() <= outer.Top() + 0.01f;

    private static bool Intersects(Rect a, Rect b) => a.x < b.Right() && b.x < a.Right() && a.y < b.Top() && b.y < a.Top();

    /// <summary>More than a touch: the shared part is wider and higher than the slack.</summary>
    private static bool Overlap(Rect a, Rect b)
    {
        var i = Intersection(a, b);
        return i.width > Slack && i.height > Slack;
    }

    private static Rect Intersection(Rect a, Rect b)
    {
        var x = Math.Max(a.x, b.x);
        var y = Math.Max(a.y, b.y);
        var w = Math.Min(a.Right(), b.Right()) - x;
        var h = Math.Min(a.Top(), b.Top()) - y;
        return w > 0f && h > 0f ? new Rect(x, y, w, h) : default;
    }

    private static float Right(this Rect r) => r.x + r.width;

    private static float Top(this Rect r) => r.y + r.height;

    private readonly record struct LabelBox(int Index, TextLabel Label, Rect Ink, string Name, Color Color);
}
