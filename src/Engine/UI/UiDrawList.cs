/*
 * Turns the current world's registered canvases into a flat list in paint order. Collect sorts the
 * usable root canvases into a per-thread scratch list, then Walk recurses through each one's rect
 * transforms and appends what is visible. Frame, alpha and clip travel down as arguments, so what
 * a node changes reaches its descendants but not its siblings.
 */
using OstrelVolley.Engine.Mathematics;

namespace OstrelVolley.Engine.UI;

/// <summary>
/// What the renderer draws, back to front: enabled root Canvases in ascending sort order, and in
/// each the active, enabled graphics depth-first (a parent before its children, earlier siblings
/// before later ones). Graphics that are fully transparent or clipped away are left out.
/// </summary>
public static class UiDrawList
{
    /// <summary>
    /// An initializer on a ThreadStatic field runs on one thread only, so the property below
    /// creates the list on each thread's first use.
    /// </summary>
    [ThreadStatic]
    private static List<Canvas>? scratchCanvases;

    private static List<Canvas> Canvases => scratchCanvases ??= new List<Canvas>();

    /// <summary>Fills <paramref name="items"/> (cleared first) without allocating once it has grown.</summary>
    public static void Collect(List<UiDrawItem> items)
    {
        items.Clear();
        Canvases.Clear();
        var registered = UiRegistry.Current.Canvases;
        for (var i = 0; i < registered.Count; i++)
        {
            var canvas = registered[i];
            if (!canvas.IsActiveAndEnabled || !canvas.IsRootCanvas)
            {
                continue;
            }

            var at = Canvases.Count;
            // The strict comparison keeps canvases of equal order as registered: with 0 and 5
            // placed, another 0 stops at index 1, after the first 0.
            while (at > 0 && Canvases[at - 1].SortOrder > canvas.SortOrder)
            {
                at--;
            }

            Canvases.Insert(at, canvas);
        }

        for (var i = 0; i < Canvases.Count; i++)
        {
            var root = Canvases[i].RectTransform;
            Walk(Canvases[i], root, root.RootFrame(), 1f, false, default, items);
        }

        Canvases.Clear();
    }

    private static void Walk(Canvas canvas, RectTransform node, in UiFrame frame, float alpha, bool clipped, Rect clip, List<UiDrawItem> items)
    {
        Graphic? graphic = null;
        var components = node.GameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case CanvasGroup group when group.Enabled:
                    alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
                    break;
                case RectMask mask when mask.Enabled:
                    var r = frame.CanvasRect;
                    clip = clipped ? Graphic.Intersect(clip, r) : r;
                    clipped = true;
                    break;
                case Graphic g when graphic is null:
                    graphic = g;
                    break;
            }
        }

        // Masks below can only narrow an empty clip, so the whole subtree is skipped.
        if (clipped && (clip.width <= 0f || clip.height <= 0f))
        {
            return;
        }

        if (graphic is not null && graphic.IsActiveAndEnabled)
        {
            var color = graphic.Color * graphic.TintColor;
            color.a *= alpha;
            var rect = frame.CanvasRect;
            // Zero alpha drops this graphic alone; the children are still walked, since a group
            // that ignores its parents sets alpha afresh.
            if (color.a > 0f && (!clipped || rect.Overlaps(clip)))
            {
                items.Add(new UiDrawItem(graphic, canvas, rect, color, clipped, clip));
            }
        }

        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i] is RectTransform child && child.GameObject.ActiveInHierarchy)
            {
                Walk(canvas, child, child.ChildFrame(frame), alpha, clipped, clip, items);
            }
        }
    }
}
