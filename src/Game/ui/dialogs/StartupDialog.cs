using OstrelVolley.Engine.Core;
using OstrelVolley.Game.Framework;

namespace OstrelVolley.Game.UI;

/// <summary>
/// A first-start question: hidden until its show message comes, listening from creation to
/// destruction, opened with the pop-up sound.
/// </summary>
public abstract class StartupDialog : UiComponent
{
    public GameObject? dialogRoot;

    private Callback? onShow;

    public bool IsShowing => IsAlive(dialogRoot) && dialogRoot!.ActiveInHierarchy;

    /// <summary>The message that opens this dialog.</summary>
    protected abstract string ShowMessage { get; }

    public void Show()
    {
        SetRoot(true);
        Services.Sounds?.PlayPopupOpenSound();
    }

    protected override void Awake()
    {
        SetRoot(false);
        onShow = Show;
        MessageSystem.AddListener(ShowMessage, onShow);
    }

    protected override void OnDestroy()
    {
        if (onShow is not null)
        {
            MessageSystem.RemoveListener(ShowMessage, onShow);
        }
    }

    protected void SetRoot(bool value)
    {
        if (IsAlive(dialogRoot))
        {
            dialogRoot!.SetActive(value);
        }
    }
}
