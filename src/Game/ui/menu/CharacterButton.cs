using OstrelVolley.Engine.Animation;
using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.UI;

namespace OstrelVolley.Game.UI;

/// <summary>
/// One character of the shop's grid: the character's icon, a lock while it is not owned, a
/// badge while it is new and affordable, and two borders: picked (the one highlighted) and
/// chosen (the one the player plays with).
/// </summary>
public class CharacterButton : UiComponent
{
    public const string SelectedParameter = "selected";

    public string characterID = string.Empty;
    public CharacterStatsPanel? panel;
    public Image? icon;
    public Image? border;
    public Image? borderPicked;
    public Image? borderChosen;
    public GameObject? lockedIcon;
    public GameObject? notificationRoot;
    public Animator? animator;

    /// <summary>The button pressed; found on the object when not set.</summary>
    public Button? button;

    public void Initialize(string characterID, CharacterStatsPanel panel)
    {
        var character = Services.Content?.GetCharacterDataWithIdentifier(characterID);
        if (character is null)
        {
            return;
        }

        this.characterID = characterID;
        this.panel = panel;
        if (IsAlive(icon))
        {
            icon!.Sprite = ShopPanelBuilder.CharacterIcon(character);
        }

        SetLocked(!(Services.Shop?.PlayerOwnsItem(characterID) ?? false));
        SetNotification(Services.CharacterNotifications?.CheckForCharacterNotification(characterID) ?? false);
    }

    public void OnButtonPressed()
    {
        if (string.IsNullOrEmpty(characterID) || !IsAlive(panel))
        {
            return;
        }

        Services.Sounds?.PlayTapForwardUISound();
        panel!.CharacterButtonPressed(characterID);
        SetNotification(false);
    }

    public void SetLocked(bool value) => Show(lockedIcon, value);

    public void SetSelected(bool value)
    {
        if (IsAlive(animator) && animator!.HasParameter(SelectedParameter))
        {
            animator.SetBool(SelectedParameter, value);
        }

        Show(borderPicked?.GameObject, value);
    }

    public void SetConfirmed(bool value) => Show(borderChosen?.GameObject, value);

    public void SetNotification(bool value) => Show(notificationRoot, value);

    protected override void Awake()
    {
        if (!IsAlive(button))
        {
            button = GetComponent<Button>();
        }

        button?.OnClick.AddListener(OnButtonPressed);
        if (IsAlive(animator))
        {
            // The pick pulse stays as it was while the shop is hidden.
            animator!.KeepStateOnDisable = true;
            animator.UseUnscaledTime = true;
        }
    }

    protected override void OnDestroy() => button?.OnClick.RemoveListener(OnButtonPressed);

    private static void Show(GameObject? target, bool value)
    {
        if (IsAlive(target))
        {
            target!.SetActive(value);
        }
    }
}
