/*
 * Plays the whole game through GameHost, frame by frame, from the first start to leaving a match.
 * Each test makes a host over a new or a returning player's store, lets time pass, answers dialogs
 * or presses buttons, and then reads the state, the open windows, the log and the analytics.
 * Listeners and test levels are put in place after the host is made and before its first frame,
 * because that frame already shows dialogs and picks the starting level.
 */
using OstrelVolley.Engine.Logging;
using OstrelVolley.Engine.Scenes;
using OstrelVolley.Game.Framework;
using OstrelVolley.Game.Game;
using OstrelVolley.Game.Tests.Hosting;
using OstrelVolley.Game.Tests.UI;
using OstrelVolley.Game.UI;

namespace OstrelVolley.Game.Tests.Game;

public sealed class GameFlowTests : IDisposable
{
    /// <summary>
    /// Made by each test, since the stored progress differs; Dispose therefore copes with a test
    /// that failed before it had one.
    /// </summary>
    private GameHost? host;

    public void Dispose() => host?.Dispose();

    [Fact]
    public void FirstStartAsksForConsentThenNotificationsThenTheNameAndOnlyThenShowsTheMenu()
    {
        host = new GameHost();
        var shown = RecordDialogs();

        host.Frame();
        // Two seconds without an answer must not bring up the next dialog.
        host.Seconds(2f);
        Assert.Equal(new[] { MSMessages.menuShowDataCollectionDialog }, shown);
        Assert.IsType<GameManagerDataCollectionState>(host.State);
        Assert.Null(host.Gui.GetActiveWindow<GUIWindowMainMenu>());
        Assert.True(host.LogSink.Contains(LogLevel.Info, "DataCollection dialog Start: dialog not shown. Display dialog"));

        host.AcceptDataCollection();
        host.Seconds(1f);
        Assert.Equal(new[] { MSMessages.menuShowDataCollectionDialog, MSMessages.menuShowPushNotifDialog }, shown);
        Assert.Null(host.Gui.GetActiveWindow<GUIWindowMainMenu>());

        host.AnswerNotifications(false);
        host.Seconds(1f);
        Assert.Equal(new[] { MSMessages.menuShowDataCollectionDialog, MSMessages.menuShowPushNotifDialog, MSMessages.menuShowUsernameDialog }, shown);
        // Still the same state after the third dialog: only the confirmed name lets the game go on
        // to the menu.
        Assert.IsType<GameManagerDataCollectionState>(host.State);

        host.ConfirmUserName("Ada");
        host.Frame();
        Assert.IsType<GameManagerMainMenuState>(host.State);
        Assert.NotNull(host.Gui.GetActiveWindow<GUIWindowMainMenu>());
        Assert.Null(host.Gui.GetActiveWindow<GUIWindowMainMenu>()!.initData);
        Assert.Equal(3, shown.Count);

        // The consent's answer started attribution once; later answers are no longer listened to.
        Assert.Equal(1, host.LogSink.Count(LogLevel.Info, "Install attribution started for application com.ostrelvolley.game"));
        MessageSystem.Broadcast(MSMessages.menuUsernameConfirmed);
        // If the repeated confirmation were still heard, a second menu window would be alive.
        Assert.Single(GUIWindowBase.GuiWindowList!, w => w.Alive);
    }

    [Fact]
    public void ReturningPlayerGoesStraightToTheMainMenuWithTheMenuMusic()
    {
        host = new GameHost(GameHost.ReturningPlayer());
        var shown = RecordDialogs();

        host.Frame();

        Assert.Empty(shown);
        Assert.IsType<GameManagerMainMenuState>(host.State);
        Assert.NotNull(host.Gui.GetActiveWindow<GUIWindowMainMenu>());
        Assert.True(host.LogSink.Contains(LogLevel.Info, "DataCollection dialog Start: dialog shown previously"));
        Assert.Equal(1, host.LogSink.Count(LogLevel.Info, "Install attribution started for application com.ostrelvolley.game"));
        Assert.Equal("menuMusic", MusicManager.Instance!.currentTrack);
    }

    /// <summary>
    /// Consent is given in all rows, and the rest is asked in a fixed order. With neither choice
    /// nor name stored, the notification dialog comes first and the name waits; with both stored,
    /// the menu opens at once.
    /// </summary>
    [Theory]
    [InlineData(false, false, true, MSMessages.menuShowPushNotifDialog)]
    [InlineData(true, false, true, MSMessages.menuShowUsernameDialog)]
    [InlineData(true, true, false, null)]
    public void AConsentingPlayerIsAskedOnlyWhatIsStillMissing(bool notificationChoiceStored, bool hasName, bool expectDialog, string? expected)
    {
        var store = GameHost.ReturningPlayer(hasName ? "Bo" : string.Empty);
        if (!notificationChoiceStored)
        {
            // The returning player's store already holds a notification choice, so the case
            // without one has to remove it.
            store.DeleteKey(GameManagerDataCollectionState.notificationsEnabledKey);
        }

        host = new GameHost(store);
        var shown = RecordDialogs();
        host.Frame();

        Assert.Equal(expectDialog, shown.Count == 1);
        if (expected is not null)
        {
            Assert.Equal(expected, shown[0]);
        }

        Assert.Equal(!expectDialog, host.State is GameManagerMainMenuState);
    }

    /// <summary>
    /// While a new unlock is still to be shown, the game starts one level below the limit: 2 gives
    /// 1. Otherwise it starts at the limit, held to the last index: with five levels, 3 stays 3,
    /// while 5 and 9 both become 4.
    /// </summary>
    [Theory]
    [InlineData(true, 2, 1)]
    [InlineData(false, 3, 3)]
    [InlineData(false, 5, 4)]
    [InlineData(false, 9, 4)]
    public void TheStartingLevelFollowsTheUnlockState(bool showUnlockLevel, int unlockedLevelLimit, int expected)
    {
        host = new GameHost(GameHost.ReturningPlayer(progress: s =>
        {
            s.showUnlockLevel = showUnlockLevel;
            s.unlockedLevelLimit = unlockedLevelLimit;
        }));
        TestLevels.Install(host, count: 5);

        host.Frame();

        Assert.Equal(expected, host.Game.CurrentLevel);
    }

    [Fact]
    public void WebPagesOpenThePagesShippedWithTheGameWhereNoAddressIsConfigured()
    {
        host = new GameHost(GameHost.ReturningPlayer());
        host.Frame();

        host.Game.OpenTOSURL();
        host.Game.OpenPrivacyPolicyURL();
        host.Game.OpenCompanyURL();

        Assert.Equal(GameHost.ShippedPageAddresses, host.Browser.Opened);
        foreach (var address in host.Browser.Opened)
        {
            // The addresses opened are file addresses, so LocalPath turns each into a path and the
            // page itself can be read.
            var page = File.ReadAllText(new Uri(address).LocalPath);
            Assert.StartsWith("<!DOCTYPE html>", page);
            Assert.Contains("<title>Ostrel Volley: ", page);
        }

        Assert.Empty(host.LogSink.Texts(LogLevel.Warning));
    }

    [Fact]
    public void WebPagesOpenTheConfiguredAddressesWhereThereAreSome()
    {
        host = new GameHost(GameHost.ReturningPlayer());
        host.Frame();
        // The spaces around the address are there to show that it is trimmed before it is opened.
        GameServices.Configuration.termsOfServiceUrl = " https://volley.example.org/terms ";
        GameServices.Configuration.companyUrl = "https://volley.example.org";

        host.Game.OpenTOSURL();
        host.Game.OpenPrivacyPolicyURL();
        host.Game.OpenCompanyURL();

        // The privacy address was left unset, so the shipped page is opened between the two
        // configured ones: the choice is made for each page separately.
        Assert.Equal(new[] { "https://volley.example.org/terms", GameHost.ShippedPageAddresses[1], "https://volley.example.org" }, host.Browser.Opened);
    }

    [Fact]
    public void TheRoofGoesUpOnlyOnItsOwnRequest()
    {
        host = new GameHost(GameHost.ReturningPlayer());
        TestLevels.Install(host);
        host.Frame();
        Assert.True(host.PlayLevel(1));
        var toggle = SceneManager.GetSceneByName(TestLevels.GraphicsScene)!.FindComponent<EnviromentToggle>()!;
        Assert.False(toggle.roof!.ActiveSelf);

        // The same message with another name must leave the roof alone; only "roof" below switches
        // it on.
        MessageSystem.Broadcast(MSMessages.enviromentActivate, "lights", true);
        Assert.False(toggle.roof.ActiveSelf);
        MessageSystem.Broadcast(MSMessages.enviromentActivate, "roof", true);
        Assert.True(toggle.roof.ActiveSelf);
    }

    [Fact]
    public void ThePlayButtonStartsTheCurrentLevelAndTheBackKeyLeavesIt()
    {
        // With a limit of 2 the current level is 2, which is why test2 is expected once the match
        // starts.
        host = new GameHost(GameHost.ReturningPlayer(progress: s => s.unlockedLevelLimit = 2));
        TestLevels.Install(host);
        host.Frame();
        var menu = Assert.IsType<GUIWindowMainMenu>(host.Gui.currentGuiWindow);

        // Home's play button leads to the level select, which starts on the current level.
        menu.OnCharacterPlayButtonPressed();
        host.Frames(2);
        menu.levelSelectSubPanel!.playButton!.Click();
        Assert.True(host.RunUntil(() => host.State is GameManagerLevelState, 2f));
        Assert.Equal("test2", host.Match.CurrentLevelData!.identifier);
        // The menu window may outlive the change of state for a moment, so the test waits for it
        // to go.
        Assert.True(host.RunUntil(() => host.Gui.GetActiveWindow<GUIWindowMainMenu>() is null, 1f));

        // Back pauses the match; its Quit match leaves and books the quit.
        host.Host.PressKey(Engine.Input.Key.Back);
        var hud = Assert.IsType<GUIWindowHUD>(host.Gui.currentGuiWindow);
        Assert.True(hud.pauseOverlay!.IsPaused);
        // Pausing alone books nothing; the quit event only follows the click on the quit button.
        Assert.Equal(new[] { "LevelStart 2" }, host.Analytics.Events);
        host.Seconds(0.5f);
        host.Click(hud.pauseOverlay.quitButton!);

        Assert.Equal(new[] { "LevelStart 2", "LevelQuit 2" }, host.Analytics.Events);
        Assert.IsType<GUIWindowMainMenu>(host.Gui.currentGuiWindow);
        Assert.True(host.RunUntil(() => SceneManager.GetSceneByName(TestLevels.GraphicsScene) is null, 1f));
    }

    /// <summary>
    /// The returned list keeps filling while the test runs, in the order the dialogs are asked for.
    /// It must be called before the first frame, or the first request is missed.
    /// </summary>
    private static List<string> RecordDialogs()
    {
        var shown = new List<string>();
        foreach (var message in new[] { MSMessages.menuShowDataCollectionDialog, MSMessages.menuShowPushNotifDialog, MSMessages.menuShowUsernameDialog })
        {
            // Each pass of the loop has its own message variable, so each listener records its own
            // name.
            MessageSystem.AddListener(message, () => shown.Add(message));
        }

        return shown;
    }
}
