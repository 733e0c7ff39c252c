/*
 * Drives the tutorial hand with tap, swipe and hide broadcasts and compares what appears on the
 * canvas with the court points seen through the match camera. The constructor builds a headless
 * world holding a match, its camera, the GUI root and one hand; a test then broadcasts, advances
 * the host by frames or seconds, and reads the hand's state, clip and position. Visibility, word
 * and clip change during the broadcast itself, while positions are checked after at least one
 * frame. The message table, resources, window registers and log sinks are static and outlive a
 * test, so the constructor and Dispose both reset them.
 */
using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Curves;
using OstrelVolley.Engine.Hosting;
using OstrelVolley.Engine.Logging;
using OstrelVolley.Engine.Mathematics;
using OstrelVolley.Engine.Rendering;
using OstrelVolley.Engine.Resources;
using OstrelVolley.Engine.UI;
using OstrelVolley.Game.Framework;
using OstrelVolley.Game.Game;
using OstrelVolley.Game.Match;
using OstrelVolley.Game.Tutorial;
using OstrelVolley.Game.UI;

namespace OstrelVolley.Game.Tests.Tutorial;

/// <summary>
/// The tutorial hand from its HUD builder on the portrait canvas (720x1280 pixels, 1080x1920
/// canvas units), over a match whose camera stands still behind side 1 as the level's does.
/// </summary>
public sealed class TutorialHandTests : IDisposable
{
    /// <summary>
    /// The three points lie on the court plane, y = 0. The swipe runs straight along z, 10 units
    /// towards the net at constant x, so a fraction f of it is the world point (2, 0, -10 + 10f).
    /// </summary>
    private static readonly Vector3 TapPoint = new(-2.5f, 0f, -2.5f);
    private static readonly Vector3 SwipeStart = new(2f, 0f, -10f);
    private static readonly Vector3 SwipeEnd = new(2f, 0f, 0f);

    private readonly HeadlessHost host;
    private readonly MatchManager manager;
    private readonly VolleyBallMatchController match;
    private readonly MatchCamera matchCamera;
    private readonly GUIManager gui;
    private readonly TutorialInputHand hand;

    public TutorialHandTests()
    {
        // Static state is cleared before the host and its objects exist, so listeners and windows
        // left by an earlier test cannot react to anything built below.
        MessageSystem.Reset();
        PackagedResources.Clear();
        GUIWindowBase.ResetRegisters();
        GUIManager.ResetStaticEvents();
        host = new HeadlessHost();
        Log.SetSinks(new CapturingLogSink());

        manager = new GameObject("Services").AddComponent<MatchManager>();
        var cameraObject = new GameObject("MatchCamera");
        matchCamera = cameraObject.AddComponent<MatchCamera>();
        // Held still: the tests move the camera themselves.
        matchCamera.Enabled = false;
        // The lens is a child of the match camera object, so PlaceCamera moves the parent and the
        // view follows. The field of view and start position come from the level's constants,
        // which keeps the projection like that of the level.
        var lens = new GameObject("Lens");
        lens.Transform.SetParent(cameraObject.Transform, keepWorld: false);
        matchCamera.mainCamera = lens.AddComponent<Camera>();
        matchCamera.mainCamera.FieldOfView = LevelLogicScene.MatchCameraFieldOfView;
        PlaceCamera(LevelLogicScene.MatchCameraPosition);

        var level = new GameObject("Level").AddComponent<LevelBehaviour>();
        level.matchCamera = matchCamera;
        match = new GameObject("Match").AddComponent<VolleyBallMatchController>();
        match.levelBehaviour = level;
        // This link leads the hand to the camera: match, then level, then matchCamera. Once
        // CurrentMatch is null the hand stops updating its position, as
        // WithoutAMatchTheHandKeepsItsLastCanvasPosition shows.
        manager.CurrentMatch = match;

        gui = GUIWindowTemplates.CreateInterfaceRoot();
        // An inactive loading screen takes no pointer hits, which the checks on IsPointerOverUi
        // depend on.
        gui.loadingScreen!.GameObject.SetActive(false);
        UiBuilder.CreateEventSystem();
        hand = TutorialHudTemplate.AddInputHand(gui.CanvasRectTransform!);
        host.Frame();
    }

    private GameObject HandObject => hand.handTransform!.GameObject;

    private Vector3 HandPosition => hand.handTransform!.LocalPosition;

    private string HandClip => hand.handAnimator!.GetCurrentStateInfo(0).Name;

    public void Dispose()
    {
        // The console sink is put back last, so log output after this test no longer goes to its
        // capturing sink.
        World.Reset();
        MessageSystem.Reset();
        PackagedResources.Clear();
        GUIWindowBase.ResetRegisters();
        GUIManager.ResetStaticEvents();
        Log.SetSinks(new ConsoleLogSink());
    }

    [Fact]
    public void TheHandStartsHidden()
    {
        Assert.False(HandObject.ActiveSelf);
        // The word has a GameObject of its own, so its active flag is checked apart from the
        // hand's.
        Assert.False(hand.inputText!.GameObject.ActiveSelf);
        Assert.Null(hand.CurrentState);
    }

    [Fact]
    public void ATapIsShownOnTheCourtPointAndFollowsTheCamera()
    {
        // The asserts up to the first frame demand that the listener shows the hand, sets the word
        // and starts the clip during the broadcast. Waiting a frame before them would hide a late
        // reaction.
        MessageSystem.Broadcast(MSMessages.tutorialSetHandTapPosition, TapPoint);
        Assert.True(HandObject.ActiveSelf);
        Assert.True(hand.inputText!.GameObject.ActiveSelf);
        Assert.Equal("Tap", hand.inputText.Text);
        Assert.Equal(TutorialInputHand.TapAnimationName, HandClip);
        Assert.Equal(TapPoint, hand.TapWorldPosition);
        host.Frame();

        // The fingertip is drawn where the camera sees the court point; the word sits beside it.
        AssertFingertipOver(TapPoint);
        AssertAt(hand.inputText.Transform.LocalPosition, Canvas(TapPoint) + hand.inputTextOffset);

        // The camera moves and turns with no new broadcast. The hand can stay on the point only if
        // it keeps the world position and projects it again as frames pass; a canvas position
        // stored once would now be off.
        PlaceCamera(LevelLogicScene.MatchCameraPosition + new Vector3(3f, 1f, 2f));
        host.Frame();
        AssertFingertipOver(TapPoint);
        AssertAt(hand.inputText.Transform.LocalPosition, Canvas(TapPoint) + hand.inputTextOffset);

        // The tap loops.
        host.Seconds(TutorialHudTemplate.TapClipLength * 1.5f);
        Assert.Equal(TutorialInputHand.TapAnimationName, HandClip);
    }

    [Fact]
    public void TheHandTakesNoPointerHitsSoSwipesReachTheCourt()
    {
        MessageSystem.Broadcast(MSMessages.tutorialSetHandTapPosition, TapPoint);
        host.Frame();
        var screen = hand.handTransform!.GetScreenRect();

        // The pointer goes to the centre of the hand's screen rectangle and then of the word's. A
        // frame follows each move so that the event system has taken in the new position before it
        // is asked.
        host.Input.MovePointer(screen.Center);
        host.Frame();
        Assert.False(EventSystem.Current!.IsPointerOverUi);
        host.Input.MovePointer(((RectTransform)hand.inputText!.Transform).GetScreenRect().Center);
        host.Frame();
        Assert.False(EventSystem.Current.IsPointerOverUi);
    }

    [Fact]
    public void ASwipeHoldsPressedAtTheStartMovesAlongTheCurveLiftsNearTheEndRestsAndRepeats()
    {
        // A linear curve makes the distance along the swipe proportional to time, so the
        // checkpoints below can be reckoned from the clock.
        hand.normalizedSwipeCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        host.FrameTime = 0.05f;
        host.Frame();

        MessageSystem.Broadcast(MSMessages.tutorialSetHandSwipe, SwipeStart, SwipeEnd);
        Assert.True(HandObject.ActiveSelf);
        Assert.Equal("Swipe", hand.inputText!.Text);
        Assert.Equal(TutorialInputHand.StartSwipeAnimationName, HandClip);
        Assert.Equal((SwipeStart, SwipeEnd), (hand.SwipeWorldStartPosition, hand.SwipeWorldEndPosition));

        // The checks fall 0.1, 0.65, 1.05, 1.3, 2.1 and 2.3 s after the broadcast. With a hold of
        // about 0.15 s and a move of 1 s, the lift is due near 0.95 s, the arrival near 1.15 s and
        // the restart near 2.15 s, so each check lies clear of a phase change by at least one 0.05
        // s step.
        host.Seconds(0.1f);
        AssertAt(HandPosition, Canvas(SwipeStart));
        AssertAt(hand.inputText.Transform.LocalPosition, Canvas(SwipeStart) + hand.inputTextOffset);

        // Half way through the move; the lift has not begun.
        host.Seconds(0.55f);
        var start = Canvas(SwipeStart);
        var end = Canvas(SwipeEnd);
        // The hand travels in court space and is projected afterwards, so half of the swipe is not
        // half of the canvas distance. The band from 20 to 80 percent leaves room for perspective
        // and for the frame step. It needs the end to lie higher on the canvas than the start, as
        // it does for a camera behind side 1.
        Assert.InRange(HandPosition.Y, start.Y + 0.2f * (end.Y - start.Y), start.Y + 0.8f * (end.Y - start.Y));
        Assert.Equal(TutorialInputHand.StartSwipeAnimationName, HandClip);

        // The lift starts in the last 0.2 s of the move, once.
        host.Seconds(0.4f);
        Assert.Equal(TutorialInputHand.EndSwipeAnimationName, HandClip);

        // At rest on the end point for a second, the word still at the start.
        host.Seconds(0.25f);
        AssertAt(HandPosition, end);
        host.Seconds(0.8f);
        AssertAt(HandPosition, end);
        AssertAt(hand.inputText.Transform.LocalPosition, start + hand.inputTextOffset);

        // Then pressed at the start again.
        host.Seconds(0.2f);
        Assert.Equal(TutorialInputHand.StartSwipeAnimationName, HandClip);
        AssertAt(HandPosition, start);
    }

    [Fact]
    public void ANewSwipeRestartsFromTheHoldAtItsStart()
    {
        host.FrameTime = 0.05f;
        MessageSystem.Broadcast(MSMessages.tutorialSetHandSwipe, SwipeStart, SwipeEnd);
        // At 1.05 s the first swipe is in its lift, so the second broadcast interrupts a running
        // routine in a clip that differs from the one expected next.
        host.Seconds(1.05f);
        Assert.Equal(TutorialInputHand.EndSwipeAnimationName, HandClip);
        // Kept for a comparison by reference: a new swipe has to bring a new state object, even
        // though the state is of the same kind.
        var first = hand.CurrentState;

        var newStart = new Vector3(-3f, 0f, -8f);
        MessageSystem.Broadcast(MSMessages.tutorialSetHandSwipe, newStart, new Vector3(-3f, 0f, 2f));
        Assert.NotSame(first, hand.CurrentState);
        Assert.Equal(TutorialInputHand.StartSwipeAnimationName, HandClip);
        host.Seconds(0.1f);
        AssertAt(HandPosition, Canvas(newStart));

        // The old routine is gone: the hand stays at the new start for the whole hold.
        host.Seconds(0.05f);
        // A routine left over from the first swipe would write positions at x = 2, far from the
        // new start at x = -3, and fail this check.
        AssertAt(HandPosition, Canvas(newStart));
    }

    [Fact]
    public void HidingTheHandEndsTheDemonstration()
    {
        MessageSystem.Broadcast(MSMessages.tutorialSetHandSwipe, SwipeStart, SwipeEnd);
        // Half a second in, the hand is in the middle of its move, so hiding has a running routine
        // to end.
        host.Seconds(0.5f);

        MessageSystem.Broadcast(MSMessages.tutorialHideHand);
        Assert.False(HandObject.ActiveSelf);
        Assert.False(hand.inputText!.GameObject.ActiveSelf);
        Assert.Null(hand.CurrentState);

        // Shown again by a tap, it no longer moves along the old swipe.
        MessageSystem.Broadcast(MSMessages.tutorialSetHandTapPosition, TapPoint);
        // Long enough for the old swipe to have finished its move, so a routine that survived
        // hiding would have pulled the fingertip off the tap point.
        host.Seconds(1.5f);
        AssertFingertipOver(TapPoint);
    }

    [Theory]
    [InlineData(0f, 0f, -16f)] // below the bottom edge, as the serve hint's start is in a wide window
    [InlineData(25f, 0f, -4f)] // far to the side
    public void AHintOverACourtPointOffTheScreenStaysWhollyOnIt(float x, float y, float z)
    {
        // The off-screen point is the swipe's start, and a single frame still falls in the hold,
        // so the rectangles are measured while the hand points there.
        MessageSystem.Broadcast(MSMessages.tutorialSetHandSwipe, new Vector3(x, y, z), SwipeEnd);
        host.Frame();

        var canvas = gui.RootCanvas!.Size;
        foreach (var rect in new[] { hand.handTransform!.GetCanvasRect(), hand.inputText!.GetCanvasRect() })
        {
            // Canvas rectangles count from 0 to the canvas size on both axes. The limits are
            // inclusive: a hand pushed right up to the border passes, one that sticks out by any
            // amount does not.
            Assert.True(rect.Min.X >= 0f && rect.Min.Y >= 0f && rect.Max.X <= canvas.X && rect.Max.Y <= canvas.Y, rect + " outside " + canvas);
        }
    }

    [Fact]
    public void WithoutAMatchTheHandKeepsItsLastCanvasPosition()
    {
        MessageSystem.Broadcast(MSMessages.tutorialSetHandTapPosition, TapPoint);
        host.Frame();
        var last = HandPosition;
        var lastText = hand.inputText!.Transform.LocalPosition;

        // The match is taken away, the camera moved and a different point tapped, so any
        // projection still carried out would change the position. The comparison is therefore
        // exact, without a tolerance. The tap is still accepted, and the hand stays visible.
        manager.CurrentMatch = null;
        PlaceCamera(LevelLogicScene.MatchCameraPosition + new Vector3(4f, 0f, 0f));
        MessageSystem.Broadcast(MSMessages.tutorialSetHandTapPosition, new Vector3(3f, 0f, -6f));
        host.Seconds(0.5f);
        Assert.Equal(last, HandPosition);
        Assert.Equal(lastText, hand.inputText.Transform.LocalPosition);
        Assert.True(HandObject.ActiveSelf);
    }

    [Fact]
    public void ASwipeShorterThanTheLiftLiftsOnTheFirstFrameOfTheMove()
    {
        // The lift normally begins 0.2 s before the move ends. With a move of 0.1 s that moment is
        // 0.1 - 0.2 = -0.1 s, before the move starts, so the lift is already due on the first
        // step.
        hand.swipeCurveDuration = 0.1f;
        host.FrameTime = 0.05f;
        host.Frame();
        MessageSystem.Broadcast(MSMessages.tutorialSetHandSwipe, SwipeStart, SwipeEnd);

        // Three frames of 0.05 s cover the hold of 0.15 s: the hand is still pressed at the start.
        host.Frames(3);
        Assert.Equal(TutorialInputHand.StartSwipeAnimationName, HandClip);
        AssertAt(HandPosition, Canvas(SwipeStart));

        // The first frame away from the start already plays the lift.
        host.RunUntil(() => Vector2.Distance(new Vector2(HandPosition.X, HandPosition.Y), Canvas(SwipeStart)) > 1f, 1f);
        Assert.Equal(TutorialInputHand.EndSwipeAnimationName, HandClip);
    }

    [Fact]
    public void TheLastFrameOfAMoveReadsTheCurvePastItsEndAsItIs()
    {
        // A curve that starts over past its end shows the overshoot plainly.
        hand.normalizedSwipeCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        // With looping past the end, time 1.2 reads the curve at 0.2. A clamped time or curve
        // would give 1 and put the hand on the end point instead.
        hand.normalizedSwipeCurve.PostWrapMode = CurveWrapMode.Loop;
        host.FrameTime = 0.3f;
        host.Frame();
        MessageSystem.Broadcast(MSMessages.tutorialSetHandSwipe, SwipeStart, SwipeEnd);

        // Hold (one step), then the move at t = 0.3, 0.6, 0.9 and 1.2 of a 1 s swipe.
        host.Frames(4);
        var overshoot = hand.normalizedSwipeCurve.Evaluate(1.2f);
        Assert.Equal(0.2f, overshoot, 3);
        // Steps of 0.3 s do not divide a move of 1 s, so its last step lands on 1.2. The expected
        // world point is (2, 0, -10 + 10 * 0.2) = (2, 0, -8), back near the start.
        AssertAt(HandPosition, Canvas(SwipeStart + (SwipeEnd - SwipeStart) * overshoot));

        // The overshoot lasts a single frame; the next one puts the hand on the end point itself.
        host.Frame();
        AssertAt(HandPosition, Canvas(SwipeEnd));
    }

    [Fact]
    public void DestroyingTheHandTakesItsListenersAway()
    {
        MessageSystem.Broadcast(MSMessages.tutorialSetHandSwipe, SwipeStart, SwipeEnd);
        // Destroyed in the middle of a swipe, with a routine running. The frame that follows lets
        // the destruction complete before the listeners are counted.
        EngineObject.Destroy(hand.GameObject);
        host.Frame();

        Assert.Equal(0, ListenerCount(MSMessages.tutorialSetHandSwipe));
        Assert.Equal(0, ListenerCount(MSMessages.tutorialSetHandTapPosition));
        Assert.Equal(0, ListenerCount(MSMessages.tutorialHideHand));
        // Nothing is asserted after this broadcast: the test passes if neither it nor the next
        // three frames throw.
        MessageSystem.Broadcast(MSMessages.tutorialSetHandTapPosition, TapPoint);
        host.Frames(3);
    }

    [Fact]
    public void TheEndPanelIsHiddenUntilTheHudIsToldToShowIt()
    {
        var hud = GUIWindowTemplates.HUD.Instantiate(gui.CanvasRectTransform).GetComponent<GUIWindowHUD>()!;
        host.Frame();
        var panel = hud.tutorialPanel!;
        Assert.False(panel.IsEndPanelShown);
        Assert.NotNull(hud.GetComponentInChildren<TutorialInputHand>());

        host.Seconds(0.7f);
        // A bare spot of the screen, in pixels. The pointer stays here for the rest of the test,
        // so the later change of IsPointerOverUi to true comes from the end panel covering it.
        host.Input.MovePointer(new Vector2(100f, 300f));
        host.Frame();
        Assert.False(EventSystem.Current!.IsPointerOverUi);

        MessageSystem.Broadcast(MSMessages.tutorialShowEndPanel);
        Assert.True(panel.IsEndPanelShown);
        var state = panel.endPanelAnimator!.GetCurrentStateInfo(0);
        Assert.Equal(TutorialContentPanel.idleAnimationName, state.Name);
        // Read before any frame has passed, a normalized time of 0 shows that the broadcast starts
        // the idle clip from its beginning.
        Assert.Equal(0f, state.NormalizedTime);

        // It stays up, breathing, and covers the court.
        host.Seconds(TutorialHudTemplate.EndPanelIdleLength * 1.5f);
        Assert.True(panel.IsEndPanelShown);
        Assert.Equal(TutorialContentPanel.idleAnimationName, panel.endPanelAnimator.GetCurrentStateInfo(0).Name);
        Assert.True(EventSystem.Current.IsPointerOverUi);

        panel.HideEndPanel();
        Assert.False(panel.IsEndPanelShown);
    }

    [Fact]
    public void TheMatchsForcedServeShowsTheSwipeOnTheHudsHand()
    {
        var hud = GUIWindowTemplates.HUD.Instantiate(gui.CanvasRectTransform).GetComponent<GUIWindowHUD>()!;
        host.Frame();
        var hudHand = hud.GetComponentInChildren<TutorialInputHand>()!;

        // Two hands listen here, the HUD's own and the one from the constructor, and one broadcast
        // puts both in the swipe state.
        MessageSystem.Broadcast(MSMessages.tutorialSetHandSwipe, SwipeStart, SwipeEnd);
        Assert.IsType<TutorialInputHand_SwipeState>(hudHand.CurrentState);
        Assert.IsType<TutorialInputHand_SwipeState>(hand.CurrentState);
        MessageSystem.Broadcast(MSMessages.tutorialHideHand);
        Assert.Null(hudHand.CurrentState);
    }

    /// <summary>
    /// A message missing from the table counts as zero listeners, so it makes no difference whether
    /// the last removal drops the entry or leaves it empty.
    /// </summary>
    private static int ListenerCount(string message) =>
        MessageSystem.eventTable.TryGetValue(message, out var listeners) ? listeners.Length : 0;

    /// <summary>
    /// Canvas x and y are compared to two decimals, but z must be exactly 0: the hand and its word
    /// stay in the canvas plane.
    /// </summary>
    private static void AssertAt(Vector3 actual, Vector2 expected)
    {
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
        Assert.Equal(0f, actual.Z);
    }

    /// <summary>
    /// Uses the match camera's own projection, so these checks show that the hand agrees with it.
    /// AssertFingertipOver goes through WorldToScreenPoint instead and tests the result in screen
    /// pixels.
    /// </summary>
    private Vector2 Canvas(Vector3 world) => matchCamera.WorldPositionToCanvasPosition(world);

    /// <summary>
    /// Moving the camera also turns it, since it keeps looking at the level's target. The position
    /// must differ from that target, or there is no direction to normalize.
    /// </summary>
    private void PlaceCamera(Vector3 position)
    {
        var t = matchCamera.Transform;
        t.Position = position;
        t.Rotation = Rotation.LookRotation(Vector3.Normalize(LevelLogicScene.MatchCameraTarget - position));
    }

    /// <summary>The hand's pivot, the tip of its finger, is on the screen where the camera shows the point.</summary>
    private void AssertFingertipOver(Vector3 world)
    {
        var rect = hand.handTransform!.GetScreenRect();
        var pivot = hand.handTransform.Pivot;
        // The pivot is a fraction of the rectangle. With x = 100, width 80 and a pivot X of 0.25,
        // the fingertip lies at 100 + 0.25 * 80 = 120.
        var fingertip = new Vector2(rect.x + pivot.X * rect.width, rect.y + pivot.Y * rect.height);
        var screen = matchCamera.mainCamera!.WorldToScreenPoint(world);
        Assert.Equal(screen.X, fingertip.X, 1);
        Assert.Equal(screen.Y, fingertip.Y, 1);
    }
}
