/*
 * Checks how the GUI manager opens, queues, closes and overlays windows, and how the loading
 * screen, the back key and the notch layout behave. A test opens windows through the fixture or
 * the manager, then advances frames or seconds so that first-frame work, end clips and fades can
 * happen before it looks at the result. Opening can show a window at once or put its class in the
 * queue, and closing with queue handling decides what follows. The window registers, the platform,
 * the safe area and some events are static, so they are reached through their types and not
 * through the fixture.
 */
using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Input;
using OstrelVolley.Engine.Logging;
using OstrelVolley.Engine.Mathematics;
using OstrelVolley.Engine.UI;
using OstrelVolley.Game.UI;
using static OstrelVolley.Game.Tests.UI.GuiFixture;

namespace OstrelVolley.Game.Tests.UI;

public sealed class GUIManagerTests : IDisposable
{
    /// <summary>
    /// The test framework creates a new instance of this class for each test case, so each case
    /// gets its own fixture and disposes it afterwards.
    /// </summary>
    private readonly GuiFixture f = new();

    public void Dispose() => f.Dispose();

    [Fact]
    public void TheTemplateTableKnowsEachWindowClassByItsResourceName()
    {
        // The expected entry is a new object, so the match relies on Type2Name comparing by value:
        // the same class and the same name.
        Assert.Contains(new GUIManager.Type2Name(typeof(PlainWindow), "PlainWindow"), f.Manager.PrefabNames);
        Assert.Contains(new GUIManager.Type2Name(typeof(GUIWindowMainMenu), "GUIWindowMainMenu"), f.Manager.PrefabNames);
        Assert.Contains(new GUIManager.Type2Name(typeof(GUIWindowHUD), "GUIWindowHUD"), f.Manager.PrefabNames);
        Assert.Same(f.Manager.RootCanvas!.RectTransform, f.Manager.CanvasRectTransform);
    }

    [Fact]
    public void ANewWindowShowsAtOnceAndTheOldGoesWhenItsEndClipHasPlayed()
    {
        var old = f.Open<PlainWindow>();
        f.Host.Frames(2);

        var opened = new List<GUIWindowBase>();
        // Subscribing after the first window is open keeps that one out of the list, so only the
        // second is recorded.
        GUIManager.OpenedNewWindow += opened.Add;
        var next = f.Open<InstantWindow>();

        Assert.Single(opened, next);
        Assert.Same(old, f.Manager.lastGuiWindow);
        Assert.True(old.IsClosing);
        Assert.Empty(f.Manager.GUIWindowsQue!);
        // At 0.8 of the clip the old window must still exist. A further full length brings the
        // total to 1.8 clips, by which time it must be gone.
        f.Host.Seconds(EndClipLength * 0.8f);
        Assert.True(old.Alive);

        f.Host.Seconds(EndClipLength);
        Assert.False(old.Alive);
        Assert.Same(next, f.Manager.currentGuiWindow);
        Assert.Single(GUIWindowBase.GuiWindowList!);
        // This form requires the whole list to hold one entry, so the old window's end must not
        // announce another opening.
        Assert.Single(opened);
    }

    [Fact]
    public void ClosingTheLastWindowWithNothingQueuedOpensTheMainMenuWithoutArguments()
    {
        // The window is given arguments so that the null check on the menu proves they are not
        // passed on to it.
        var only = f.Open<InstantWindow>(new Dictionary<string, string> { ["openPanel"] = "level" });
        f.Host.Frame();

        // With an empty queue, closing with queue handling falls back to the main menu instead of
        // leaving the screen without a window.
        only.CloseHandleQue();
        f.Host.Frame();

        Assert.False(only.Alive);
        var menu = Assert.IsType<GUIWindowMainMenu>(f.Manager.currentGuiWindow);
        Assert.Null(menu.initData);
    }

    [Fact]
    public void WindowsAreMatchedByTheirExactClass()
    {
        Assert.IsType<PlainWindow>(f.Manager.GetPrefab<PlainWindow>());
        Assert.IsType<ChildWindow>(f.Manager.GetPrefab<ChildWindow>());

        var child = f.Open<ChildWindow>();
        // An open ChildWindow must not be reported when PlainWindow is asked for; lookups compare
        // the exact class.
        Assert.Null(f.Manager.GetActiveWindow<PlainWindow>());
        Assert.Same(child, f.Manager.GetActiveWindow<ChildWindow>());

        // A window is already current, so this puts the class in the queue, where it can be found
        // until a close takes it off.
        f.Manager.OpenWindow(typeof(InstantWindow));
        Assert.True(f.Manager.GuiWindowQueueContainsWindow(typeof(InstantWindow)));
        Assert.False(f.Manager.GuiWindowQueueContainsWindow(typeof(RecordingWindow)));
    }

    [Fact]
    public void AWindowClassWithoutATemplateOfItsOwnOpensNothing()
    {
        // Neither way of opening may throw or log above Info when the class has no template.
        // Opening an overlay or spawning by type reports the same situation as an error.
        f.Manager.OpenWindow<RecordingWindow>(null);
        f.Manager.Open<RecordingWindow>(null);

        Assert.Null(f.Manager.currentGuiWindow);
        Assert.DoesNotContain(f.LogSink.Entries, e => e.Level != LogLevel.Info);
    }

    [Fact]
    public void QueueingByClassWithoutACurrentWindowWaitsForTheNextClose()
    {
        // There is no current window whose close could release the queue, so the entry is still
        // waiting after three frames.
        f.Manager.OpenWindow(typeof(InstantWindow));
        f.Host.Frames(3);
        Assert.Null(f.Manager.currentGuiWindow);
        Assert.Single(f.Manager.GUIWindowsQue!);

        // A window shown without queue handling; closing it with queue handling lets the queue go.
        f.Manager.Open(typeof(PlainWindow));
        Assert.IsType<PlainWindow>(f.Manager.currentGuiWindow);
        // The queue is empty although InstantWindow never appeared. This matches the take-off
        // rule: a single waiting entry is used up while the window asked for is shown.
        Assert.Empty(f.Manager.GUIWindowsQue!);

        // Now a window is current, so queueing is enough. The test closes nothing by hand, yet
        // InstantWindow has to take over within two seconds.
        f.Manager.OpenWindow(typeof(InstantWindow));
        Assert.Single(f.Manager.GUIWindowsQue!);
        Assert.True(f.Host.RunUntil(() => f.Manager.currentGuiWindow is InstantWindow, 2f));
        Assert.Empty(f.Manager.GUIWindowsQue!);
    }

    [Fact]
    public void TheTakeOffRuleGivesTheWindowAskedForWithOneEntryAndTheHeadWithTwo()
    {
        // The templates serve only as distinct list entries here; HandleQue is called directly and
        // none of them is opened.
        var asked = f.Manager.GetPrefab<InstantWindow>()!;
        var first = f.Manager.GetPrefab<PlainWindow>()!;
        var second = f.Manager.GetPrefab<ChildWindow>()!;
        var que = f.Manager.GUIWindowsQue!;

        Assert.Same(asked, f.Manager.HandleQue(asked));

        // With one entry the entry is removed, but the window asked for is still the one returned.
        que.Add(first);
        Assert.Same(asked, f.Manager.HandleQue(asked));
        Assert.Empty(que);

        // With two entries the head is returned and the second stays. The window asked for is
        // neither returned nor added to the queue.
        que.Add(first);
        que.Add(second);
        Assert.Same(first, f.Manager.HandleQue(asked));
        Assert.Equal(new GUIWindowBase?[] { second }, que);

        // A missing queue has to behave like an empty one.
        f.Manager.GUIWindowsQue = null;
        Assert.Same(asked, f.Manager.HandleQue(asked));
    }

    [Fact]
    public void AnInactiveWindowStaysOnCloseWithoutQueueHandlingAndGoesAtOnceWithIt()
    {
        // PlainWindow has an end clip, so leaving at once later on can only come from the window
        // being inactive.
        var window = f.Open<PlainWindow>();
        f.Host.Frame();
        window.GameObject.SetActive(false);

        window.CloseNoQueHandling();
        f.Host.Seconds(EndClipLength * 2f);
        Assert.True(window.Alive);
        // The ignored close must not leave the window marked as closing, since the next close
        // still has to work.
        Assert.False(window.IsClosing);

        // With queue handling the inactive window is destroyed within a frame, and its end clip
        // never starts.
        window.CloseHandleQue();
        f.Host.Frame();
        Assert.False(window.Alive);
        Assert.Equal(0, window.EndClipStarts);
    }

    [Fact]
    public void ClosingTwicePlaysTheEndClipOnce()
    {
        var window = f.Open<PlainWindow>();
        f.Host.Frames(2);

        window.CloseNoQueHandling();
        f.Host.Frame();
        // Both kinds of close arrive while the clip is already playing. Neither may start it again
        // or destroy the window a second time, and the two clip lengths that follow give a wrong
        // restart time to show up in the counts.
        window.CloseNoQueHandling();
        window.CloseHandleQue();
        f.Host.Seconds(EndClipLength * 2f);

        Assert.Equal(1, window.EndClipStarts);
        Assert.Equal(1, window.Destroyed);
        Assert.False(window.Alive);
    }

    [Fact]
    public void ArgumentsArriveAfterCreationAndBeforeTheFirstFrame()
    {
        var window = f.Open<InstantWindow>(new Dictionary<string, string> { ["openPanel"] = "settings" });
        f.Host.Frame();

        // Awake and OnEnable run during creation, before the arguments are set. Start runs with
        // the first frame and is the first of the three to see them, so window code that needs
        // arguments belongs there or later.
        Assert.False(window.ArgsInAwake);
        Assert.False(window.ArgsInOnEnable);
        Assert.True(window.ArgsInStart);
        Assert.Equal("settings", window.initData!["openPanel"]);
    }

    [Fact]
    public void TheWindowCountsAsLoadedAQuarterSecondAfterItsFirstFrame()
    {
        var loaded = 0;
        GUIManager.OnWindowLoadedEvent += () => loaded++;
        var window = f.Open<InstantWindow>();
        var own = 0;
        window.OnStartAnimationsEnd += () => own++;

        // The checks stand on either side of a quarter second: after 0.2 s nothing has fired, and
        // after 0.3 s in total the static event and the window's own event have each fired once.
        f.Host.Seconds(0.2f);
        Assert.Equal(0, loaded);
        f.Host.Seconds(0.1f);
        Assert.Equal(1, loaded);
        Assert.Equal(1, own);
    }

    [Fact]
    public void ALoadingScreenWithoutCurveKeysHidesAfterOneFrame()
    {
        var screen = f.Manager.loadingScreen!;
        // A curve without keys has no duration, so there is no fade to wait for.
        screen.hideAlphaCurve = new Engine.Curves.AnimationCurve();
        f.Host.Frames(2);
        Assert.Equal(0f, screen.AlphaCurveDuration);

        f.Manager.DisplayLoadingScreen();
        Assert.True(screen.GameObject.ActiveSelf);
        Assert.Equal(1f, screen.group!.Alpha);

        // Hiding sets the alpha to 0 immediately, but the object stays active until the next frame
        // switches it off.
        f.Manager.HideLoadingScreen();
        Assert.True(screen.GameObject.ActiveSelf);
        Assert.Equal(0f, screen.group.Alpha);
        f.Host.Frame();
        Assert.False(screen.GameObject.ActiveSelf);

        // Hiding what is not shown does nothing.
        f.Manager.HideLoadingScreen();
        Assert.False(screen.GameObject.ActiveSelf);
    }

    [Fact]
    public void TheLoadingScreenFadesAlongItsCurve()
    {
        var screen = f.Manager.loadingScreen!;
        // Half a second lets the loading screen reach its hidden state, so the fade measured below
        // starts from a fresh display.
        f.Host.Seconds(0.5f);
        Assert.False(screen.GameObject.ActiveSelf);

        f.Manager.DisplayLoadingScreen();
        f.Manager.HideLoadingScreen();
        f.Host.Seconds(0.15f);
        // Part-way through the fade the alpha is checked against a range, because the exact value
        // depends on how the frames divide the time.
        Assert.InRange(screen.group!.Alpha, 0.3f, 0.7f);
        // Displaying again during the fade must cancel it. The alpha returns to 1, and a second
        // later, when a leftover fade would have switched the object off, the screen is still
        // active.
        f.Manager.DisplayLoadingScreen();
        Assert.Equal(1f, screen.group.Alpha);
        f.Host.Seconds(1f);
        Assert.True(screen.GameObject.ActiveSelf);
    }

    [Fact]
    public void TheBackKeyDoesNothingWithoutWindowsAndPressesOneButtonWithSeveral()
    {
        // With no window open the press must simply pass without an exception.
        f.Host.PressKey(Key.Back);

        var first = f.Open<InstantWindow>();
        // Opening by class leaves the first window in place, so two windows with back buttons
        // exist at the same time.
        f.Manager.Open(typeof(PlainWindow));
        var second = (PlainWindow)f.Manager.currentGuiWindow!;
        Assert.NotSame(first, second);
        var pressed = new List<string>();
        first.BackButtons![0]!.OnClick.AddListener(() => pressed.Add("first"));
        second.BackButtons![0]!.OnClick.AddListener(() => pressed.Add("second"));
        f.Host.Frame();

        // One press reaches one button only, and the window opened first wins. Once its button is
        // inactive, the next press goes to the second window.
        f.Host.PressKey(Key.Back);
        Assert.Equal(new[] { "first" }, pressed);

        first.BackButtons[0]!.GameObject.SetActive(false);
        f.Host.PressKey(Key.Back);
        Assert.Equal(new[] { "first", "second" }, pressed);
    }

    [Fact]
    public void OverlaysOpenOnTopAndGoWhenTheCurrentWindowClosesWithQueueHandling()
    {
        var main = f.Open<InstantWindow>();
        var overlay = f.Manager.OpenWindowOverlay<OverlayWindow>(new Dictionary<string, string> { ["k"] = "v" })!;

        // An overlay leaves the current window alone and is kept in a register of its own, so code
        // that walks the normal windows does not meet it.
        Assert.Same(main, f.Manager.currentGuiWindow);
        Assert.Same(overlay, f.Manager.currentGuiWindowOverlay);
        Assert.Contains(overlay, GUIWindowBase.OverlayWindows!);
        Assert.DoesNotContain(overlay, GUIWindowBase.GuiWindowList!);
        Assert.Equal("v", overlay.initData!["k"]);

        // The overlay is not closed directly here; closing the current window with queue handling
        // has to take it along.
        main.CloseHandleQue();
        f.Host.Frame();
        Assert.False(overlay.Alive);
        Assert.Empty(GUIWindowBase.OverlayWindows!);
    }

    [Fact]
    public void FailuresAreLoggedWithTheirOwnTexts()
    {
        Assert.Null(f.Manager.OpenWindowOverlay<RecordingWindow>(null));
        Assert.Null(GUIManager.SpawnWindowWithType(typeof(RecordingWindow)));

        // The error texts are compared literally and in call order, overlay first and then spawn.
        // Changing the wording, or logging one more error, breaks this test.
        Assert.Equal(
            new[] { "NO prefab when opening overlay!", "not found in prefab list class: RecordingWindow" },
            f.LogSink.Texts(LogLevel.Error));
    }

    [Fact]
    public void ClosingEverythingEmptiesTheRegisterAndTheQueue()
    {
        f.Open<InstantWindow>();
        // One window is open and another is waiting, so both the register and the queue have
        // something to lose.
        f.Manager.OpenWindow(typeof(PlainWindow));

        GUIManager.CloseAllWindows();
        f.Host.Frame();

        Assert.Empty(f.Manager.GUIWindowsQue!);
        // An empty register also shows that closing everything does not open the main menu, unlike
        // closing the last window with queue handling.
        Assert.Empty(GUIWindowBase.GuiWindowList!);
        Assert.Null(f.Manager.GetActiveWindow<InstantWindow>());
    }

    [Theory]
    [InlineData(DevicePlatform.Desktop)]
    [InlineData(DevicePlatform.IOS)]
    [InlineData(DevicePlatform.Android)]
    public void TheNotchLowersTheTopOfTheWindowOnPhones(DevicePlatform platform)
    {
        GUIWindowBase.Platform = platform;
        // A 1280-pixel screen whose top 80 pixels (iOS: bottom inset, Android: top inset) are a notch.
        SafeArea.Set(platform == DevicePlatform.IOS ? new Rect(0f, 80f, 720f, 1200f) : new Rect(0f, 0f, 720f, 1200f));
        // The window is built before any frame has run, because the notch layout is applied on its
        // first frame.
        var (window, shownWithNotch, hiddenWithNotch, bar) = NotchWindow();
        // The height is read before that frame, since the layout lowers the top of this same
        // rectangle.
        var height = window.MainRect!.Rect.height;

        f.Host.Frame();

        Assert.True(shownWithNotch.ActiveSelf);
        Assert.False(hiddenWithNotch.ActiveSelf);
        // Desktop has no notch adjustment of its own. The marker objects still switch, but the
        // window only logs the message and keeps its top edge.
        if (platform == DevicePlatform.Desktop)
        {
            Assert.True(f.LogSink.Contains(LogLevel.Info, "<color=red>Platform not recognised, add to switch statement to adjust for notch</color>"));
            Assert.Equal(0f, window.MainRect.OffsetMax.Y);
            return;
        }

        // 80 pixels of a 1280-pixel screen in the window's units (a 1920-unit-high canvas).
        var top = -(80f * (height / 1280f));
        // For a height of 1920 units the scale is 1920 / 1280 = 1.5, so 80 pixels become 120
        // units, negative because the edge moves down.
        Assert.Equal(-120f, top, 3);
        Assert.Equal(top, bar.OffsetMax.Y, 3);
        // The bar is moved, not squeezed: its top offset changes while its height stays 100.
        Assert.Equal(100f, bar.Rect.height, 3);
        Assert.Equal(top, window.MainRect.OffsetMax.Y, 3);
    }

    [Fact]
    public void WithoutANotchOnlyTheHideableObjectsChange()
    {
        var (window, shownWithNotch, hiddenWithNotch, bar) = NotchWindow();
        var before = bar.OffsetMax;
        // An unassigned entry must be logged and passed over without stopping the frame.
        window.HideableObjects.Add(null);

        f.Host.Frame();

        Assert.False(shownWithNotch.ActiveSelf);
        Assert.True(hiddenWithNotch.ActiveSelf);
        Assert.Equal(before, bar.OffsetMax);
        Assert.Equal(0f, window.MainRect!.OffsetMax.Y);
        Assert.True(f.LogSink.Contains(LogLevel.Info, "<color=red>Unassigned reference in HideableObjects</color>"));
        // The platform message must be absent because, without a notch, the adjustment that
        // depends on the platform is not reached.
        Assert.False(f.LogSink.Contains(LogLevel.Info, "<color=red>Platform not recognised, add to switch statement to adjust for notch</color>"));
    }

    /// <summary>An instant window with one object for each notch case and a 100-high top bar.</summary>
    private (InstantWindow Window, GameObject ShownWithNotch, GameObject HiddenWithNotch, RectTransform Bar) NotchWindow()
    {
        // The caller has to run a frame after this helper, as it only prepares the window and the
        // layout happens later.
        var window = f.Open<InstantWindow>();
        var rect = (RectTransform)window.Transform;
        var withNotch = UiBuilder.Create(rect, "WithNotch", UiBuilder.Center, Vector2.Zero, new Vector2(10f, 10f)).GameObject;
        var withoutNotch = UiBuilder.Create(rect, "WithoutNotch", UiBuilder.Center, Vector2.Zero, new Vector2(10f, 10f)).GameObject;
        // Both markers start inactive, so whichever is active after the frame was switched on by
        // the window.
        withNotch.SetActive(false);
        withoutNotch.SetActive(false);
        window.HideableObjects.Add(new HideableObject { ShowIfNotchExists = true, ObjectToShowOrHide = withNotch });
        window.HideableObjects.Add(new HideableObject { ShowIfNotchExists = false, ObjectToShowOrHide = withoutNotch });
        // The anchors span from top left to top right, so the bar follows the window's width and
        // only its height of 100 is fixed.
        var bar = UiBuilder.Create(rect, "Bar", UiBuilder.TopLeft, UiBuilder.TopRight, Vector2.Zero, new Vector2(0f, 100f), UiBuilder.Top);
        window.RectTransformsToAlignToTopOfSafeArea.Add(bar);
        window.MainRect = rect;
        return (window, withNotch, withoutNotch, bar);
    }
}
