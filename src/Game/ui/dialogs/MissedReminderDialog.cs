using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.UI;
using OstrelVolley.Game.Framework;

namespace OstrelVolley.Game.UI;

/// <summary>
/// Shows in the game a reminder that came due while the game was closed ("menuShowMissedReminder"
/// with its title and text); several wait their turn, each closed with its button.
/// </summary>
public class MissedReminderDialog : UiComponent, IKeyDialog
{
    public GameObject? dialogRoot;
    public TextLabel? titleText;
    public TextLabel? messageText;

    private readonly Queue<(string Title, string Text)> waiting = new();
    private Callback<string, string>? onShow;

    public bool IsShowing => IsAlive(dialogRoot) && dialogRoot!.ActiveInHierarchy;

    public void Show(string title, string text)
    {
        waiting.Enqueue((title, text));
        if (!IsShowing)
        {
            ShowNext();
        }
    }

    /// <summary>The button: the next waiting reminder, or the dialog closes.</summary>
    public void OnEnterKey() => OnCloseButton();

    public void OnBackKey() => OnCloseButton();

    public void OnCloseButton()
    {
        if (waiting.Count > 0)
        {
            ShowNext();
            return;
        }

        if (IsAlive(dialogRoot))
        {
            dialogRoot!.SetActive(false);
        }
    }

    protected override void Awake()
    {
        if (IsAlive(dialogRoot))
        {
            dialogRoot!.SetActive(false);
        }

        onShow = Show;
        MessageSystem.AddListener(MSMessages.menuShowMissedReminder, onShow);
    }

    protected override void OnDestroy()
    {
        if (onShow is not null)
        {
            MessageSystem.RemoveListener(MSMessages.menuShowMissedReminder, onShow);
        }
    }

    private void ShowNext()
    {
        var (title, text) = waiting.Dequeue();
        if (IsAlive(titleText))
        {
            titleText!.Text = title;
        }

        if (IsAlive(messageText))
        {
            messageText!.Text = text;
        }

        if (IsAlive(dialogRoot) && !dialogRoot!.ActiveSelf)
        {
            dialogRoot.SetActive(true);
            Services.Sounds?.PlayPopupOpenSound();
        }
    }
}
