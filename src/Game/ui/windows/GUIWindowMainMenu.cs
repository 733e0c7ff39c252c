using System.Globalization;
using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Scenes;
using OstrelVolley.Engine.UI;
using OstrelVolley.Game.Framework;
using OstrelVolley.Game.Game;

namespace OstrelVolley.Game.UI;

/// <summary>
/// The window shown outside matches: a top bar (name, score, coins, settings), a bottom bar of
/// tabs, and the sub-panels it switches between (home with the character preview, level
/// select, character shop, leaderboard, settings). A fresh copy opens every time; the
/// "openPanel" argument names the panel to show first.
/// </summary>
public class GUIWindowMainMenu : GUIWindowBase
{
    public enum Panels
    {
        NONE = 0,
        CHARACTER = 1,
        LEVEL = 2,
        SETTINGS = 3,
        STATS = 4,
        LEADERBOARDS = 5,
    }

    /// <summary>The values of the "openPanel" argument.</summary>
    public const string CharacterPanelArgument = "character";
    public const string LevelPanelArgument = "level";
    public const string LeaderboardsPanelArgument = "leaderboards";
    public const string SettingsPanelArgument = "settings";

    public GameObject? topBar;
    public GameObject? bottomBar;
    public GameObject? characterSubPanel;
    public LevelSelectPanelBehaviour? levelSelectSubPanel;
    public GameObject? leaderboardsSubPanel;
    public GameObject? settingsSubPanel;
    public GameObject? bottomBarStatsPanel;
    public Button? settingsButton;
    public TextLabel? score;
    public TextLabel? userName;
    public TextLabel? coins;
    public ToggleGroup? bottomBarButtonsToggleGroup;
    public BottomBarButton? homeButton;
    public BottomBarButton? characterSelectButton;
    public BottomBarButton? storeButton;
    public BottomBarButton? leaderboardButton;
    public Panels currentPanel = Panels.NONE;

    /// <summary>Where the shared character preview shows on the home panel and in the shop.</summary>
    public RectTransform? characterPreviewSlot;

    /// <summary>The window's backdrop; it steps aside while the preview's camera paints the panel area.</summary>
    public Graphic? menuBackground;

    /// <summary>The shared 3D preview; taken from the window's children or the loaded scenes when not set.</summary>
    public IMenuCharacterPreview? characterPreview;

    /// <summary>The shop in <see cref="bottomBarStatsPanel"/>; taken from its children when not set.</summary>
    public IMenuStatsPanel? statsPanel;

    private Callback<int>? onTotalScore;
    private Callback<float>? onCoins;
    private Callback? onCharacterNotifications;

    public override string WindowName => "MainMenu";

    public Panels CurrentPanel => currentPanel;

    /// <summary>The coin label's text: the general number format, no decimals for a whole amount.</summary>
    public static string FormatCoins(float amount) => amount.ToString(CultureInfo.InvariantCulture);

    public static string FormatScore(int totalScore) => string.Format(CultureInfo.InvariantCulture, "Score: {0}pts", totalScore);

    public void UpdateTotalScore(int totalScore)
    {
        if (score is not null)
        {
            score.Text = FormatScore(totalScore);
        }
    }

    public void SetCoinAmountInUI(float amount)
    {
        if (coins is not null)
        {
            coins.Text = FormatCoins(amount);
        }
    }

    /// <summary>The character tab's badge shows while any character waits to be looked at.</summary>
    public void UpdateBottomBarNotifications()
    {
        characterSelectButton?.SetNotification(Services.CharacterNotifications?.CheckForCharacterNotifications() ?? false);
    }

    public void ShowPanel(Panels panel, bool blockReopenSamePanel)
    {
        if (blockReopenSamePanel && panel == currentPanel)
        {
            return;
        }

        if (panel == Panels.SETTINGS)
        {
            // The panel before stays current, so leaving the settings returns to it.
            CloseAllSubPanels();
            SetActive(topBar, false);
            SetActive(bottomBar, false);
            SetActive(settingsSubPanel, true);
            return;
        }

        currentPanel = panel;
        CloseAllSubPanels();
        if (menuBackground is not null)
        {
            menuBackground.Enabled = characterPreview is null || panel is not (Panels.CHARACTER or Panels.STATS);
        }

        switch (panel)
        {
            case Panels.CHARACTER:
                // The camera first: it also puts the character on the stand, which a preview
                // opened before its own first frame needs before it can show.
                ShowBars();
                SetActive(characterSubPanel, true);
                characterPreview?.CameraPosition(true);
                characterPreview?.Show();
                break;
            case Panels.LEVEL:
                ReleaseTabs();
                ShowBars();
                SetActive(levelSelectSubPanel?.GameObject, true);
                break;
            case Panels.STATS:
                ShowBars();
                characterPreview?.CameraPosition(false);
                characterPreview?.Show();
                SetActive(bottomBarStatsPanel, true);
                statsPanel?.ChangeToUsedCharacter();
                break;
            case Panels.LEADERBOARDS:
                ShowBars();
                SetActive(leaderboardsSubPanel, true);
                break;
        }
    }

    /// <summary>The quit question of the home panel.</summary>
    public QuitDialog? quitDialog;

    /// <summary>Back with nothing open to close: from a tab home, from home the quit question.</summary>
    public void OnBackWithNothingToClose()
    {
        if (currentPanel != Panels.CHARACTER)
        {
            RaiseTab(homeButton, true);
        }
        else if (IsAlive(quitDialog))
        {
            quitDialog!.Show();
        }
    }

    public void OnSettingsButtonPressed() => ShowPanel(Panels.SETTINGS, true);

    public void OnSettingsBackButtonPressed() => ShowPanel(currentPanel, false);

    /// <summary>The home panel's play button leads to the level select.</summary>
    public void OnCharacterPlayButtonPressed() => ShowPanel(Panels.LEVEL, true);

    /// <summary>The level select's back button: home, as the home tab would.</summary>
    public void OnLevelSelectBackButtonPressed() => RaiseTab(homeButton, true);

    public void HomeButtonToggle(bool on)
    {
        if (on)
        {
            ShowPanel(Panels.CHARACTER, true);
        }
    }

    public void CharacterSelectToggle(bool on)
    {
        if (on)
        {
            ShowPanel(Panels.STATS, true);
        }
    }

    public void LeaderboardButtonToggle(bool on)
    {
        if (on)
        {
            ShowPanel(Panels.LEADERBOARDS, true);
        }
    }

    /// <summary>The level select locks the bars while it plays an unlock.</summary>
    public void SetButtonsInteractive(bool value)
    {
        if (settingsButton is not null)
        {
            settingsButton.Interactable = value;
        }

        SetTabInteractive(homeButton, value);
        SetTabInteractive(characterSelectButton, value);
        SetTabInteractive(storeButton, value);
        SetTabInteractive(leaderboardButton, value);
    }

    protected override void Awake()
    {
        base.Awake();
        onTotalScore = UpdateTotalScore;
        onCoins = SetCoinAmountInUI;
        onCharacterNotifications = UpdateBottomBarNotifications;
    }

    protected override void OnEnable()
    {
        MessageSystem.AddListener(MSMessages.menuUpdateTotalScore, onTotalScore!);
        MessageSystem.AddListener(MSMessages.menuUpdateCoins, onCoins!);
        MessageSystem.AddListener(MSMessages.menuUpdateCharacterNotifications, onCharacterNotifications!);
        if (Services.Progress is { } progress)
        {
            SetCoinAmountInUI(progress.SaveData.Coins);
        }
    }

    protected override void OnDisable() => RemoveListeners();

    protected override void Start()
    {
        base.Start();
        var save = Services.Progress?.SaveData;
        if (save is not null)
        {
            if (userName is not null)
            {
                userName.Text = save.userName;
            }

            UpdateTotalScore(save.score);
        }

        characterPreview ??= FindCharacterPreview();
        statsPanel ??= bottomBarStatsPanel?.GetComponentInChildren<IMenuStatsPanel>(true);
        if (levelSelectSubPanel is not null)
        {
            levelSelectSubPanel.mainMenu = this;
        }

        OpenFirstPanel();
        UpdateBottomBarNotifications();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        RemoveListeners();
    }

    private static void SetActive(GameObject? go, bool value)
    {
        if (IsAlive(go))
        {
            go!.SetActive(value);
        }
    }

    private static void RaiseTab(BottomBarButton? tab, bool value) => tab?.toggle?.OnValueChanged.Invoke(value);

    private static void SetTabInteractive(BottomBarButton? tab, bool value)
    {
        if (tab?.toggle is { } toggle)
        {
            toggle.Interactable = value;
        }
    }

    private void OpenFirstPanel()
    {
        if (initData is null)
        {
            RaiseTab(homeButton, true);
            return;
        }

        if (!initData.TryGetValue(GameManagerMainMenuState.OpenPanelArgument, out var panel))
        {
            return;
        }

        switch (panel)
        {
            case CharacterPanelArgument:
                RaiseTab(characterSelectButton, true);
                break;
            case LeaderboardsPanelArgument:
                RaiseTab(leaderboardButton, true);
                break;
            case LevelPanelArgument:
                ShowPanel(Panels.LEVEL, true);
                break;
            case SettingsPanelArgument:
                ShowPanel(Panels.SETTINGS, true);
                break;
        }
    }

    /// <summary>No tab stands for the level select: every tab that is on animates off, keeping its state.</summary>
    private void ReleaseTabs()
    {
        var group = bottomBarButtonsToggleGroup;
        if (group is not null)
        {
            group.AllowSwitchOff = true;
        }

        foreach (var tab in new[] { homeButton, characterSelectButton, storeButton, leaderboardButton })
        {
            if (tab?.toggle is { IsOn: true } toggle)
            {
                toggle.OnValueChanged.Invoke(false);
            }
        }

        if (group is not null)
        {
            group.AllowSwitchOff = false;
        }
    }

    private void ShowBars()
    {
        SetActive(topBar, true);
        SetActive(bottomBar, true);
    }

    private void CloseAllSubPanels()
    {
        SetActive(characterSubPanel, false);
        characterPreview?.Hide();
        SetActive(levelSelectSubPanel?.GameObject, false);
        SetActive(settingsSubPanel, false);
        SetActive(bottomBarStatsPanel, false);
        SetActive(leaderboardsSubPanel, false);
    }

    private IMenuCharacterPreview? FindCharacterPreview()
    {
        var own = characterPreviewSlot?.GameObject.GetComponentInChildren<IMenuCharacterPreview>(true)
            ?? GameObject.GetComponentInChildren<IMenuCharacterPreview>(true);
        if (own is not null)
        {
            return own;
        }

        // The preview may live outside the window (it is shared with the shop); skip the
        // window manager's dormant template copies.
        foreach (var candidate in SceneManager.FindComponents<IMenuCharacterPreview>())
        {
            if (candidate is Component c && c.GetComponentInParent<GUIWindowBase>() is not { IsTemplate: true })
            {
                return candidate;
            }
        }

        return null;
    }

    private void RemoveListeners()
    {
        if (onTotalScore is null)
        {
            return;
        }

        MessageSystem.RemoveListener(MSMessages.menuUpdateTotalScore, onTotalScore);
        MessageSystem.RemoveListener(MSMessages.menuUpdateCoins, onCoins!);
        MessageSystem.RemoveListener(MSMessages.menuUpdateCharacterNotifications, onCharacterNotifications!);
    }
}
