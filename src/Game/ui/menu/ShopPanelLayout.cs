using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.UI;

namespace OstrelVolley.Game.UI;

/// <summary>
/// The character shop in a wide window: the preview takes the left part at full height and the
/// name, stats, actions and grid stand as a column on the right, instead of a low strip over a
/// column with empty sides. The column keeps clear of the middle, where the purchase questions
/// show, so none of its text is cut by their card. Other windows keep the built layout; a resize switches.
/// </summary>
public sealed class ShopPanelLayout : Component
{
    /// <summary>Wider than tall by this much, the panel goes side by side.</summary>
    public const float WideAspect = 1.2f;

    /// <summary>The column's width: its widest parts.</summary>
    public const float ColumnWidth = 940f;

    /// <summary>How far right of the middle the column starts: past half the purchase card and a gap.</summary>
    public const float MiddleClearance = 470f;

    public const float EdgeMargin = 40f;

    public RectTransform? previewArea;
    public RectTransform? backdrop;

    /// <summary>Everything under the preview, as built for an upright window.</summary>
    public List<RectTransform> content = new();

    /// <summary>How high the content stands, from the panel's bottom.</summary>
    public float contentHeight;

    private readonly List<(Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Position, Vector2 Size)> upright = new();
    private (Vector2 Min, Vector2 Max, Vector2 OffsetMin, Vector2 OffsetMax) previewUpright;
    private (Vector2 Min, Vector2 Max, Vector2 OffsetMin, Vector2 OffsetMax) backdropUpright;
    private bool remembered;
    private bool? wide;
    private float lift = float.NaN;
    private float columnCentre = float.NaN;

    public bool IsWide => wide == true;

    protected override void Start() => Apply();

    protected override void Update() => Apply();

    private void Apply()
    {
        var rect = (RectTransform)Transform;
        var size = rect.Rect.Size;
        if (size.X <= 0f || size.Y <= 0f)
        {
            return;
        }

        Remember();
        var half = size.X / 2f;
        var nowWide = size.X > size.Y * WideAspect && half >= MiddleClearance + ColumnWidth + EdgeMargin;
        var nowLift = nowWide ? Math.Max(0f, (size.Y - contentHeight) / 2f) : 0f;
        var centre = Math.Max(half / 2f, MiddleClearance + (ColumnWidth / 2f));
        if (nowWide == wide && nowLift == lift && centre == columnCentre)
        {
            return;
        }

        wide = nowWide;
        lift = nowLift;
        columnCentre = centre;
        for (var i = 0; i < content.Count; i++)
        {
            var (min, max, position, sizeDelta) = upright[i];
            var item = content[i];
            if (!nowWide)
            {
                (item.AnchorMin, item.AnchorMax, item.AnchoredPosition, item.SizeDelta) = (min, max, position, sizeDelta);
                continue;
            }

            // Stretched parts take the column's width less what they left free.
            var stretched = max.X > min.X;
            item.AnchorMin = new Vector2(0.5f, min.Y);
            item.AnchorMax = new Vector2(0.5f, max.Y);
            item.SizeDelta = new Vector2(stretched ? ColumnWidth + sizeDelta.X : sizeDelta.X, sizeDelta.Y);
            item.AnchoredPosition = new Vector2(centre, position.Y + nowLift);
        }

        var columnLeft = centre - (ColumnWidth / 2f);
        Place(previewArea, previewUpright, nowWide, (Vector2.Zero, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(columnLeft - EdgeMargin, 0f)));
        Place(backdrop, backdropUpright, nowWide, (new Vector2(0.5f, 0f), Vector2.One, new Vector2(columnLeft - EdgeMargin, 0f), Vector2.Zero));
    }

    private static void Place(RectTransform? target, (Vector2 Min, Vector2 Max, Vector2 OffsetMin, Vector2 OffsetMax) built, bool wide, (Vector2 Min, Vector2 Max, Vector2 OffsetMin, Vector2 OffsetMax) side)
    {
        if (!IsAlive(target))
        {
            return;
        }

        var (min, max, offsetMin, offsetMax) = wide ? side : built;
        target!.AnchorMin = min;
        target.AnchorMax = max;
        target.OffsetMin = offsetMin;
        target.OffsetMax = offsetMax;
    }

    private void Remember()
    {
        if (remembered)
        {
            return;
        }

        remembered = true;
        foreach (var item in content)
        {
            upright.Add((item.AnchorMin, item.AnchorMax, item.AnchoredPosition, item.SizeDelta));
        }

        previewUpright = Built(previewArea);
        backdropUpright = Built(backdrop);
    }

    private static (Vector2, Vector2, Vector2, Vector2) Built(RectTransform? target) =>
        IsAlive(target) ? (target!.AnchorMin, target.AnchorMax, target.OffsetMin, target.OffsetMax) : default;
}
