using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Mathematics;

namespace OstrelVolley.Engine.UI;

/// <summary>
/// A transform with a rectangle laid out inside its parent's: anchors (fractions of the parent
/// rect), a pivot (fraction of its own rect), the pivot's offset from the anchors and the size
/// beyond the anchors' span. Canvas units, y up, origin at the canvas's lower-left corner.
/// The inherited LocalScale scales the rect and its children about the pivot (panel animations);
/// LocalPosition's x and y add to the laid-out position; rotation is not part of the layout.
/// Parent with <c>SetParent(parent, keepWorld: false)</c>.
/// </summary>
public class RectTransform : Transform
{
    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);
    private Vector2 pivot = new(0.5f, 0.5f);
    private Vector2 anchoredPosition;
    private Vector2 sizeDelta = new(100f, 100f);

    public Vector2 AnchorMin
    {
        get => anchorMin;
        set => anchorMin = value;
    }

    public Vector2 AnchorMax
    {
        get => anchorMax;
        set => anchorMax = value;
    }

    public Vector2 Pivot
    {
        get => pivot;
        set => pivot = value;
    }

    /// <summary>The pivot's offset from the point the anchors give it.</summary>
    public Vector2 AnchoredPosition
    {
        get => anchoredPosition;
        set => anchoredPosition = value;
    }

    /// <summary>The size beyond the anchors' span; the whole size when both anchors coincide. A root canvas reports its canvas size.</summary>
    public Vector2 SizeDelta
    {
        get => Parent is not RectTransform && OwnCanvas is { } canvas ? canvas.Size : sizeDelta;
        set => sizeDelta = value;
    }

    /// <summary>The lower-left corner's offset from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            var offset = value - OffsetMin;
            sizeDelta -= offset;
            anchoredPosition += offset * (Vector2.One - pivot);
        }
    }

    /// <summary>The upper-right corner's offset from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var offset = value - OffsetMax;
            sizeDelta += offset;
            anchoredPosition += offset * pivot;
        }
    }

    /// <summary>The rect in its own local space: the pivot is the origin, scale not applied.</summary>
    public Rect Rect => ComputeFrame().LocalRect;

    /// <summary>The canvas component on this object, if any.</summary>
    internal Canvas? OwnCanvas => GameObject.GetComponent<Canvas>();

    /// <summary>A canvas at the top of a rect hierarchy: it fills the screen.</summary>
    internal bool IsCanvasRoot => Parent is not RectTransform && OwnCanvas is not null;

    /// <summary>The rect in canvas units, origin at the canvas's lower-left corner, ancestors' scales applied.</summary>
    public Rect GetCanvasRect() => ComputeFrame().CanvasRect;

    /// <summary>The rect in screen pixels, origin at the screen's lower-left corner.</summary>
    public Rect GetScreenRect()
    {
        var r = GetCanvasRect();
        var s = ScaleFactor;
        return new Rect(r.x * s, r.y * s, r.width * s, r.height * s);
    }

    /// <summary>Pixels per canvas unit of the root canvas this rect lies on (1 without one).</summary>
    public float ScaleFactor => FindRootCanvas()?.ScaleFactor ?? 1f;

    /// <summary>The root canvas above (or on) this rect, if any.</summary>
    public Canvas? FindRootCanvas()
    {
        Transform t = this;
        while (t.Parent is not null)
        {
            t = t.Parent;
        }

        return t is RectTransform root ? root.OwnCanvas : null;
    }

    public Vector2 LocalToCanvasPoint(Vector2 local) => ComputeFrame().LocalToCanvas(local);

    public Vector2 CanvasToLocalPoint(Vector2 canvas) => ComputeFrame().CanvasToLocal(canvas);

    /// <summary>A screen pixel position in this rect's local space (pivot at the origin).</summary>
    public Vector2 ScreenToLocalPoint(Vector2 screen) => CanvasToLocalPoint(screen / ScaleFactor);

    public bool ContainsScreenPoint(Vector2 screen) => GetCanvasRect().Contains(screen / ScaleFactor);

    /// <summary>Anchors at the parent's corners and no offsets: the rect fills its parent.</summary>
    public RectTransform Stretch()
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        anchoredPosition = Vector2.Zero;
        sizeDelta = Vector2.Zero;
        return this;
    }

    public void SetAnchors(Vector2 min, Vector2 max)
    {
        anchorMin = min;
        anchorMax = max;
    }

    /// <summary>Moves the top edge to this offset from the upper anchor, keeping the bottom edge.</summary>
    public void SetTopEdgeOffset(float offset) => OffsetMax = new Vector2(OffsetMax.X, offset);

    /// <summary>Moves the bottom edge to this offset from the lower anchor, keeping the top edge.</summary>
    public void SetBottomEdgeOffset(float offset) => OffsetMin = new Vector2(OffsetMin.X, offset);

    public void SetLeftEdgeOffset(float offset) => OffsetMin = new Vector2(offset, OffsetMin.Y);

    public void SetRightEdgeOffset(float offset) => OffsetMax = new Vector2(offset, OffsetMax.Y);

    /// <summary>Sets the width with the current anchors, about the pivot.</summary>
    public void SetWidth(float width) => sizeDelta.X = width - ParentSize().X * (anchorMax.X - anchorMin.X);

    /// <summary>Sets the height with the current anchors, about the pivot.</summary>
    public void SetHeight(float height) => sizeDelta.Y = height - ParentSize().Y * (anchorMax.Y - anchorMin.Y);

    internal UiFrame ComputeFrame()
    {
        if (Parent is RectTransform parent)
        {
            return ChildFrame(parent.ComputeFrame());
        }

        return RootFrame();
    }

    internal UiFrame RootFrame()
    {
        if (OwnCanvas is { } canvas)
        {
            // The canvas fills the screen; its own position and scale are not the designer's to set.
            var size = canvas.Size;
            return new UiFrame(pivot * size, Vector2.One, new Rect(-pivot * size, size));
        }

        var scale = new Vector2(LocalScale.X, LocalScale.Y);
        return new UiFrame(anchoredPosition + new Vector2(LocalPosition.X, LocalPosition.Y), scale, new Rect(-pivot * sizeDelta, sizeDelta));
    }

    internal UiFrame ChildFrame(in UiFrame parentFrame)
    {
        var pr = parentFrame.LocalRect;
        var parentMin = new Vector2(pr.x, pr.y);
        var parentSize = new Vector2(pr.width, pr.height);
        var cornerMin = parentMin + anchorMin * parentSize;
        var cornerMax = parentMin + anchorMax * parentSize;
        var span = cornerMax - cornerMin;
        var size = span + sizeDelta;
        var local = LocalPosition;
        var pivotInParent = cornerMin + span * pivot + anchoredPosition + new Vector2(local.X, local.Y);
        var scale = LocalScale;
        return new UiFrame(
            parentFrame.LocalToCanvas(pivotInParent),
            parentFrame.Scale * new Vector2(scale.X, scale.Y),
            new Rect(-pivot * size, size));
    }

    private Vector2 ParentSize()
    {
        if (Parent is RectTransform parent)
        {
            var r = parent.Rect;
            return new Vector2(r.width, r.height);
        }

        return Vector2.Zero;
    }
}
