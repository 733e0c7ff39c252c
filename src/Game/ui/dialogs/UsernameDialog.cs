using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.UI;
using OstrelVolley.Game.Framework;
using OstrelVolley.Game.Game;

namespace OstrelVolley.Game.UI;

/// <summary>
/// Asks for the name shown on the leaderboard. The confirm button waits for at least
/// <see cref="minNameLength"/> characters; the name is stored exactly as typed and announced
/// with "menuUsernameConfirmed". The field's own limits (length, characters) are set in the
/// template.
/// </summary>
public class UsernameDialog : Component
{
    public GameObject? dialogRoot;
    public InputField? inputField;
    public Button? confirmButton;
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

        SoundEffectManager.Instance?.PlayPopupOpenSound();
        if (inputField is not null)
        {
            inputField.Text = DataManager.Instance?.SaveData.userName ?? string.Empty;
            inputField.ActivateInputField();
            OnInputFieldChanged(inputField.Text);
        }
    }

    public void OnInputFieldChanged(string text)
    {
        if (confirmButton is not null)
        {
            confirmButton.Interactable = IsLongEnough(text);
        }
    }

    public void OnConfirmButton()
    {
        var text = inputField?.Text ?? string.Empty;
        if (!IsLongEnough(text))
        {
            return;
        }

        GameObject.SetActive(false);
        var data = DataManager.Instance;
        if (data is not null)
        {
            data.SaveData.userName = text;
            data.SaveSaveData();
        }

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
    }

    protected override void OnDestroy()
    {
        if (onShow is not null)
        {
            MessageSystem.RemoveListener(MSMessages.menuShowUsernameDialog, onShow);
        }
    }

    private bool IsLongEnough(string? text) => (text?.Length ?? 0) >= minNameLength;
}
