using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Mathematics;
using OstrelVolley.Engine.UI;
using OstrelVolley.Game.Game;

namespace OstrelVolley.Game.UI;

/// <summary>
/// A strip along the top of the interface with the newest notice about the saved data. It never
/// takes input and never waits for the player: it shows for a few seconds above everything and
/// goes again, and shows again when the next notice comes.
/// </summary>
public sealed class SaveNoticeBanner : Component
{
    public const float ShowSeconds = 7f;

    public TextLabel? label;
    public GameObject? strip;

    private int shownNumber;
    private float remaining;

    /// <summary>The text on show, or null while hidden.</summary>
    public string? ShownText => strip is { ActiveSelf: true } && label is not null ? label.Text : null;

    /// <summary>Builds the banner under the interface root.</summary>
    public static SaveNoticeBanner Create(RectTransform root)
    {
        var rect = UiBuilder.Create(root, "SaveNotice", UiBuilder.TopLeft, UiBuilder.TopRight, new Vector2(0f, -24f), new Vector2(-48f, 200f), UiBuilder.Top);
        var background = UiBuilder.AddImage(rect, null, new Color(0.45f, 0.1f, 0.08f, 0.94f));
        background.RaycastTarget = false;
        var text = UiBuilder.AddLabel(UiBuilder.Stretched(rect, "Label", 32f, 16f, 32f, 16f), string.Empty, 40f);
        text.AutoSize = true;
        text.MaxFontSize = 40f;
        var banner = root.GameObject.AddComponent<SaveNoticeBanner>();
        banner.label = text;
        banner.strip = rect.GameObject;
        rect.GameObject.SetActive(false);
        return banner;
    }

    protected override void Update()
    {
        var status = GameServices.SaveStatus;
        if (status.Notice is { } notice && status.NoticeNumber != shownNumber && label is not null && strip is not null)
        {
            shownNumber = status.NoticeNumber;
            label.Text = notice;
            remaining = ShowSeconds;
            strip.SetActive(true);
        }

        if (strip is not { ActiveSelf: true })
        {
            return;
        }

        // Dialogs opened later are placed last; the notice stays above them.
        if (strip.Transform.Parent is { } parent && parent.Children[^1] != strip.Transform)
        {
            strip.Transform.SetAsLastSibling();
        }

        remaining -= Time.UnscaledDeltaTime;
        if (remaining <= 0f)
        {
            strip.SetActive(false);
            status.Dismiss(shownNumber);
        }
    }
}
