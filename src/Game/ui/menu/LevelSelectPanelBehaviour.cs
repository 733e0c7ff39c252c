using System.Collections;
using OstrelVolley.Engine.Coroutines;
using OstrelVolley.Engine.Resources;
using OstrelVolley.Engine.UI;
using OstrelVolley.Game.Game;

namespace OstrelVolley.Game.UI;

/// <summary>
/// The main menu's level panel: one card per level in a snapping list, the selected level's
/// name and the play button. When a win has unlocked a level whose unlock has not been shown,
/// the panel locks its input, scrolls to that card, plays its unlock and only then lets the
/// player act again.
/// </summary>
public class LevelSelectPanelBehaviour : UiComponent
{
    // One kept wait: each routine yielding it waits by its own deadline.
    private readonly WaitForSeconds wait = new(0f);

    public enum States
    {
        MANUAL = 0,
        UNLOCKING = 1,
    }

    /// <summary>Wait before the list sets off for a newly unlocked card.</summary>
    public const float UnlockStartDelay = 0.5f;

    /// <summary>Wait between arriving at that card and its unlock.</summary>
    public const float CardUnlockDelay = 1f;

    public GUIWindowMainMenu? mainMenu;
    public ScrollSnapList? scrollSnap;
    public TextLabel? levelName;
    public Button? playButton;
    public Button? backButton;
    public ObjectTemplate? levelPreviewPanelPrefab;
    public List<LevelData> levelList = new();
    public List<LevelPreviewPanel> levelPanelList = new();
    public int selectedLevelIndex;
    public States state = States.MANUAL;

    private Coroutine? unlockRoutine;

    public int SelectedLevelIndex => selectedLevelIndex;

    public States State => state;

    public void UpdateSelection(int index)
    {
        if (levelList.Count == 0 || index < 0 || index >= levelList.Count)
        {
            return;
        }

        if (levelName is not null)
        {
            levelName.Text = levelList[index].levelDisplayName;
        }

        if (state == States.MANUAL && playButton is not null)
        {
            playButton.Interactable = UnlockedLevelLimit >= index;
        }
    }

    public void OnSelecting(int index)
    {
        selectedLevelIndex = index;
        UpdateSelection(index);
    }

    public void OnCentering(int centeredIndex, int selectedIndex)
    {
        selectedLevelIndex = centeredIndex;
        UpdateSelection(selectedIndex);
    }

    public void OnScrollSnap(int centeredPanel, int selectedPanel)
    {
        if (selectedPanel < 0 || selectedPanel >= levelList.Count)
        {
            return;
        }

        selectedLevelIndex = centeredPanel;
        UpdateSelection(centeredPanel);
        if (state == States.UNLOCKING)
        {
            StopUnlockRoutine();
            unlockRoutine = StartCoroutine(UnlockCard(centeredPanel));
        }
    }

    public void OnPlayButtonPressed()
    {
        var navigation = Services.Navigation;
        if (navigation is not null && UnlockedLevelLimit >= selectedLevelIndex)
        {
            navigation.LoadLevel(selectedLevelIndex);
        }
    }

    /// <summary>Locks the panel and the menu's bars, then scrolls to the card after the delay.</summary>
    public void StartLevelUnlockWithDelay(float delay, int index)
    {
        SetInputEnabled(false);
        state = States.UNLOCKING;
        StopUnlockRoutine();
        unlockRoutine = StartCoroutine(GoToAfter(delay, index));
    }

    /// <summary>The card's unlock clip has ended: input back, and the unlock is not shown again.</summary>
    public void OnLevelPanelUnlocked()
    {
        SetInputEnabled(true);
        Services.Progress?.LevelUnlockShown();

        state = States.MANUAL;
        UpdateSelection(selectedLevelIndex);
    }

    protected override void Awake()
    {
        if (scrollSnap is not null)
        {
            scrollSnap.SelectionChanging += OnSelecting;
            scrollSnap.Centering += OnCentering;
            scrollSnap.Snapped += OnScrollSnap;
        }

        playButton?.OnClick.AddListener(OnPlayButtonPressed);
    }

    protected override void Start()
    {
        var content = Services.Content;
        if (content is null)
        {
            return;
        }

        levelList = content.GetLevelDataList() ?? new List<LevelData>();
        for (var i = 0; i < levelList.Count; i++)
        {
            var card = scrollSnap?.AddToBack(levelPreviewPanelPrefab)?.GetComponent<LevelPreviewPanel>();
            if (card is null)
            {
                break;
            }

            card.Receive(Services);
            card.Initialize(levelList[i], i, this);
            levelPanelList.Add(card);
        }

        var current = Services.Navigation?.CurrentLevel ?? 0;
        selectedLevelIndex = current;
        if (scrollSnap is not null)
        {
            scrollSnap.StartingPanel = current;
        }

        UpdateSelection(current);
        if (Services.Progress?.SaveData is { showUnlockLevel: true } save)
        {
            StartLevelUnlockWithDelay(UnlockStartDelay, save.unlockedLevelLimit);
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();

        // Shown again mid-unlock (Escape goes home even while the bars are locked): its routine
        // died with the panel, so finish the unlock at once instead of keeping the panel locked.
        if (state == States.UNLOCKING)
        {
            StopUnlockRoutine();
            var index = UnlockedLevelLimit;
            scrollSnap?.JumpToPanel(index);
            if (index >= 0 && index < levelPanelList.Count)
            {
                levelPanelList[index].OnUnlockAnimationComplete();
            }
            else
            {
                OnLevelPanelUnlocked();
            }
        }
    }

    protected override void OnDestroy()
    {
        if (scrollSnap is not null)
        {
            scrollSnap.SelectionChanging -= OnSelecting;
            scrollSnap.Centering -= OnCentering;
            scrollSnap.Snapped -= OnScrollSnap;
        }

        playButton?.OnClick.RemoveListener(OnPlayButtonPressed);
    }

    private int UnlockedLevelLimit => Services.Progress?.SaveData.unlockedLevelLimit ?? 0;

    private IEnumerator GoToAfter(float delay, int index)
    {
        yield return wait.For(delay);
        unlockRoutine = null;
        scrollSnap?.GoToPanel(index);
    }

    private IEnumerator UnlockCard(int index)
    {
        yield return wait.For(CardUnlockDelay);
        unlockRoutine = null;
        if (levelPanelList.Count > 0 && index >= 0 && index < levelPanelList.Count)
        {
            levelPanelList[index].PlayUnlockAnimation();
        }
    }

    private void StopUnlockRoutine()
    {
        if (unlockRoutine is not null)
        {
            StopCoroutine(unlockRoutine);
            unlockRoutine = null;
        }
    }

    private void SetInputEnabled(bool value)
    {
        if (scrollSnap is not null)
        {
            scrollSnap.useSwipeGestures = value;
            scrollSnap.interactable = value;
        }

        if (backButton is not null)
        {
            backButton.Interactable = value;
        }

        if (playButton is not null)
        {
            playButton.Interactable = value;
        }

        mainMenu?.SetButtonsInteractive(value);
    }
}
