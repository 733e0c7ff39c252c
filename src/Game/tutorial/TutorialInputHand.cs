using OstrelVolley.Engine.Animation;
using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Curves;
using OstrelVolley.Engine.UI;
using OstrelVolley.Game.Framework;
using OstrelVolley.Game.Match;

namespace OstrelVolley.Game.Tutorial;

/// <summary>
/// The animated hand over the match that shows a gesture: a tap on a court point or a swipe
/// from one court point to another, with a word beside it. It follows its court points through
/// the match camera and is driven only by the tutorial hand messages.
/// </summary>
public class TutorialInputHand : Component
{
    public const string TapAnimationName = "TutorialHandTap";
    public const string StartSwipeAnimationName = "TutorialHandStartSwipe";
    public const string EndSwipeAnimationName = "TutorialHandEndSwipe";

    /// <summary>The hand picture; its object is shown and hidden.</summary>
    public RectTransform? handTransform;

    public Animator? handAnimator;

    /// <summary>Progress 0..1 of a swipe over normalised time 0..1.</summary>
    public AnimationCurve normalizedSwipeCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);

    /// <summary>Seconds one swipe movement takes.</summary>
    public float swipeCurveDuration = 1f;

    /// <summary>The word beside the hand.</summary>
    public TextLabel? inputText;

    /// <summary>Canvas offset of the word from the point it labels.</summary>
    public Vector2 inputTextOffset;

    /// <summary>Canvas units kept free between a hint and the window's edge.</summary>
    public const float ScreenEdgeMargin = 12f;

    public Vector3 tapWorldPosition;
    public Vector3 swipeWorldStartPosition;
    public Vector3 swipeWorldEndPosition;

    public StateMachine<TutorialInputHand> stateMachine = null!;

    private Callback<Vector3>? onSetTapPosition;
    private Callback<Vector3, Vector3>? onSetSwipe;
    private Callback? onHide;

    public Vector3 TapWorldPosition => tapWorldPosition;

    public Vector3 SwipeWorldStartPosition => swipeWorldStartPosition;

    public Vector3 SwipeWorldEndPosition => swipeWorldEndPosition;

    public IState<TutorialInputHand>? CurrentState => stateMachine?.CurrentState;

    public void SetTapPosition(Vector3 worldPosition)
    {
        tapWorldPosition = worldPosition;
        stateMachine.ChangeState(new TutorialInputHand_TapState());
    }

    public void SetSwipe(Vector3 worldStartPosition, Vector3 worldEndPosition)
    {
        swipeWorldStartPosition = worldStartPosition;
        swipeWorldEndPosition = worldEndPosition;
        stateMachine.ChangeState(new TutorialInputHand_SwipeState());
    }

    /// <summary>Hides the hand and the word and ends the demonstration.</summary>
    public void Hide()
    {
        SetHandVisible(false);
        SetTextVisible(false);
        stateMachine.ChangeState(null);
    }

    /// <summary>Puts the hand over the court point as the match camera sees it; without a match it stays put.</summary>
    public void SetWorldPosition(Vector3 worldPosition)
    {
        if (IsAlive(handTransform) && TryGetCanvasPosition(worldPosition, out var canvas))
        {
            handTransform!.LocalPosition = new Vector3(canvas.X, canvas.Y, 0f);
            KeepInsideCanvas(handTransform);
        }
    }

    /// <summary>Puts the word beside the court point, moved by <see cref="inputTextOffset"/>.</summary>
    public void SetInputTextWorldPosition(Vector3 worldPosition)
    {
        if (IsAlive(inputText) && TryGetCanvasPosition(worldPosition, out var canvas))
        {
            var position = canvas + inputTextOffset;
            inputText!.Transform.LocalPosition = new Vector3(position.X, position.Y, 0f);
            KeepInsideCanvas(inputText.RectTransform);
        }
    }

    public void SetHandVisible(bool visible)
    {
        if (IsAlive(handTransform))
        {
            handTransform!.GameObject.SetActive(visible);
        }
    }

    public void SetTextVisible(bool visible)
    {
        if (IsAlive(inputText))
        {
            inputText!.GameObject.SetActive(visible);
        }
    }

    public void SetText(string text)
    {
        if (IsAlive(inputText))
        {
            inputText!.Text = text;
        }
    }

    public void PlayAnimation(string stateName)
    {
        if (IsAlive(handAnimator) && handAnimator!.GameObject.ActiveInHierarchy)
        {
            handAnimator.Play(stateName, 0, 0f);
        }
    }

    protected override void Awake()
    {
        stateMachine = new StateMachine<TutorialInputHand>(this);
        onSetTapPosition = SetTapPosition;
        onSetSwipe = SetSwipe;
        onHide = Hide;
        MessageSystem.AddListener(MSMessages.tutorialSetHandTapPosition, onSetTapPosition);
        MessageSystem.AddListener(MSMessages.tutorialSetHandSwipe, onSetSwipe);
        MessageSystem.AddListener(MSMessages.tutorialHideHand, onHide);
    }

    protected override void Start()
    {
        SetTextVisible(false);
        Hide();
    }

    protected override void Update() => stateMachine.Update();

    protected override void OnDestroy()
    {
        if (onSetTapPosition is not null)
        {
            MessageSystem.RemoveListener(MSMessages.tutorialSetHandTapPosition, onSetTapPosition);
            MessageSystem.RemoveListener(MSMessages.tutorialSetHandSwipe, onSetSwipe!);
            MessageSystem.RemoveListener(MSMessages.tutorialHideHand, onHide!);
            onSetTapPosition = null;
        }

        stateMachine?.ChangeState(null);
    }

    /// <summary>
    /// Moves a hint placed over a court point back inside the canvas: a court point near the
    /// window's edge (a wide window, a camera slid aside) must not leave the hand cut off.
    /// </summary>
    private static void KeepInsideCanvas(RectTransform rect)
    {
        var canvas = rect.FindRootCanvas();
        if (canvas is null)
        {
            return;
        }

        var size = canvas.Size;
        var r = rect.GetCanvasRect();
        var shift = new Vector2(Inside(r.Min.X, r.Max.X, size.X), Inside(r.Min.Y, r.Max.Y, size.Y));
        if (shift != Vector2.Zero)
        {
            rect.LocalPosition += new Vector3(shift.X, shift.Y, 0f);
        }
    }

    /// <summary>The shift that brings [min, max] inside [margin, extent - margin]; too wide, it is centred.</summary>
    private static float Inside(float min, float max, float extent)
    {
        if (max - min > extent - (2f * ScreenEdgeMargin))
        {
            return (extent / 2f) - ((min + max) / 2f);
        }

        if (min < ScreenEdgeMargin)
        {
            return ScreenEdgeMargin - min;
        }

        return max > extent - ScreenEdgeMargin ? extent - ScreenEdgeMargin - max : 0f;
    }

    private static bool TryGetCanvasPosition(Vector3 worldPosition, out Vector2 canvasPosition)
    {
        canvasPosition = default;
        var match = MatchContext.OfWorld.CurrentMatch;
        if (!IsAlive(match))
        {
            return false;
        }

        var camera = match!.Level?.matchCamera;
        if (!IsAlive(camera))
        {
            return false;
        }

        canvasPosition = camera!.WorldPositionToCanvasPosition(worldPosition);
        return true;
    }
}
