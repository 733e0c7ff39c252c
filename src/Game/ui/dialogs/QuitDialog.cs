/*
 * Shows and answers the quit question by switching dialogRoot on and off. Buttons and keys meet in
 * the same two methods: Quit and Enter end in OnQuitButton, Stay and back in Hide. OnQuitButton
 * only sets a flag, so code that follows in the same frame still runs. Awake hides the root and
 * adds the button listeners, which OnDestroy removes.
 */
using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.UI;
using OstrelVolley.Game.Game;

namespace OstrelVolley.Game.UI;

/// <summary>Back on the home panel asks first: Quit closes the game, Stay (or back again) stays.</summary>
public class QuitDialog : UiComponent, IKeyDialog
{
    public const string Question = "Quit Ostrel Volley?";

    public GameObject? dialogRoot;
    public Button? quitButton;
    public Button? stayButton;

    public bool IsShowing => IsAlive(dialogRoot) && dialogRoot!.ActiveInHierarchy;

    public void Show()
    {
        // Without a live root nothing opens and no sound is played.
        if (IsAlive(dialogRoot))
        {
            dialogRoot!.SetActive(true);
            Services.Sounds?.PlayPopupOpenSound();
        }
    }

    public void Hide()
    {
        if (IsAlive(dialogRoot))
        {
            dialogRoot!.SetActive(false);
        }
    }

    /// <summary>The host ends the run once the frame is over.</summary>
    public void OnQuitButton()
    {
        Hide();
        GameStartServices.Current.QuitRequested = true;
    }

    public void OnEnterKey() => OnQuitButton();

    public void OnBackKey() => Hide();

    protected override void Awake()
    {
        Hide();
        quitButton?.OnClick.AddListener(OnQuitButton);
        stayButton?.OnClick.AddListener(Hide);
    }

    protected override void OnDestroy()
    {
        quitButton?.OnClick.RemoveListener(OnQuitButton);
        stayButton?.OnClick.RemoveListener(Hide);
    }
}
