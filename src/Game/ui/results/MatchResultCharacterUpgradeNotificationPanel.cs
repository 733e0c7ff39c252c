using OstrelVolley.Engine.Animation;
using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.UI;
using OstrelVolley.Game.Game;

namespace OstrelVolley.Game.UI;

/// <summary>
/// The last result screen, shown only when the match's rewards made characters affordable that
/// were not before: one notice per character, each continue press showing the next, the press
/// after the last going back to the menu. Each character shown gets the menu's badge.
/// </summary>
public class MatchResultCharacterUpgradeNotificationPanel : UiComponent
{
    public int currentCharacterNotificationIndex;

    private bool beforeListTaken;

    public Image? CharacterIcon { get; set; }

    /// <summary>Shows the character's display name; optional.</summary>
    public TextLabel? CharacterName { get; set; }

    public GameObject? RootAnimatorGameObject { get; set; }

    public Button? ContinueButton { get; set; }

    public MatchResultPanel? MatchResultPanel { get; set; }

    public List<string> ListOfCharactersAvailableBeforeMatch { get; set; } = new();

    public List<string> ListOfCharactersAvailableAfterMatch { get; set; } = new();

    public List<string> ListOfCharactersToNotifyAbout { get; set; } = new();

    /// <summary>
    /// Takes the list as it is now and answers whether it differs from the one taken when the
    /// match began. Compared as sets: one character granted while another became affordable
    /// leaves the count unchanged but still has a new character to announce.
    /// </summary>
    public bool CharacterNotificationExists()
    {
        ListOfCharactersAvailableAfterMatch = AffordableCharacters();
        return !ListOfCharactersAvailableAfterMatch.ToHashSet().SetEquals(ListOfCharactersAvailableBeforeMatch);
    }

    /// <summary>Starts the notices for the characters that became affordable, or goes back to the menu when none did.</summary>
    public void StartCharacterNotification()
    {
        MatchResultLeaderboardPanel.FadeOutCompleted -= StartCharacterNotification;

        ListOfCharactersToNotifyAbout = new List<string>();
        foreach (var id in ListOfCharactersAvailableAfterMatch)
        {
            if (!ListOfCharactersAvailableBeforeMatch.Contains(id) && !ListOfCharactersToNotifyAbout.Contains(id))
            {
                ListOfCharactersToNotifyAbout.Add(id);
            }
        }

        currentCharacterNotificationIndex = 0;
        if (ListOfCharactersToNotifyAbout.Count == 0)
        {
            NavigateBackToMenu();
            return;
        }

        if (IsAlive(ContinueButton))
        {
            ContinueButton!.OnClick.RemoveListener(ShowNotificationForCharacter);
            ContinueButton.OnClick.AddListener(ShowNotificationForCharacter);
        }

        ShowNotificationForCharacter();
    }

    /// <summary>The next character's notice; after the last, back to the menu.</summary>
    public void ShowNotificationForCharacter()
    {
        if (currentCharacterNotificationIndex >= ListOfCharactersToNotifyAbout.Count)
        {
            if (IsAlive(ContinueButton))
            {
                ContinueButton!.OnClick.RemoveAllListeners();
            }

            NavigateBackToMenu();
            return;
        }

        var id = ListOfCharactersToNotifyAbout[currentCharacterNotificationIndex];
        // Once only: the menu drops one entry per character when its badge has been seen.
        Services.CharacterNotifications?.AddCharacterNotification(id);

        var character = Services.Content?.GetCharacterDataWithIdentifier(id);
        CharacterDisplay.SetIcon(CharacterIcon, character, character?.selectButtonIcon);
        CharacterDisplay.WriteName(CharacterName, character);

        if (IsAlive(RootAnimatorGameObject))
        {
            RootAnimatorGameObject!.SetActive(true);
            var animator = RootAnimatorGameObject.GetComponent<Animator>();
            if (IsAlive(animator) && animator!.IsActiveAndEnabled)
            {
                // Each character gets its own entrance.
                animator.Play(animator.GetCurrentStateInfo(0).Name, -1, 0f);
            }
        }

        currentCharacterNotificationIndex++;
    }

    protected override void OnEnable()
    {
        if (IsAlive(RootAnimatorGameObject))
        {
            RootAnimatorGameObject!.SetActive(false);
        }

        // Taken once, when the HUD opens: re-enabling after the rewards must not move the baseline.
        if (!beforeListTaken)
        {
            beforeListTaken = true;
            ListOfCharactersAvailableBeforeMatch = AffordableCharacters();
        }
    }

    protected override void OnDestroy()
    {
        MatchResultLeaderboardPanel.FadeOutCompleted -= StartCharacterNotification;
        if (IsAlive(ContinueButton))
        {
            ContinueButton!.OnClick.RemoveAllListeners();
        }
    }

    private List<string> AffordableCharacters() => Services.Shop?.CharactersPlayerCanAffordButDoesntOwn() ?? new List<string>();

    private void NavigateBackToMenu()
    {
        if (IsAlive(MatchResultPanel))
        {
            MatchResultPanel!.NavigateBackToMenu();
        }
        else
        {
            Services.Navigation?.OpenMainMenu(GameManager.LevelPanel);
        }
    }
}
