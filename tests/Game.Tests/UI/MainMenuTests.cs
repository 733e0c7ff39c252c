using OstrelVolley.Engine.Audio;
using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Logging;
using OstrelVolley.Engine.Preferences;
using OstrelVolley.Engine.UI;
using OstrelVolley.Game.Framework;
using OstrelVolley.Game.Game;
using OstrelVolley.Game.Tests.Hosting;
using OstrelVolley.Game.UI;
using Panels = OstrelVolley.Game.UI.GUIWindowMainMenu.Panels;

namespace OstrelVolley.Game.Tests.UI;

public sealed class MainMenuTests : MenuFixture
{
    [Fact]
    public void AFirstStartAsksForConsentThenRemindersThenTheNameByItsDialogsAndThenShowsTheMenu()
    {
        var store = PreferencesStore.InMemory();
        Boot(store);
        var answers = Record(MSMessages.menuDataCollectionAccepted, MSMessages.menuPushNotifAuthorized, MSMessages.menuPushNotifDenied, MSMessages.menuUsernameConfirmed);
        var consent = Dialog<DataCollectionDialog>();
        var reminders = Dialog<PushNotifAuthDialog>();
        var name = Dialog<UsernameDialog>();

        Host.Seconds(1f);
        Assert.True(consent.IsShowing);
        Assert.False(reminders.IsShowing);
        Assert.False(name.IsShowing);
        Assert.Null(Menu);

        Host.Click(Find<Button>(consent, "AcceptButton"));
        Assert.True(Host.LogSink.Contains(LogLevel.Info, "DataCollectionDialog. User pressed Accept"));
        Assert.False(consent.IsShowing);
        Assert.True(reminders.IsShowing);
        Assert.True(Host.Save.acceptedDataCollection);
        Assert.Contains("<acceptedDataCollection>true</acceptedDataCollection>", store.GetString(DataManager.saveDataKey));
        Assert.Equal(1, Host.LogSink.Count(LogLevel.Info, "Install attribution started for application com.ostrelvolley.game"));

        Host.Click(Find<Button>(reminders, "YesButton"));
        Assert.False(reminders.IsShowing);
        Assert.Equal(1, store.GetInt(LocalPushNotificationManager.notificationsEnabledKey, -1));
        Assert.Equal(new[] { "channel ostrelLocalNotifs", "cancel", "send", "send", "send" }, Notifications.Calls);
        Assert.True(name.IsShowing);
        Assert.True(name.inputField!.IsFocused);
        Assert.False(name.confirmButton!.Interactable);
        Assert.Null(Menu);

        Host.Type("Ada");
        Host.Click(name.confirmButton);
        Assert.False(name.GameObject.ActiveSelf);
        Assert.Equal("Ada", Host.Save.userName);
        Assert.Contains("<userName>Ada</userName>", store.GetString(DataManager.saveDataKey));
        Assert.Equal(new[] { MSMessages.menuDataCollectionAccepted, MSMessages.menuPushNotifAuthorized, MSMessages.menuUsernameConfirmed }, answers);

        Host.Seconds(MenuPointer.Settle);
        var menu = Assert.IsType<GUIWindowMainMenu>(Host.Gui.currentGuiWindow);
        Assert.Equal(Panels.CHARACTER, menu.CurrentPanel);
        Assert.Equal("Ada", menu.userName!.Text);
        Assert.Empty(Host.Host.World.UncaughtExceptions);
    }

    [Fact]
    public void AReturningPlayerGoesStraightToTheHomePanelWithTheTopBarFilled()
    {
        var menu = OpenMenu(s =>
        {
            s.score = 1250;
            s.Coins = 35.5f;
        });

        Assert.False(Dialog<DataCollectionDialog>().IsShowing);
        Assert.False(Dialog<PushNotifAuthDialog>().IsShowing);
        Assert.False(Dialog<UsernameDialog>().IsShowing);
        Assert.Equal(Panels.CHARACTER, menu.CurrentPanel);
        Assert.True(menu.characterSubPanel!.ActiveSelf);
        Assert.True(menu.topBar!.ActiveSelf && menu.bottomBar!.ActiveSelf);
        Assert.Equal("Ada", menu.userName!.Text);
        Assert.Equal("Score: 1250pts", menu.score!.Text);
        Assert.Equal("35.5", menu.coins!.Text);
        Assert.True(menu.homeButton!.animator!.GetBool(BottomBarButton.OnParameter));
        Assert.False(menu.storeButton!.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(12f, "12")]
    [InlineData(12.5f, "12.5")]
    [InlineData(0f, "0")]
    [InlineData(250000f, "250000")]
    public void CoinsShowInTheGeneralFormatWithoutDecimalsWhenWhole(float coins, string expected) =>
        Assert.Equal(expected, GUIWindowMainMenu.FormatCoins(coins));

    [Fact]
    public void TheTopBarFollowsTheMessagesOnlyWhileTheMenuIsOpen()
    {
        var menu = OpenMenu();

        Host.Save.Coins = 40f;
        MessageSystem.Broadcast(MSMessages.menuUpdateTotalScore, 900);
        Assert.Equal("40", menu.coins!.Text);
        Assert.Equal("Score: 900pts", menu.score!.Text);

        Host.Game.LoadLevel(1);
        Assert.True(Host.RunUntil(() => !EngineObject.IsAlive(menu), 3f));
        Host.Save.Coins = 70f;
        MessageSystem.Broadcast(MSMessages.menuUpdateTotalScore, 1000);
        Assert.Equal("40", menu.coins.Text);
        Assert.Empty(Host.Host.World.UncaughtExceptions);
        Assert.False(MessageSystem.eventTable.ContainsKey(MSMessages.menuUpdateTotalScore));
        Assert.False(MessageSystem.eventTable.ContainsKey(MSMessages.menuUpdateCharacterNotifications));
    }

    [Fact]
    public void TheRaisedTabIconStaysInsideItsHighlight()
    {
        var menu = OpenMenu();
        Host.Seconds(MenuPointer.Settle);
        var tab = (RectTransform)menu.homeButton!.Transform;
        var icon = (RectTransform)tab.Find("Icon")!;
        var tabRect = tab.GetCanvasRect();
        var iconRect = icon.GetCanvasRect();
        Assert.True(icon.LocalScale.X > 1.1f, "the home tab is raised");
        Assert.InRange(iconRect.y + iconRect.height, tabRect.y, tabRect.y + tabRect.height);
    }

    [Fact]
    public void TheCharacterTabShowsItsBadgeExactlyWhileCharactersAwaitALook()
    {
        var menu = OpenMenu();
        var badge = menu.characterSelectButton!.notificationRoot!;
        Assert.False(badge.ActiveSelf);

        Host.Data.characterNotifications.Add("c2");
        MessageSystem.Broadcast(MSMessages.menuUpdateCharacterNotifications);
        Assert.True(badge.ActiveSelf);

        Host.Data.ConsumeCharacterNotification("c2");
        Assert.False(badge.ActiveSelf);
    }

    [Theory]
    [InlineData(null, Panels.CHARACTER, "HomePanel")]
    [InlineData("character", Panels.STATS, "StatsPanel")]
    [InlineData("leaderboards", Panels.LEADERBOARDS, "LeaderboardPanel")]
    [InlineData("level", Panels.LEVEL, "LevelSelectPanel")]
    [InlineData("settings", Panels.NONE, "SettingsPanel")]
    [InlineData("shop", Panels.NONE, null)]
    public void TheOpenPanelArgumentChoosesTheFirstPanel(string? argument, Panels expected, string? shownPanel)
    {
        Boot(GameHost.ReturningPlayer());
        var menu = ReturnToMenu(argument);
        Host.Seconds(1f);

        Assert.Equal(expected, menu.CurrentPanel);
        foreach (var panel in SubPanels(menu))
        {
            Assert.Equal(panel.Name == shownPanel, panel.ActiveSelf);
        }

        var barsShown = shownPanel is not null && shownPanel != "SettingsPanel";
        Assert.Equal(barsShown || shownPanel is null, menu.topBar!.ActiveSelf);
    }

    [Fact]
    public void TheSettingsShowTheControlsAndBackClosesTheHelpBeforeTheSettings()
    {
        var menu = OpenMenu();
        Host.Click(menu.settingsButton!);
        var settings = menu.settingsSubPanel!.GetComponent<SettingsPanel>()!;
        Host.Seconds(MenuPointer.Settle);

        Host.Click(Find<Button>(settings, "ShowButton"));
        Assert.True(settings.controlsPanel!.ActiveSelf);
        var labels = settings.controlsPanel.GetComponentsInChildren<TextLabel>().Select(l => l.Text).ToList();
        Assert.Contains("Hold Space, let go", labels);
        Assert.Contains("Flick the right stick", labels);

        Host.Host.PressKey(Engine.Input.Key.Back);
        Assert.False(settings.controlsPanel.ActiveSelf);
        Assert.True(menu.settingsSubPanel.ActiveSelf);

        Host.Host.PressKey(Engine.Input.Key.Back);
        Assert.False(menu.settingsSubPanel.ActiveSelf);
    }

    [Fact]
    public void TheSettingsReturnToThePanelBeforeAndAnOpenTabDoesNotReopen()
    {
        var menu = OpenMenu();
        Host.Click(menu.leaderboardButton!);
        Assert.Equal(Panels.LEADERBOARDS, menu.CurrentPanel);
        Assert.True(menu.leaderboardsSubPanel!.ActiveSelf);
        Assert.False(menu.homeButton!.animator!.GetBool(BottomBarButton.OnParameter));
        Assert.True(menu.leaderboardButton!.animator!.GetBool(BottomBarButton.OnParameter));

        Host.Click(menu.settingsButton!);
        Assert.True(menu.settingsSubPanel!.ActiveSelf);
        Assert.False(menu.topBar!.ActiveSelf);
        Assert.False(menu.bottomBar!.ActiveSelf);
        Assert.False(menu.leaderboardsSubPanel.ActiveSelf);
        Assert.Equal(Panels.LEADERBOARDS, menu.CurrentPanel);

        Host.Click(Find<Button>(menu.settingsSubPanel.GetComponent<SettingsPanel>()!, "BackButton"));
        Assert.False(menu.settingsSubPanel.ActiveSelf);
        Assert.True(menu.leaderboardsSubPanel.ActiveSelf);
        Assert.True(menu.topBar.ActiveSelf);

        // Pressing the open tab again neither closes nor replays the panel.
        var show = menu.leaderboardsSubPanel.GetComponent<Engine.Animation.ClipPlayer>()!;
        Host.Seconds(MenuPointer.Settle);
        Host.Click(menu.leaderboardButton);
        Assert.False(show.IsPlayingAny);
        Assert.Equal(Panels.LEADERBOARDS, menu.CurrentPanel);
        Assert.True(menu.leaderboardsSubPanel.ActiveSelf);
    }

    [Fact]
    public void TheLevelSelectReleasesTheTabsAndTheHomeTabOrTheBackButtonLeadsHomeAgain()
    {
        var menu = OpenMenu();
        var play = menu.characterSubPanel!.Transform.Find("PlayButton")!.GameObject.GetComponent<Button>()!;

        Host.Click(play);
        Assert.Equal(Panels.LEVEL, menu.CurrentPanel);
        Assert.True(menu.levelSelectSubPanel!.GameObject.ActiveSelf);
        Assert.True(menu.topBar!.ActiveSelf && menu.bottomBar!.ActiveSelf);
        Assert.False(menu.homeButton!.animator!.GetBool(BottomBarButton.OnParameter));
        Assert.True(menu.homeButton.toggle!.IsOn);
        Assert.False(menu.bottomBarButtonsToggleGroup!.AllowSwitchOff);

        // The home tab is still on, yet pressing it goes home.
        Host.Click(menu.homeButton);
        Assert.Equal(Panels.CHARACTER, menu.CurrentPanel);
        Assert.True(menu.homeButton.animator.GetBool(BottomBarButton.OnParameter));

        Host.Click(play);
        Host.Click(menu.levelSelectSubPanel.backButton!);
        Assert.Equal(Panels.CHARACTER, menu.CurrentPanel);
        Assert.True(menu.characterSubPanel.ActiveSelf);
    }

    [Fact]
    public void ThePreviewAndTheShopAreAskedAsTheirPanelsOpen()
    {
        RecordingPreview? preview = null;
        var stats = new RecordingStats();
        Boot(GameHost.ReturningPlayer(), beforeFirstFrame: _ =>
        {
            preview = new GameObject("Preview").AddComponent<RecordingPreview>();
            GUIManager.OpenedNewWindow += window =>
            {
                if (window is GUIWindowMainMenu opened)
                {
                    opened.statsPanel = stats;
                    opened.characterPreview = preview;
                }
            };
        });
        Host.Seconds(MenuPointer.Settle);
        var menu = Menu!;
        Assert.Equal(new[] { "Hide", "Camera menu", "Show" }, preview!.Calls);
        Assert.False(menu.menuBackground!.Enabled);

        preview.Calls.Clear();
        Host.Click(menu.characterSelectButton!);
        Assert.Equal(Panels.STATS, menu.CurrentPanel);
        Assert.True(menu.bottomBarStatsPanel!.ActiveSelf);
        Assert.Equal(new[] { "Hide", "Camera shop", "Show" }, preview.Calls);
        Assert.Equal(1, stats.Calls);

        Assert.False(menu.menuBackground!.Enabled);

        preview.Calls.Clear();
        Host.Click(menu.leaderboardButton!);
        Assert.Equal(new[] { "Hide" }, preview.Calls);

        // Without the preview's camera behind it, the panel stands on the menu's backdrop.
        Assert.True(menu.menuBackground.Enabled);
    }

    [Fact]
    public void EveryTabLightsUpWhileItsPanelIsShown()
    {
        var menu = OpenMenu();
        static float Light(BottomBarButton tab) => tab.Transform.Find("Checkmark")!.GameObject.GetComponent<Image>()!.EffectiveAlpha;
        Assert.True(Light(menu.homeButton!) > 0.5f);

        foreach (var tab in new[] { menu.characterSelectButton!, menu.leaderboardButton!, menu.homeButton! })
        {
            Host.Click(tab);
            Host.Seconds(MenuPointer.Settle);
            Assert.True(Light(tab) > 0.5f, tab.GameObject.Name + " is not lit");
            Assert.All(new[] { menu.homeButton!, menu.characterSelectButton!, menu.leaderboardButton! }.Where(other => other != tab), other => Assert.Equal(0f, Light(other)));
        }
    }

    [Fact]
    public void TheBarButtonsCanBeLocked()
    {
        var menu = OpenMenu();
        menu.SetButtonsInteractive(false);

        Host.Seconds(MenuPointer.Settle);
        Host.Host.Tap(MenuPointer.ScreenCentre(menu.settingsButton!));
        Host.Host.Tap(MenuPointer.ScreenCentre(menu.leaderboardButton!));
        Assert.Equal(Panels.CHARACTER, menu.CurrentPanel);
        Assert.False(menu.settingsSubPanel!.ActiveSelf);

        menu.SetButtonsInteractive(true);
        Host.Click(menu.leaderboardButton!);
        Assert.Equal(Panels.LEADERBOARDS, menu.CurrentPanel);
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.1f, -20f)]
    [InlineData(0.5f, -6.0206f)]
    [InlineData(0.0001f, -80f)]
    public void VolumeSlidersWriteTheMixerInDecibels(float value, float decibels)
    {
        var menu = OpenMenu(panel: "settings");
        var settings = menu.settingsSubPanel!.GetComponent<SettingsPanel>()!;
        var mixer = AudioSystem.Current.Mixer;

        settings.soundVolumeSlider!.Value = value;
        settings.musicVolumeSlider!.Value = value;

        Assert.True(mixer.GetFloat(AudioMixer.EffectsVolumeParameter, out var effects));
        Assert.True(mixer.GetFloat(AudioMixer.MusicVolumeParameter, out var music));
        Assert.Equal(decibels, effects, 3);
        Assert.Equal(decibels, music, 3);

        // The knob stays on its track at both ends.
        var track = ((RectTransform)settings.soundVolumeSlider.Transform).GetScreenRect();
        var knob = settings.soundVolumeSlider.HandleRect!.GetScreenRect();
        Assert.InRange(knob.x, track.x - 0.5f, track.x + track.width);
        Assert.InRange(knob.x + knob.width, track.x, track.x + track.width + 0.5f);
    }

    [Fact]
    public void TheLeaderboardSaysWhenItsTableIsOnlyOnThisComputer()
    {
        var menu = OpenMenu(panel: "leaderboards");
        var panel = menu.leaderboardsSubPanel!.GetComponent<LeaderboardPanel>()!;
        Assert.IsType<LocalLeaderboardClient>(LeaderboardsManager.Instance!.leaderboard);
        Assert.True(panel.localOnlyNote!.ActiveInHierarchy);

        menu.ShowPanel(Panels.CHARACTER, true);
        LeaderboardsManager.Instance.leaderboard = new FakeLeaderboardClient();
        menu.ShowPanel(Panels.LEADERBOARDS, true);
        Assert.False(panel.localOnlyNote.ActiveSelf);
    }

    [Fact]
    public void ChosenVolumesComeBackAtTheNextStartAndADamagedOneIsLeftAtFull()
    {
        var store = GameHost.ReturningPlayer();
        Boot(store);
        Host.Seconds(MenuPointer.Settle);
        var menu = Menu!;
        menu.ShowPanel(Panels.SETTINGS, true);
        var settings = menu.settingsSubPanel!.GetComponent<SettingsPanel>()!;
        settings.soundVolumeSlider!.Value = 0.1f;
        settings.musicVolumeSlider!.Value = 0.5f;
        menu.OnSettingsBackButtonPressed();
        Assert.False(store.HasUnsavedChanges);

        Host.Dispose();
        Boot(store);
        var mixer = AudioSystem.Current.Mixer;
        Assert.True(mixer.GetFloat(AudioMixer.EffectsVolumeParameter, out var effects));
        Assert.True(mixer.GetFloat(AudioMixer.MusicVolumeParameter, out var music));
        Assert.Equal(-20f, effects, 3);
        Assert.Equal(-6.0206f, music, 3);

        Host.Dispose();
        store.SetString(VolumePreferences.MusicKey, "loud");
        Boot(store);
        Assert.True(AudioSystem.Current.Mixer.GetFloat(AudioMixer.MusicVolumeParameter, out music));
        Assert.Equal(0f, music, 3);
    }

    [Fact]
    public void TheSettingsShowTheMixerAndTheReminderChoiceWithoutChangingThem()
    {
        var store = GameHost.ReturningPlayer();
        store.SetInt(LocalPushNotificationManager.notificationsEnabledKey, 0);
        Boot(store);
        var mixer = AudioSystem.Current.Mixer;
        mixer.SetFloat(AudioMixer.EffectsVolumeParameter, -20f);
        mixer.SetFloat(AudioMixer.MusicVolumeParameter, -6.0206f);
        Host.Seconds(MenuPointer.Settle);
        var menu = Menu!;
        var settings = menu.settingsSubPanel!.GetComponent<SettingsPanel>()!;
        var changes = 0;
        settings.soundVolumeSlider!.OnValueChanged.AddListener(_ => changes++);
        settings.pushNotifToggle!.OnValueChanged.AddListener(_ => changes++);

        Host.Click(menu.settingsButton!);
        Assert.Equal(0.1f, settings.soundVolumeSlider.Value, 4);
        Assert.Equal(0.5f, settings.musicVolumeSlider!.Value, 4);
        Assert.False(settings.pushNotifToggle.IsOn);
        Assert.Equal(0, changes);

        // Dragging the music slider to its left end silences the music.
        var track = (RectTransform)settings.musicVolumeSlider.Transform;
        var rect = track.GetScreenRect();
        Host.Host.Drag(rect.Center, new Vector2(rect.x - 40f, rect.Center.Y), 0.2f);
        Assert.True(mixer.GetFloat(AudioMixer.MusicVolumeParameter, out var music));
        Assert.Equal(AudioMixer.MinDecibels, music, 3);

        Notifications.Calls.Clear();
        Host.Click(settings.pushNotifToggle);
        Assert.Equal(1, Host.Preferences.GetInt(LocalPushNotificationManager.notificationsEnabledKey, -1));
        Assert.Equal(new[] { "channel ostrelLocalNotifs", "cancel", "send", "send", "send" }, Notifications.Calls);
        Host.Click(settings.pushNotifToggle);
        Assert.Equal(0, Host.Preferences.GetInt(LocalPushNotificationManager.notificationsEnabledKey, -1));
        Assert.Equal(new[] { "channel ostrelLocalNotifs", "cancel", "send", "send", "send", "cancel" }, Notifications.Calls);
    }

    [Fact]
    public void TheSettingsButtonsOpenTheWebPages()
    {
        var menu = OpenMenu(panel: "settings");
        var settings = menu.settingsSubPanel!.GetComponent<SettingsPanel>()!;

        Host.Click(Find<Button>(settings, "TermsButton"));
        Host.Click(Find<Button>(settings, "PrivacyButton"));
        Host.Click(Find<Button>(settings, "CompanyButton"));

        Assert.Equal(GameHost.ShippedPageAddresses, Host.Browser.Opened);
    }

    [Theory]
    [InlineData(8, 0.1f, true)]
    [InlineData(7, 0.1f, false)]
    [InlineData(20, 0.9f, false)]
    public void QuickPressesOnTheHiddenButtonUnlockTheConsole(int presses, float secondsApart, bool unlocked)
    {
        var menu = OpenMenu(panel: "settings");
        var settings = menu.settingsSubPanel!.GetComponent<SettingsPanel>()!;
        var raised = 0;
        DebugConsoleUnlock.Unlocked += () => raised++;

        Host.ClickRepeatedly(Find<Button>(settings, "DebugConsoleUnlockButton"), presses, secondsApart);

        Assert.Equal(unlocked, DebugConsoleUnlock.IsUnlocked);
        Assert.Equal(unlocked ? 1 : 0, raised);
        Assert.False(menu.topBar!.ActiveSelf);
    }

    [Fact]
    public void APauseStartsTheUnlockCountOverAndReopeningTheSettingsResetsIt()
    {
        var menu = OpenMenu(panel: "settings");
        var settings = menu.settingsSubPanel!.GetComponent<SettingsPanel>()!;
        var hidden = Find<Button>(settings, "DebugConsoleUnlockButton");

        Host.ClickRepeatedly(hidden, 5, 0.1f);
        Assert.Equal(4, settings.debugConsoleUnlockStep);
        Host.Seconds(1f);
        Host.ClickRepeatedly(hidden, 1, 0.1f);
        Assert.Equal(0, settings.debugConsoleUnlockStep);
        Host.ClickRepeatedly(hidden, 3, 0.1f);
        Assert.Equal(3, settings.debugConsoleUnlockStep);

        settings.GameObject.SetActive(false);
        settings.GameObject.SetActive(true);
        Assert.Equal(0, settings.debugConsoleUnlockStep);
        Assert.False(DebugConsoleUnlock.IsUnlocked);
    }

    internal static T Find<T>(Component root, string name)
        where T : Component
    {
        foreach (var component in root.GameObject.GetComponentsInChildren<T>(includeInactive: true))
        {
            if (component.GameObject.Name == name)
            {
                return component;
            }
        }

        throw new InvalidOperationException("No " + typeof(T).Name + " named " + name + " under " + root.GameObject.Name);
    }

    private static IEnumerable<GameObject> SubPanels(GUIWindowMainMenu menu) =>
        new[] { menu.characterSubPanel!, menu.levelSelectSubPanel!.GameObject, menu.bottomBarStatsPanel!, menu.leaderboardsSubPanel!, menu.settingsSubPanel! };

    private static List<string> Record(params string[] messages)
    {
        var heard = new List<string>();
        foreach (var message in messages)
        {
            MessageSystem.AddListener(message, () => heard.Add(message));
        }

        return heard;
    }

    private T Dialog<T>()
        where T : Component => Host.Gui.GetComponentInChildren<T>(includeInactive: true)!;

    private sealed class RecordingStats : IMenuStatsPanel
    {
        public int Calls { get; private set; }

        public void ChangeToUsedCharacter() => Calls++;
    }
}

/// <summary>A stand-in for the shared character preview that records what the menu asked.</summary>
public sealed class RecordingPreview : Component, IMenuCharacterPreview
{
    public List<string> Calls { get; } = new();

    public void Show() => Calls.Add("Show");

    public void Hide() => Calls.Add("Hide");

    public void CameraPosition(bool menuOn) => Calls.Add(menuOn ? "Camera menu" : "Camera shop");
}
