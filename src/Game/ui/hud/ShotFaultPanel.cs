using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Coroutines;
using OstrelVolley.Engine.UI;

namespace OstrelVolley.Game.UI;

/// <summary>
/// Says for a moment why the rally's last shot failed ("Out", "Too long", "Short", "Net"),
/// over the spot where it came down as the match camera sees it, kept inside the window.
/// </summary>
public class ShotFaultPanel : UiComponent
{
    /// <summary>Canvas units between the label and the window's edge.</summary>
    public const float EdgeMargin = 24f;

    /// <summary>The word's backing, shown and placed; the label is inside it.</summary>
    public RectTransform? badge;

    public TextLabel? label;

    /// <summary>The announcement banner, which says the point at the same moment: the word keeps below it.</summary>
    public RectTransform? keepBelow;

    /// <summary>Seconds the word stays.</summary>
    public float holdSeconds = 1.4f;

    /// <summary>The word sits this far above the spot, in world units.</summary>
    public float heightAboveSpot = 1.6f;

    // Kept: a fault shows at most every point.
    // Kept: takes the word away after its seconds.
    private readonly DelayedCall hideAfter;

    public ShotFaultPanel() => hideAfter = new DelayedCall(HideBadge);

    public void Show(string reason, Vector3 where)
    {
        if (!IsAlive(label) || !IsAlive(badge))
        {
            return;
        }

        label!.Text = reason;
        badge!.GameObject.SetActive(true);
        var camera = Services.Match?.CurrentMatch?.Level?.matchCamera;
        if (IsAlive(camera))
        {
            var canvas = camera!.WorldPositionToCanvasPosition(where + new Vector3(0f, heightAboveSpot, 0f));
            badge.LocalPosition = new Vector3(canvas.X, canvas.Y, 0f);
            KeepInside(badge);
            KeepBelowBanner(badge);
        }

        hideAfter.Stop();
        if (GameObject.ActiveInHierarchy)
        {
            hideAfter.Start(this, holdSeconds);
        }
    }

    public void Hide()
    {
        hideAfter.Stop();
        HideBadge();
    }

    protected override void Awake() => Hide();

    private void HideBadge()
    {
        if (IsAlive(badge))
        {
            badge!.GameObject.SetActive(false);
        }
    }

    protected override void OnDisable() => Hide();

    private static void KeepInside(RectTransform rect)
    {
        var canvas = rect.FindRootCanvas();
        if (canvas is null)
        {
            return;
        }

        var size = canvas.Size;
        var r = rect.GetCanvasRect();
        var dx = r.Min.X < EdgeMargin ? EdgeMargin - r.Min.X : r.Max.X > size.X - EdgeMargin ? size.X - EdgeMargin - r.Max.X : 0f;
        var dy = r.Min.Y < EdgeMargin ? EdgeMargin - r.Min.Y : r.Max.Y > size.Y - EdgeMargin ? size.Y - EdgeMargin - r.Max.Y : 0f;
        rect.LocalPosition += new Vector3(dx, dy, 0f);
    }

    private void KeepBelowBanner(RectTransform rect)
    {
        if (!IsAlive(keepBelow))
        {
            return;
        }

        var banner = keepBelow!.GetCanvasRect();
        var r = rect.GetCanvasRect();
        if (r.Max.Y > banner.Min.Y - EdgeMargin && r.Min.Y < banner.Max.Y)
        {
            rect.LocalPosition += new Vector3(0f, banner.Min.Y - EdgeMargin - r.Max.Y, 0f);
        }
    }
}
