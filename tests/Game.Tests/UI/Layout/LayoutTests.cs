/*
 * Walks the game's screens through hosts and fixtures of several window sizes and gathers layout
 * faults as lines of text. Every test keeps one list of faults, and its Look calls let the host
 * run for a while, take the defects LayoutInspector finds at that moment and put the screen's name
 * before each. The steps are ordered, since a tap, message or panel change sets up the screen that
 * the next Look examines. The inspector is static and is told of no host, so hosts are opened one
 * after another and never nested.
 */
using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.UI;
using OstrelVolley.Game.Framework;
using OstrelVolley.Game.Game;
using OstrelVolley.Game.Match;
using OstrelVolley.Game.Tests.Hosting;
using OstrelVolley.Game.Tests.Tutorial;
using OstrelVolley.Game.UI;
using Panels = OstrelVolley.Game.UI.GUIWindowMainMenu.Panels;

namespace OstrelVolley.Game.Tests.UI.Layout;

/// <summary>
/// Every screen of the game at window shapes from a small phone to a 4K monitor, portrait,
/// square and landscape, looked at by <see cref="LayoutInspector"/>. Each case walks all screens
/// at one size and reports every fault it saw, so one run shows the whole picture.
/// </summary>
public sealed class LayoutTests
{
    /// <summary>
    /// Width comes first, then height, as rows are bound to the test parameters by position. A row
    /// added here runs in three theories; the resize test lists its own sizes.
    /// </summary>
    public static TheoryData<int, int> WindowSizes => new()
    {
        { 360, 640 },
        { 540, 960 },
        { 720, 960 },
        { 900, 600 },
        { 1100, 620 },
        { 1280, 720 },
        { 1000, 1000 },
        { 1920, 1080 },
        { 3840, 2160 },
    };

    [Theory]
    [MemberData(nameof(WindowSizes))]
    public void TheMenusAndDialogsHoldTogether(int width, int height)
    {
        var faults = new List<string>();
        using (var host = new GameHost(screenWidth: width, screenHeight: height))
        {
            host.Frame();
            Look(host, "consent dialog", faults);
            // Each answer brings on the next dialog: accepting leads to the reminder, and Yes
            // there to the user name. Without the click, the next Look would report on the earlier
            // dialog under the wrong name.
            host.Click(MainMenuTests.Find<Button>((Component)host.Gui.dataCollectionDialog!, "AcceptButton"));
            Look(host, "reminder dialog", faults);
            host.Click(MainMenuTests.Find<Button>(host.Gui.GetComponentInChildren<PushNotifAuthDialog>()!, "YesButton"));
            Look(host, "user name dialog", faults);
        }

        using (var shop = new ShopFixture(s => { s.Coins = 300f; s.unlockedLevelLimit = 2; s.score = 1234; }, screenWidth: width, screenHeight: height))
        {
            var host = shop.Host;
            Look(host, "shop", faults);
            shop.Tap(shop.Button("c3"));
            Look(host, "shop, a locked character", faults);
            // Opened directly with the product data of c3, the character just tapped. The yes
            // button then leads to the confirmation, which has to be closed before the menu panels
            // are walked.
            shop.Dialog.ShowQuestionDialog(host.Data.GetProductDataForID("c3")!);
            Look(host, "purchase question", faults);
            shop.Tap(shop.Dialog.yesButton!);
            Look(host, "purchase confirmation", faults);
            shop.Tap(shop.Dialog.closeButton!);

            var menu = shop.Menu;
            // Shown here over the shop and once more at the end over the home panel, because the
            // inspector also compares the dialog with whatever is drawn behind it. Both looks
            // carry the same screen name.
            menu.quitDialog!.Show();
            Look(host, "quit question", faults);
            menu.quitDialog.Hide();
            foreach (var (panel, name) in new[] { (Panels.CHARACTER, "home"), (Panels.LEVEL, "level select"), (Panels.LEADERBOARDS, "leaderboard"), (Panels.SETTINGS, "settings") })
            {
                menu.ShowPanel(panel, false);
                Look(host, name, faults);
                // The controls help is a view inside the settings panel, so it is opened, looked
                // at and hidden again before the back handler leaves the panel.
                if (panel == Panels.SETTINGS)
                {
                    var settings = menu.settingsSubPanel!.GetComponent<SettingsPanel>()!;
                    settings.ShowControls();
                    Look(host, "controls help", faults);
                    settings.HideControls();
                    menu.OnSettingsBackButtonPressed();
                }
            }

            menu.ShowPanel(Panels.CHARACTER, false);
            menu.quitDialog!.Show();
            Look(host, "quit question", faults);
            menu.quitDialog.Hide();
        }

        // Checked only after both hosts are disposed, so a fault on one screen does not stop the
        // later ones from being seen. A failure reads like "360x640:", then a line such as "shop:
        // control A/B/C runs out of the window".
        Assert.True(faults.Count == 0, $"{width}x{height}:\n" + string.Join("\n", faults));
    }

    [Theory]
    [MemberData(nameof(WindowSizes))]
    public void TheMatchAndItsResultHoldTogether(int width, int height)
    {
        var faults = new List<string>();
        using (var host = new GameHost(GameHost.ReturningPlayer(progress: s => s.unlockedLevelLimit = 3), screenWidth: width, screenHeight: height))
        {
            host.StartToMainMenu();
            Assert.True(host.PlayLevel(1));
            // The label gives the time before Look runs its 0.75 s: the first, "0.00", is
            // inspected after 0.75 s, and the last, "5.25", after 6 s.
            for (var i = 0; i < 8; i++)
            {
                Look(host, $"match at {i * 0.75f:0.00} s", faults, settle: 0.75f);
            }

            var pause = Assert.IsType<GUIWindowHUD>(host.Gui.currentGuiWindow).pauseOverlay!;
            pause.Pause();
            Look(host, "match paused", faults, settle: 0.3f);
            pause.Resume();
            // Broadcasting the messages brings up the HUD's panels without playing towards a fault
            // or a point. Nothing is cleared in between, so a panel still showing is inspected
            // together with the next one.
            MessageSystem.Broadcast(MSMessages.hudShowShotFault, "Too long", new Vector3(-9f, 0.5f, 14f));
            Look(host, "shot fault by the edge", faults, settle: 0.3f);
            MessageSystem.Broadcast(MSMessages.hudShowScoringpanel, TeamSide.SideCodes.SIDE1, 4);
            Look(host, "point scored", faults, settle: 0.4f);
            MessageSystem.Broadcast(MSMessages.matchPointPanel, "Match point");
            Look(host, "match point", faults, settle: 0.3f);

            // A played match leaves its replay, offered at the end of the leaderboard step, clear of the table and the way on.
            GameServices.ReplayViewer = new ReadyViewer();
            host.Match.CompleteMatch(TeamSide.SideCodes.SIDE1);
            var results = ((GUIWindowHUD)host.Gui.currentGuiWindow!).matchResultPanel!;
            var score = results.scorePanel!;
            // The continue button becoming active marks the end of the score step. If that takes
            // longer than the limit, the test stops here, as the click below needs the button.
            Assert.True(host.RunUntil(() => score.continueButton!.ActiveInHierarchy, 20f));
            Look(host, "result score", faults, settle: 3f);
            host.Click(score.continueButton!.GetComponent<Button>()!);
            var leaderboard = results.leaderboardPanel!;
            Assert.True(host.RunUntil(() => leaderboard.continueButton!.ActiveInHierarchy, 20f));
            Look(host, "result leaderboard with its replay", faults, settle: 1f);
            var watch = leaderboard.GetComponentInChildren<WatchReplayButton>()!.button!;
            Assert.True(watch.GameObject.ActiveInHierarchy);
            // Compares whole rects in canvas units, so the button may not cover even an empty part
            // of the table, which the inspector, going by what is drawn, would not name.
            foreach (var row in new[] { leaderboard.leaderboardTableRoot!.Transform, leaderboard.continueButton!.Transform })
            {
                if (((RectTransform)watch.Transform).GetCanvasRect().Overlaps(((RectTransform)row).GetCanvasRect()))
                {
                    faults.Add($"result leaderboard with its replay: the watch button lies over {row.GameObject.Name}");
                }
            }
        }

        using (var result = new ResultScreenFixture(screenWidth: width, screenHeight: height))
        {
            result.ShowResult();
            // Looks at the score early, 0.3 s in, and again after 3 s more, so both the moving and
            // the settled layout are covered.
            Look(result.Host, "result score", faults, settle: 0.3f);
            result.Host.Seconds(3f);
            Look(result.Host, "result score settled", faults);
            result.TapAnywhere();
            result.Tap(result.Score.continueButton);
            result.Host.Seconds(1f);
            Look(result.Host, "result leaderboard", faults);
        }

        using (var upgrade = new ResultScreenFixture(s => s.Coins = 130f, screenWidth: width, screenHeight: height))
        {
            // The balance rises from 130 to 200 before the leaderboard step, and the notification
            // about a character to buy must then appear within 3 s.
            upgrade.Save.Coins = 200f;
            upgrade.ToLeaderboard();
            var root = upgrade.Notifications.RootAnimatorGameObject!;
            Assert.True(upgrade.Host.RunUntil(() => root.ActiveSelf, 3f));
            Look(upgrade.Host, "result, a character to buy", faults, settle: 1f);
        }

        using (var lost = new ResultScreenFixture(screenWidth: width, screenHeight: height))
        {
            lost.ShowResult(TeamSide.SideCodes.SIDE2, 2, 5);
            lost.Host.Seconds(3f);
            Look(lost.Host, "result, lost", faults);
        }

        Assert.True(faults.Count == 0, $"{width}x{height}:\n" + string.Join("\n", faults));
    }

    [Theory]
    [MemberData(nameof(WindowSizes))]
    public void TheTutorialHoldsTogether(int width, int height)
    {
        var faults = new List<string>();
        using (var tutorial = new TutorialFixture(screenWidth: width, screenHeight: height))
        {
            Look(tutorial.Host, "tutorial movement", faults, settle: 1f);
            // States are entered directly, so no step depends on playing the one before it.
            tutorial.Enter(tutorial.Match.ServeState);
            Look(tutorial.Host, "tutorial serve", faults, settle: 1f);
            tutorial.Enter(tutorial.Match.SwipeState);
            Look(tutorial.Host, "tutorial swipe", faults, settle: 1f);
            tutorial.Hud.tutorialPanel!.ShowEndPanel();
            Look(tutorial.Host, "tutorial complete", faults, settle: 1f);
        }

        Assert.True(faults.Count == 0, $"{width}x{height}:\n" + string.Join("\n", faults));
    }

    /// <summary>
    /// The window starts at 540x960. The first two sizes change its shape, while 360x640 keeps it
    /// (both are 0.5625 wide to high) and changes only the scale.
    /// </summary>
    [Theory]
    [InlineData(1100, 620)]
    [InlineData(1000, 1000)]
    [InlineData(360, 640)]
    public void AWindowResizedAfterTheStartLaysEveryPanelOutAgain(int width, int height)
    {
        var faults = new List<string>();
        using (var host = new GameHost(GameHost.ReturningPlayer(progress: s => s.unlockedLevelLimit = 2), screenWidth: 540, screenHeight: 960))
        {
            host.StartToMainMenu();
            var menu = Assert.IsType<GUIWindowMainMenu>(host.Gui.currentGuiWindow);
            // Visits the panels at the old size first. One opened for the first time after the
            // resize would not show whether an existing layout is redone.
            foreach (var panel in new[] { Panels.LEVEL, Panels.STATS, Panels.LEADERBOARDS, Panels.CHARACTER })
            {
                menu.ShowPanel(panel, false);
                host.Seconds(MenuPointer.Settle);
            }

            host.Host.Input.SetScreenSize(new Vector2(width, height));
            foreach (var (panel, name) in new[] { (Panels.CHARACTER, "home"), (Panels.LEVEL, "level select"), (Panels.STATS, "shop"), (Panels.LEADERBOARDS, "leaderboard") })
            {
                menu.ShowPanel(panel, false);
                Look(host, name + " after the resize", faults);
            }

            Assert.True(host.PlayLevel(1));
            // Resized while the match is running, so the HUD has to follow too.
            host.Host.Input.SetScreenSize(new Vector2(540, 960));
            Look(host, "match after resizing back", faults, settle: 4f);
        }

        Assert.True(faults.Count == 0, $"{width}x{height}:\n" + string.Join("\n", faults));
    }

    /// <summary>
    /// Time runs before the inspection, so a short settle catches a screen in motion and a long one
    /// at rest. Faults are added and never asserted here, which lets the caller go on to its next
    /// screen.
    /// </summary>
    private static void Look(GameHost host, string screen, List<string> faults, float settle = MenuPointer.Settle)
    {
        host.Seconds(settle);
        foreach (var fault in LayoutInspector.Inspect())
        {
            faults.Add($"{screen}: {fault}");
        }
    }

    /// <summary>
    /// Reports that a replay can be watched, so that the watch button is offered. Watch may stay
    /// empty because the test only checks where the button lies and does not click it.
    /// </summary>
    private sealed class ReadyViewer : IReplayViewer
    {
        public bool CanWatch => true;

        public void Watch(string replayPath)
        {
        }
    }
}
