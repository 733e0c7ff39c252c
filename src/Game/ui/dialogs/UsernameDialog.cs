using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.UI;
using OstrelVolley.Game.Framework;

namespace OstrelVolley.Game.UI;

/// <summary>
/// Asks for the name shown on the leaderboard. The name is stored without its leading and
/// trailing spaces (a name of spaces only would show blank on the leaderboard); the confirm
/// button waits for at least <see cref="minNameLength"/> characters of that, and a field of
/// spaces only says why. The confirmed name is announced with "menuUsernameConfirmed". The
/// field's own limits (length, characters) are set in the template.
/// </summary>
public class UsernameDialog : UiComponent, IKeyDialog
{
    public GameObject? dialogRoot;
    public InputField? inputField;
    public Button? confirmButton;

    /// <summary>Shown while the field holds only spaces.</summary>
    public TextLabel? blankNameText;
    public int minNameLength = 1;

    private Callback? onShow;

    public bool IsShowing => IsAlive(dialogRoot) && dialogRoot!.ActiveInHierarchy && GameObject.ActiveInHierarchy;

    public void Show()
    {
        // A dialog confirmed earlier in this run switched its own object off; asking again must show it.
        if (!GameObject.ActiveSelf)
        {
            GameObject.SetActive(true);
        }

        if (IsAlive(dialogRoot))
        {
            dialogRoot!.SetActive(true);
        }

        Services.Sounds?.PlayPopupOpenSound();
        if (inputField is not null)
        {
            inputField.Text = Services.Progress?.SaveData.userName ?? string.Empty;
            inputField.ActivateInputField();
            OnInputFieldChanged(inputField.Text);
        }
    }

    /// <summary>Enter submits the name (the field's own submit lands here too).</summary>
    public void OnEnterKey() => OnConfirmButton();

    /// <summary>A name is needed; back leaves the question open.</summary>
    public void OnBackKey()
    {
    }

    public void OnInputFieldChanged(string text)
    {
        if (confirmButton is not null)
        {
            confirmButton.Interactable = IsLongEnough(text);
        }

        if (IsAlive(blankNameText))
        {
            blankNameText!.GameObject.SetActive(text.Length > 0 && string.IsNullOrWhiteSpace(text));
        }
    }

    public void OnConfirmButton()
    {
        var text = (inputField?.Text ?? string.Empty).Trim();
        if (!IsLongEnough(text))
        {
            OnInputFieldChanged(inputField?.Text ?? string.Empty);
            return;
        }

        GameObject.SetActive(false);
        Services.Progress?.SetUserName(text);

        MessageSystem.Broadcast(MSMessages.menuUsernameConfirmed);
    }

    protected override void Awake()
    {
        if (IsAlive(dialogRoot))
        {
            dialogRoot!.SetActive(false);
        }

        onShow = Show;
        MessageSystem.AddListener(MSMessages.menuShowUsernameDialog, onShow);
        inputField?.OnSubmit.AddListener(OnSubmitted);
    }

    /// <summary>While the dialog asks, the field keeps the keyboard: typing never goes nowhere.</summary>
    protected override void Update()
    {
        if (IsShowing && inputField is not null && !inputField.IsFocused && inputField.IsActiveAndEnabled)
        {
            inputField.ActivateInputField();
        }
    }

    protected override void OnDestroy()
    {
        if (onShow is not null)
        {
            MessageSystem.RemoveListener(MSMessages.menuShowUsernameDialog, onShow);
        }
    }

    private void OnSubmitted(string text)
    {
        OnConfirmButton();
        if (IsShowing && inputField is not null)
        {
            // Too short to take: the field stays in charge of the keyboard.
            inputField.ActivateInputField();
        }
    }

    private bool IsLongEnough(string? text) => (text?.Trim().Length ?? 0) >= minNameLength;
}
