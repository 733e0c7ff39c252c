/*
 * Builds the level select panel and supplies the template from which its level cards are made.
 * BuildPanel lays out the title, card list, level name and buttons, then hands them to a
 * LevelSelectPanelBehaviour, which creates one card per level from LevelPreviewCard when it
 * starts. BuildCard assembles a single card in layers and connects its images, labels and lock to
 * a LevelPreviewPanel, which fills them from the level's data. CardController supplies the card's
 * clips; the unlocking one ends with an event that the card needs in order to drop its lock and
 * give the menu its input back.
 */
using OstrelVolley.Engine.Animation;
using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Mathematics;
using OstrelVolley.Engine.Resources;
using OstrelVolley.Engine.UI;

namespace OstrelVolley.Game.UI;

/// <summary>
/// The level select panel of the main menu and the template of one level card, with the card's
/// idle, locked and unlocking clips.
/// </summary>
public static class LevelSelectTemplate
{
    public const string IdleStateName = "LevelPreviewPanelIdle";
    /// <summary>
    /// Seconds. Must stay above the 0.6 s at which the shake ends, since the pulse divides by the
    /// difference (1.4 - 0.6 = 0.8).
    /// </summary>
    public const float UnlockClipLength = 1.4f;
    public const float LockedClipLength = 2.2f;
    public const string PanelShowClip = "LevelSelectPanel_show";

    /// <summary>
    /// Shared by the card's root, the list's content and its panelSize, so the snapping list and
    /// the cards agree on one size.
    /// </summary>
    public static readonly Vector2 CardSize = new(600f, 860f);

    // A locked card: the card colour in shadow, fully covering what the open card would show.
    private static readonly Color LockedCard = new(0.05f, 0.13f, 0.21f);

    /// <summary>Shown on locked cards, whose rewards are not known yet.</summary>
    public const string UnknownReward = "?";

    /// <summary>
    /// The root is made with a RectTransform because BuildCard casts the root's transform to one.
    /// </summary>
    public static ObjectTemplate LevelPreviewCard { get; } = new("LevelPreviewPanel", BuildCard, static () => new RectTransform());

    /// <summary>
    /// Makes the card available under "Templates/LevelPreviewPanel"; BuildPanel passes the template
    /// directly and does not rely on this.
    /// </summary>
    public static void Register() => PackagedResources.Register("Templates/" + LevelPreviewCard.Name, LevelPreviewCard);

    /// <summary>The panel, filling its parent; the back button's binding is the caller's.</summary>
    public static LevelSelectPanelBehaviour BuildPanel(RectTransform parent)
    {
        var rect = UiBuilder.Stretched(parent, "LevelSelectPanel");
        var title = MenuStyle.Label(rect, "Title", "Choose a level", 72f, UiBuilder.Top, new Vector2(0f, -70f), new Vector2(900f, 110f));
        title.Bold = true;

        // Anchored to both top corners, so it takes the parent's full width; its height is 860 +
        // 40 = 900, leaving a little room around the cards.
        var listRect = UiBuilder.Create(rect, "LevelList", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, -150f), new Vector2(0f, CardSize.Y + 40f), UiBuilder.Top);
        listRect.GameObject.AddComponent<RectMask>();
        // Draws nothing visible, but gives the list a graphic over its whole area, gaps between
        // cards included.
        UiBuilder.AddImage(listRect, null, Color.Clear);
        // Starts empty and one card in size; LevelSelectPanelBehaviour.Start adds the cards
        // through the list.
        var content = UiBuilder.Place(listRect, "Content", UiBuilder.Left, Vector2.Zero, CardSize, UiBuilder.Left);
        var list = listRect.GameObject.AddComponent<ScrollSnapList>();
        list.content = content;
        list.panelSize = CardSize;
        list.spacing = 60f;

        var levelName = MenuStyle.Label(rect, "LevelName", string.Empty, 66f, UiBuilder.Top, new Vector2(0f, -1130f), new Vector2(900f, 100f));
        levelName.Bold = true;

        // The click is bound by the behaviour's Awake, not here. The button is 560 wide and
        // centred, so it ends 280 right of the middle, clear of the replay button, which starts at
        // 410 - 85 = 325.
        var play = MenuStyle.TextButton(rect, "PlayButton", "PLAY", UiBuilder.Bottom, new Vector2(0f, 60f), new Vector2(560f, 170f), MenuStyle.Accent, 76f);
        var back = MenuStyle.IconButton(rect, "BackButton", SpriteIcon.Back, UiBuilder.BottomLeft, new Vector2(60f, 70f), new Vector2(150f, 150f), MenuStyle.Panel);

        var panel = rect.GameObject.AddComponent<LevelSelectPanelBehaviour>();
        panel.scrollSnap = list;
        panel.levelName = levelName;
        panel.playButton = play;
        panel.backButton = back;
        panel.levelPreviewPanelPrefab = LevelPreviewCard;

        // A won level's best match, ready to watch: a secondary button beside PLAY, level with it.
        var bestReplay = MenuStyle.TextButton(rect, "BestReplayButton", "REPLAY", UiBuilder.Bottom, new Vector2(410f, 90f), new Vector2(170f, 110f), MenuStyle.Secondary, 30f);
        var watch = rect.GameObject.AddComponent<WatchReplayButton>();
        watch.levelPanel = panel;
        watch.button = bestReplay;
        MenuStyle.AddShowClip(rect, PanelShowClip);
        return panel;
    }

    /// <summary>
    /// Children are added back to front: frame, body, then the locked content, which must come last
    /// to cover the other two.
    /// </summary>
    private static void BuildCard(GameObject root)
    {
        var rect = (RectTransform)root.Transform;
        rect.SizeDelta = CardSize;
        var frame = MenuStyle.Rounded("level_card", MenuStyle.Card, 0.07f);
        frame.OutlineColor = MenuStyle.Secondary;
        frame.OutlineWidth = 0.012f;
        UiBuilder.AddImage(UiBuilder.Stretched(rect, "Frame"), frame);

        // Kept apart from the frame and the lock so that the unlocking pulse scales only the
        // card's contents.
        var body = UiBuilder.Stretched(rect, "Body");
        var preview = UiBuilder.Create(body, "LevelPreview", UiBuilder.Top, new Vector2(0f, -30f), new Vector2(540f, 380f));
        // Left without a sprite; LevelPreviewPanel.Initialize sets the level's picture, and the
        // opponent's below.
        var previewImage = UiBuilder.AddImage(preview);

        var opponent = UiBuilder.Create(body, "OpponentPreview", UiBuilder.Top, new Vector2(180f, -330f), new Vector2(190f, 190f));
        var opponentImage = UiBuilder.AddImage(opponent);
        opponentImage.PreserveAspect = true;
        MenuStyle.Label(body, "OpponentCaption", "Opponent", 34f, UiBuilder.Top, new Vector2(-110f, -450f), new Vector2(300f, 60f), TextAlignment.Left, MenuStyle.MutedText);

        var cleared = UiBuilder.Create(body, "Cleared", UiBuilder.TopLeft, new Vector2(20f, -10f), new Vector2(130f, 130f));
        var clearedImage = UiBuilder.AddImage(cleared, MenuStyle.Icon("level_cleared", SpriteIcon.Check, Color.White, SpriteShape.Circle, MenuStyle.Cleared));
        clearedImage.RaycastTarget = false;

        MenuStyle.Label(body, "RewardsCaption", "Win to earn", 36f, UiBuilder.Bottom, new Vector2(0f, 220f), new Vector2(500f, 60f), TextAlignment.Center, MenuStyle.MutedText);
        // The rows are 240 wide and centred at -130 and 130, so they span -250 to -10 and 10 to
        // 250 without touching.
        var score = RewardRow(body, "Score", SpriteIcon.Star, MenuStyle.Accent, new Vector2(-130f, 130f));
        var coins = RewardRow(body, "Coins", SpriteIcon.Coin, MenuStyle.Coin, new Vector2(130f, 130f));

        var locked = UiBuilder.Stretched(rect, "LockedContent");
        // One alpha for the shade, lock and caption, so the unlocking clip fades them together.
        var lockGroup = locked.GameObject.AddComponent<CanvasGroup>();
        // Opaque, so the rewards of a level not yet open do not show through the lock's caption.
        var shade = MenuStyle.Rounded("level_card_shade", LockedCard, 0.07f);
        // Same corner and outline as the frame, so a locked card keeps the outline of an open one.
        shade.OutlineColor = MenuStyle.Secondary;
        shade.OutlineWidth = 0.012f;
        UiBuilder.AddImage(locked, shade);
        var lockIcon = UiBuilder.Create(locked, "Lock", UiBuilder.Center, new Vector2(0f, 60f), new Vector2(220f, 220f));
        UiBuilder.AddImage(lockIcon, MenuStyle.Icon("level_lock", SpriteIcon.Lock, Color.White, SpriteShape.Circle, MenuStyle.Panel)).RaycastTarget = false;
        MenuStyle.Label(locked, "LockedCaption", "Win the previous level\nto unlock", 38f, UiBuilder.Center, new Vector2(0f, -130f), new Vector2(500f, 120f), TextAlignment.Center, MenuStyle.MutedText).WordWrap = true;

        // The owning panel is not set here; Initialize stores it, and the unlock is reported to
        // it.
        var card = root.AddComponent<LevelPreviewPanel>();
        card.levelPreviewImage = previewImage;
        card.opponentPreviewImage = opponentImage;
        card.levelClearedImage = clearedImage;
        card.lockedContent = locked.GameObject;
        card.rewardedScore = score;
        card.rewardedCoins = coins;
        var animator = root.AddComponent<Animator>();
        // Keeps the clips running whatever the game's time scale, even at zero.
        animator.UseUnscaledTime = true;
        animator.Controller = CardController(body, lockIcon, lockGroup);
        card.animator = animator;
    }

    /// <summary>
    /// Returns just the value label, the one part of the row that changes later.
    /// </summary>
    private static TextLabel RewardRow(RectTransform parent, string name, SpriteIcon icon, Color iconColor, Vector2 position)
    {
        var row = UiBuilder.Create(parent, name + "Reward", UiBuilder.Bottom, position, new Vector2(240f, 90f));
        var iconRect = UiBuilder.Create(row, "Icon", UiBuilder.Left, Vector2.Zero, new Vector2(80f, 80f));
        UiBuilder.AddImage(iconRect, MenuStyle.Icon("reward_" + name, icon, iconColor)).RaycastTarget = false;
        var labelRect = UiBuilder.Create(row, "Value", UiBuilder.Left, new Vector2(95f, 0f), new Vector2(150f, 80f));
        // The placeholder stays until Initialize writes an amount, which it does only for levels
        // up to the unlocked limit.
        var label = UiBuilder.AddLabel(labelRect, UnknownReward, 52f, MenuStyle.Text, TextAlignment.Left);
        label.Bold = true;
        return label;
    }

    /// <summary>
    /// Idle rests the card; locked lets the lock bob; unlocking shakes the lock, blows it up and
    /// fades the shade, pulses the card, and ends with the event that unlocks the card.
    /// </summary>
    private static AnimatorController CardController(RectTransform body, RectTransform lockIcon, CanvasGroup lockGroup)
    {
        // Resets everything the clips move, scale or fade, so no clip inherits a half-finished
        // pose. It also makes the lock opaque again, so after an unlock the card stays open only
        // because the end event has deactivated the locked content.
        void Rest()
        {
            lockIcon.LocalPosition = Vector3.Zero;
            lockIcon.LocalScale = Vector3.One;
            lockGroup.Alpha = 1f;
            body.LocalScale = Vector3.One;
        }

        var idle = new AnimationClip(IdleStateName, 0f).WithSampler(_ => Rest());
        var lockedClip = new AnimationClip(LevelPreviewPanel.lockAnimationStateName, LockedClipLength, loop: true).WithSampler(t =>
        {
            Rest();
            // One whole sine wave per loop, so the seam does not jump: 8 up at 0.55 s, 8 down at
            // 1.65 s, back to 0 at 2.2 s.
            lockIcon.LocalPosition = new Vector3(0f, 8f * MathF.Sin(t / LockedClipLength * MathF.PI * 2f), 0f);
        });
        // Sets all that Rest would, so it need not call it. LevelPreviewPanel.OnAnimationEvent
        // compares the end event's name; without a match the card stays locked and the menu's
        // input stays off.
        var unlocking = new AnimationClip(LevelPreviewPanel.unlockAnimationStateName, UnlockClipLength).WithSampler(t =>
        {
            const float shakeEnd = 0.6f;
            const float burstEnd = 1f;
            // The swing widens with time, to at most 8 at 0.3 s and 16 near 0.6 s. By then 0.6 *
            // 42 = 25.2 radians, about four full waves, have passed, so the lock is almost centred
            // when the shake cuts to 0.
            var shake = t < shakeEnd ? 16f * MathF.Sin(t * 42f) * (t / shakeEnd) : 0f;
            lockIcon.LocalPosition = new Vector3(shake, 0f, 0f);
            // Held at 0 during the shake, 0.5 at 0.8 s and 1 from 1 s on; it drives both the
            // lock's growth and its fade.
            var burst = Mathf.Clamp01((t - shakeEnd) / (burstEnd - shakeEnd));
            var lockScale = 1f + 0.7f * MenuStyle.EaseOut(burst);
            lockIcon.LocalScale = new Vector3(lockScale, lockScale, 1f);
            lockGroup.Alpha = 1f - burst;
            // Its input runs from 0 at 0.6 s through 0.5 at 1 s, when the lock has vanished, to 1
            // at the clip's end.
            var pulse = 1f + 0.06f * MenuStyle.Pulse((t - shakeEnd) / (UnlockClipLength - shakeEnd));
            body.LocalScale = new Vector3(pulse, pulse, 1f);
        }).AddEndEvent(LevelPreviewPanel.UnlockCompleteEvent);

        // State names must equal the constants LevelPreviewPanel plays; if the unlocking state is
        // not found, the card unlocks at once without a clip. The single transition returns to
        // idle once the unlocking clip has fully played, while the locked state loops until
        // another is played.
        var controller = new AnimatorController("LevelPreviewPanel");
        controller.AddLayer("Base")
            .AddState(new AnimatorState(IdleStateName, idle))
            .AddState(new AnimatorState(LevelPreviewPanel.lockAnimationStateName, lockedClip))
            .AddState(new AnimatorState(LevelPreviewPanel.unlockAnimationStateName, unlocking))
            .AddTransition(new AnimatorTransition(LevelPreviewPanel.unlockAnimationStateName, IdleStateName) { ExitTime = 1f });
        return controller;
    }
}
