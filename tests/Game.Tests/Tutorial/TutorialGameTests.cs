/*
 * Drives the tutorial as a player would, reacting to what the game broadcasts. Listeners collect
 * announcements, hand hints, serves and the end panel; each pass of the main loop looks at the
 * current lesson and the human's state, makes at most one gesture and then advances one frame. The
 * checks afterwards cover the log, the analytics, the save and the way back to the main menu.
 * Swipe and ScreenOf turn court positions into screen gestures through the match camera.
 */
using OstrelVolley.Engine.Logging;
using OstrelVolley.Engine.Rendering;
using OstrelVolley.Game.Framework;
using OstrelVolley.Game.Game;
using OstrelVolley.Game.Match;
using OstrelVolley.Game.Players;
using OstrelVolley.Game.Tests.Game;
using OstrelVolley.Game.Tests.Hosting;
using OstrelVolley.Game.Tutorial;
using OstrelVolley.Game.UI;

namespace OstrelVolley.Game.Tests.Tutorial;

/// <summary>
/// The shipped tutorial, level 0, played through the whole game on the headless host with real
/// taps and swipes on the screen, from the first serve to the end panel and the booked level.
/// </summary>
public sealed class TutorialGameTests
{
    /// <summary>
    /// With the length below, a swipe moves at about 1670 canvas units per second.
    /// </summary>
    private const float SwipeSeconds = 0.15f;

    /// <summary>Canvas units of the swipes: a quarter of the way from the shortest to the longest, landing mid-court.</summary>
    private const float SwipeCanvasLength = 250f;

    [Fact]
    public void TheWholeTutorialIsPlayedWithTapsAndSwipesAndBooksTheFirstLevel()
    {
        var analytics = new RecordingAnalyticsService();
        using var host = new GameHost(GameHost.ReturningPlayer(), beforeLoader: () => GameServices.Analytics = analytics);
        host.StartToMainMenu();
        var save = host.Save;
        var scoreBefore = save.score;
        var coinsBefore = save.Coins;
        // The save must start with nothing unlocked, or the limit of 1 at the end would not prove
        // that this run booked the level.
        Assert.Equal(0, save.unlockedLevelLimit);

        var announcements = new List<string>();
        var handSwipes = 0;
        Vector3? tapTarget = null;
        var servedBy = TeamSide.SideCodes.NONE;
        var endPanels = 0;
        // The listeners are registered before the level loads, so messages sent while the first
        // lesson starts are counted too.
        MessageSystem.AddListener<string>(MSMessages.hudShowAnnouncement, t => announcements.Add(t));
        MessageSystem.AddListener<string, float>(MSMessages.hudShowAnnouncementDuration, (t, _) => announcements.Add(t));
        MessageSystem.AddListener<Vector3, Vector3>(MSMessages.tutorialSetHandSwipe, (_, _) => handSwipes++);
        MessageSystem.AddListener<Vector3>(MSMessages.tutorialSetHandTapPosition, p => tapTarget = p);
        MessageSystem.AddListener<Ball, AbstractPlayer>(MSMessages.playerServedBall, (_, p) => servedBy = p.side);
        MessageSystem.AddListener(MSMessages.tutorialShowEndPanel, () => endPanels++);

        Assert.True(host.PlayLevel(0));
        var match = Assert.IsType<TutorialMatchController>(host.Match.CurrentMatch);
        var human = Assert.IsType<HumanPlayer>(match.Side1Player);
        Assert.IsType<DummyPlayer>(match.Side2Player);
        var hud = Assert.IsType<GUIWindowHUD>(host.Gui.currentGuiWindow);
        var camera = match.Level!.matchCamera!.mainCamera!;

        var swipedThisServe = false;
        var taps = 0;
        var elapsed = 0f;
        // Ends at the end panel or after 120 seconds of game time, so a stuck lesson fails with
        // the announcements seen so far.
        while (endPanels == 0 && elapsed < 120f)
        {
            // Waits for the first hand hint and for the human to be in its serve state, since a
            // swipe made earlier would not be a serve.
            if (match.CurrentState == match.ServeState && handSwipes > 0 && human.CurrentState is HumanPlayer_ServeState)
            {
                Swipe(host, camera, human.CharacterPosition);
            }
            else if (match.CurrentState == match.SwipeState && servedBy == TeamSide.SideCodes.SIDE2 && !swipedThisServe
                && human.CurrentState is HumanPlayer_ReceivingState)
            {
                Swipe(host, camera, human.CharacterPosition);
                // The receiving state lasts for several frames; without this flag the loop would
                // swipe again in each of them.
                swipedThisServe = true;
            }
            else if (match.CurrentState == match.MovementState && tapTarget is { } target)
            {
                // Cleared before the tap, so each announced target gets a single tap and the next
                // one waits for a new message.
                tapTarget = null;
                taps++;
                host.Host.Tap(ScreenOf(camera, target));
            }

            if (servedBy != TeamSide.SideCodes.SIDE2)
            {
                swipedThisServe = false;
            }

            // Once the human is no longer receiving, the dummy's serve counts as over. Resetting
            // servedBy here lets the check above clear swipedThisServe on the next pass, ready for
            // the next serve.
            if (servedBy == TeamSide.SideCodes.SIDE2 && human.CurrentState is not HumanPlayer_ReceivingState)
            {
                servedBy = TeamSide.SideCodes.NONE;
            }

            host.Frame();
            elapsed += host.Host.FrameTime;
        }

        // Exactly one is required: 0 means the time ran out, and 2 would mean the panel was
        // announced twice.
        Assert.True(endPanels == 1, "announced: " + string.Join(" | ", announcements) + " after " + elapsed + " s");
        // The panel's state is read one frame after its message, giving the interface a frame to
        // show it.
        host.Frame();
        Assert.True(hud.tutorialPanel!.IsEndPanelShown);

        Assert.Equal(
            ["Tutorial serve enter", "Swipes completed", "Tutorial swipe basics enter", "Swipes completed", "Tutorial movement enter", "Tutorial completed"],
            host.LogSink.Texts(LogLevel.Info).Where(t => t.StartsWith("Tutorial", StringComparison.Ordinal) || t == "Swipes completed"));
        Assert.Equal(["TutorialStart Level0", "TutorialStep Level0 0", "TutorialStep Level0 1", "TutorialStep Level0 2", "TutorialComplete Level0"], TutorialFixture.TutorialEventsOf(analytics));
        // The events above went to the recorder placed in GameServices before loading, so the
        // host's own one must stay empty.
        Assert.Empty(host.Analytics.Events);
        Assert.Equal(1, save.unlockedLevelLimit);
        Assert.True(save.score > scoreBefore);
        Assert.True(save.Coins > coinsBefore);
        // One tap per movement target shows that no target had to be announced again.
        Assert.Equal(TutorialTemplates.MovementTargets.Length, taps);
        Assert.False(hud.GetComponentInChildren<TutorialInputHand>()!.handTransform!.GameObject.ActiveSelf);

        // The end panel's button leads back to the level list and the tutorial's scenes go.
        var button = hud.tutorialPanel.GetComponentInChildren<ButtonTMP>()!;
        // Taps the centre of the button's screen rectangle, so the click goes through the real
        // input path.
        host.Host.Tap(((Engine.UI.RectTransform)button.Transform).GetScreenRect().Center);
        Assert.True(host.RunUntil(() => host.State is GameManagerMainMenuState && !host.Match.IsBusy, 5f));
    }

    private static Vector2 ScreenOf(Camera camera, Vector3 world)
    {
        // The projection's third component is dropped, since touches need only the screen
        // position.
        var s = camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>A quick swipe straight towards the net from the character, as long on the canvas as asked.</summary>
    private static void Swipe(GameHost host, Camera camera, Vector3 from)
    {
        var start = ScreenOf(camera, from);
        // The net lies towards positive Z from the human. Projecting a point one unit ahead gives
        // that direction on the screen, whatever the camera's angle; the two points must not
        // coincide there, or normalising would give no valid direction.
        var ahead = ScreenOf(camera, from + new Vector3(0f, 0f, 1f));
        // Canvas units become pixels here: at a scale factor of 0.5, 250 units are 125 pixels, so
        // the swipe has the same strength at any resolution.
        var pixels = SwipeCanvasLength * host.Gui.RootCanvas!.ScaleFactor;
        var end = start + Vector2.Normalize(ahead - start) * pixels;
        host.Host.Drag(start, end, SwipeSeconds);
    }
}
