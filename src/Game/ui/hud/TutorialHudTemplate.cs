using OstrelVolley.Engine.Animation;
using OstrelVolley.Engine.Curves;
using OstrelVolley.Engine.Mathematics;
using OstrelVolley.Engine.UI;
using OstrelVolley.Game.Tutorial;

namespace OstrelVolley.Game.UI;

/// <summary>
/// The tutorial's parts of the HUD window: the gesture hand with its word, drawn from shapes
/// over the court, and the end panel. The hand hangs from the canvas centre, where the match
/// camera's canvas positions are measured from; nothing of it takes pointer hits, so it never
/// swallows a tap or a swipe. The end panel blocks the court while it is up.
/// </summary>
public static class TutorialHudTemplate
{
    public const float TapClipLength = 1.1f;
    public const float StartSwipeClipLength = 0.25f;
    public const float EndSwipeClipLength = 0.45f;
    public const float EndPanelIdleLength = 1.6f;

    /// <summary>How far the hand sinks towards its fingertip when it presses.</summary>
    public const float PressedScale = 0.86f;

    /// <summary>The size of the hand picture; its pivot is the tip of the pointing finger.</summary>
    public static readonly Vector2 HandSize = new(150f, 210f);

    public static readonly Vector2 FingertipPivot = new(58f / 150f, 205f / 210f);

    /// <summary>
    /// The word sits left of the fingertip, beside the hand: a swipe runs up from its start point
    /// and the word stays there, so above the fingertip the hand would pass over it and leave it.
    /// </summary>
    public static readonly Vector2 InputTextOffset = new(-180f, -60f);

    private static readonly Color Skin = new(1f, 0.87f, 0.74f);
    private static readonly Color SkinOutline = new(0.45f, 0.3f, 0.22f);
    private static readonly Color Cuff = new(0.16f, 0.45f, 0.86f);
    private static readonly Color SuccessColor = new(0.3f, 0.85f, 0.42f);

    /// <summary>Builds the hand and the end panel under the HUD's rect; answers the panel, whose continue calls <paramref name="onContinue"/>.</summary>
    public static TutorialContentPanel AddHudElements(RectTransform root, Action onContinue)
    {
        AddInputHand(root);
        return AddContentPanel(root, onContinue);
    }

    /// <summary>The hand, its ripple and its word on a layer that takes no pointer hits.</summary>
    public static TutorialInputHand AddInputHand(RectTransform root)
    {
        var layerRect = UiBuilder.Stretched(root, "TutorialInputHand");
        Passive(layerRect);
        var hand = layerRect.GameObject.AddComponent<TutorialInputHand>();

        var handRect = UiBuilder.Create(layerRect, "Hand", UiBuilder.Center, UiBuilder.Center, Vector2.Zero, HandSize, FingertipPivot);
        var handGroup = handRect.GameObject.AddComponent<CanvasGroup>();
        var ripple = BuildHandPicture(handRect);

        var textRect = UiBuilder.Create(layerRect, "InputText", UiBuilder.Center, Vector2.Zero, new Vector2(240f, 110f));
        var text = UiBuilder.AddLabel(textRect, "Tap", 68f, GUIWindowTemplates.AccentColor);
        text.Bold = true;

        var animator = handRect.GameObject.AddComponent<Animator>();
        animator.Controller = HandController(handRect, handGroup, ripple);

        hand.handTransform = handRect;
        hand.handAnimator = animator;
        hand.inputText = text;
        hand.inputTextOffset = InputTextOffset;
        hand.swipeCurveDuration = 1f;
        hand.normalizedSwipeCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
        return hand;
    }

    /// <summary>The end panel: a card that says the tutorial is done and leads on to the level list.</summary>
    public static TutorialContentPanel AddContentPanel(RectTransform root, Action onContinue)
    {
        var panelRect = UiBuilder.Stretched(root, "TutorialContentPanel");
        var panel = panelRect.GameObject.AddComponent<TutorialContentPanel>();

        var endRect = UiBuilder.Stretched(panelRect, "EndPanel");
        UiBuilder.AddImage(endRect, null, new Color(0.02f, 0.05f, 0.1f, 0.6f));

        var card = UiBuilder.Create(endRect, "Card", UiBuilder.Center, new Vector2(0f, 40f), new Vector2(900f, 1000f));
        UiBuilder.AddImage(card, Rounded("tutorial_end_card", GUIWindowTemplates.PanelColor, 0.12f));

        // The tick, the title and the text one under the other, evenly spaced above the button.
        var titleRect = UiBuilder.Create(card, "Title", UiBuilder.Top, new Vector2(0f, -300f), new Vector2(840f, 120f));
        var title = UiBuilder.AddLabel(titleRect, "Tutorial complete!", 72f, GUIWindowTemplates.AccentColor);
        title.Bold = true;

        var checkRect = UiBuilder.Create(card, "Check", UiBuilder.Top, new Vector2(0f, -80f), new Vector2(200f, 200f));
        var checkSprite = new Sprite("tutorial_end_check")
        {
            Shape = SpriteShape.Circle,
            FillColor = SuccessColor,
            Icon = SpriteIcon.Check,
            IconColor = Color.White,
        };
        UiBuilder.AddImage(checkRect, checkSprite).RaycastTarget = false;

        var messageRect = UiBuilder.Create(card, "Message", UiBuilder.Top, new Vector2(0f, -440f), new Vector2(800f, 200f));
        UiBuilder.AddLabel(messageRect, "You can serve, hit back and move.\nOn to your first match!", 46f);

        var buttonRect = UiBuilder.Create(card, "ContinueButton", UiBuilder.Bottom, new Vector2(0f, 100f), new Vector2(560f, 170f));
        var button = UiBuilder.AddButton<ButtonTMP>(buttonRect, "Continue", Rounded("tutorial_end_continue", GUIWindowTemplates.AccentColor, 0.3f), Color.White, 72f);
        button.m_Text = buttonRect.Transform.Find("Label")?.GameObject.GetComponent<TextLabel>();
        if (button.m_Text is not null)
        {
            button.m_Text.Bold = true;
        }
        button.OnClick.AddListener(() => onContinue());

        var animator = endRect.GameObject.AddComponent<Animator>();
        animator.UseUnscaledTime = true;
        var controller = new AnimatorController("TutorialEndPanel");
        controller.AddLayer("Base").AddState(new AnimatorState(TutorialContentPanel.idleAnimationName,
            new AnimationClip(TutorialContentPanel.idleAnimationName, EndPanelIdleLength, loop: true).WithSampler(t =>
            {
                // A slow breath of the card and a livelier one of the tick.
                var wave = MathF.Sin(t / EndPanelIdleLength * 2f * MathF.PI);
                var cardScale = 1f + 0.012f * wave;
                card.LocalScale = new Vector3(cardScale, cardScale, 1f);
                var checkScale = 1f + 0.06f * wave;
                checkRect.LocalScale = new Vector3(checkScale, checkScale, 1f);
            })));
        animator.Controller = controller;
        panel.endPanelAnimator = animator;
        return panel;
    }

    /// <summary>
    /// A pointing hand from rounded shapes, in the hand rect's frame (origin at its lower left):
    /// the raised index finger up to the pivot, three folded fingers, the thumb, the palm and a
    /// cuff. Returns the ripple ring drawn under the fingertip when the hand presses.
    /// </summary>
    private static RectTransform BuildHandPicture(RectTransform hand)
    {
        var ripple = Part(hand, "Ripple", new Vector2(58f, 205f), new Vector2(120f, 120f), new Sprite("tutorial_hand_ripple")
        {
            Shape = SpriteShape.Circle,
            FillColor = Color.Clear,
            OutlineColor = Color.White,
            OutlineWidth = 0.07f,
        });

        Part(hand, "Thumb", new Vector2(34f, 84f), new Vector2(36f, 74f), SkinShape("tutorial_hand_thumb", 0.5f));
        Part(hand, "Palm", new Vector2(84f, 66f), new Vector2(108f, 96f), SkinShape("tutorial_hand_palm", 0.3f));
        Part(hand, "MiddleFinger", new Vector2(92f, 112f), new Vector2(28f, 52f), SkinShape("tutorial_hand_middle", 0.5f));
        Part(hand, "RingFinger", new Vector2(114f, 108f), new Vector2(26f, 46f), SkinShape("tutorial_hand_ring", 0.5f));
        Part(hand, "LittleFinger", new Vector2(132f, 100f), new Vector2(22f, 38f), SkinShape("tutorial_hand_little", 0.5f));
        Part(hand, "IndexFinger", new Vector2(58f, 152f), new Vector2(40f, 110f), SkinShape("tutorial_hand_index", 0.5f));
        Part(hand, "Cuff", new Vector2(84f, 11f), new Vector2(96f, 24f), new Sprite("tutorial_hand_cuff")
        {
            Shape = SpriteShape.RoundedRect,
            CornerRadius = 0.3f,
            FillColor = Cuff,
        });
        return ripple;
    }

    /// <summary>
    /// The hand's clips: a loop of press and release for a tap; for a swipe a fade in and press
    /// at the start and a release and fade out near the end. The hand shrinks towards its
    /// fingertip when pressed and a ring spreads from the fingertip.
    /// </summary>
    private static AnimatorController HandController(RectTransform hand, CanvasGroup group, RectTransform ripple)
    {
        var rippleImage = ripple.GameObject.GetComponent<Image>()!;

        void Pose(float alpha, float scale, float rippleGrowth, float rippleAlpha)
        {
            group.Alpha = alpha;
            hand.LocalScale = new Vector3(scale, scale, 1f);
            var r = 0.3f + 1.1f * rippleGrowth;
            ripple.LocalScale = new Vector3(r, r, 1f);
            rippleImage.Color = Color.White.WithAlpha(rippleAlpha);
        }

        var controller = new AnimatorController("TutorialHand");
        var layer = controller.AddLayer("Base");
        layer.AddState(new AnimatorState(TutorialInputHand.TapAnimationName,
            new AnimationClip(TutorialInputHand.TapAnimationName, TapClipLength, loop: true).WithSampler(t =>
            {
                var press = Segment(t, 0.25f, 0.4f);
                var release = Segment(t, 0.4f, 0.55f);
                var ring = Segment(t, 0.35f, 0.95f);
                Pose(1f, Mathf.Lerp(1f, PressedScale, press - release), ring, ring > 0f ? 0.9f * (1f - ring) : 0f);
            })));
        layer.AddState(new AnimatorState(TutorialInputHand.StartSwipeAnimationName,
            new AnimationClip(TutorialInputHand.StartSwipeAnimationName, StartSwipeClipLength).WithSampler(t =>
            {
                var ring = Segment(t, 0.05f, StartSwipeClipLength);
                Pose(Segment(t, 0f, 0.1f), Mathf.Lerp(1f, PressedScale, Segment(t, 0.05f, StartSwipeClipLength)), ring, 0.8f * (1f - ring));
            })));
        layer.AddState(new AnimatorState(TutorialInputHand.EndSwipeAnimationName,
            new AnimationClip(TutorialInputHand.EndSwipeAnimationName, EndSwipeClipLength).WithSampler(t =>
            {
                Pose(1f - Segment(t, 0.15f, EndSwipeClipLength), Mathf.Lerp(PressedScale, 1f, Segment(t, 0f, 0.15f)), 0f, 0f);
            })));
        return controller;
    }

    /// <summary>0 before <paramref name="from"/>, 1 after <paramref name="to"/>, linear between.</summary>
    private static float Segment(float t, float from, float to) => Mathf.Clamp01((t - from) / (to - from));

    private static RectTransform Part(RectTransform hand, string name, Vector2 centre, Vector2 size, Sprite sprite)
    {
        var rect = UiBuilder.Create(hand, name, UiBuilder.BottomLeft, UiBuilder.BottomLeft, centre, size, UiBuilder.Center);
        UiBuilder.AddImage(rect, sprite).RaycastTarget = false;
        return rect;
    }

    private static Sprite SkinShape(string name, float cornerRadius) => new(name)
    {
        Shape = SpriteShape.RoundedRect,
        CornerRadius = cornerRadius,
        FillColor = Skin,
        OutlineColor = SkinOutline,
        OutlineWidth = 0.08f,
    };

    private static Sprite Rounded(string name, Color fill, float cornerRadius) => new(name)
    {
        Shape = SpriteShape.RoundedRect,
        FillColor = fill,
        CornerRadius = cornerRadius,
    };

    private static void Passive(RectTransform rect)
    {
        var group = rect.GameObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        group.Interactable = false;
    }
}
