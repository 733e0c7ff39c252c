/*
 * Builds the result screens in code: object trees, labels, buttons, and the animator controllers
 * that move them. Build creates the shared MatchResultPanel first, and each screen builder then
 * adds its own panel component, fills that component's fields and ties buttons to handlers.
 * Nothing is played here; the builders only register states under names that the panel classes
 * also hold as constants. Motion comes from samplers, closures that turn a clip time into alpha,
 * scale and position on the captured objects. Fade-outs end in named events, which
 * AnimationEventRelay passes from the animated root to the panel component on its parent.
 * Leaderboard rows are templates, built later by a callback for each instance.
 */
using OstrelVolley.Engine.Animation;
using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Curves;
using OstrelVolley.Engine.Mathematics;
using OstrelVolley.Engine.Resources;
using OstrelVolley.Engine.UI;

namespace OstrelVolley.Game.UI;

/// <summary>
/// The result screens laid out for the portrait reference canvas (1080 x 1920), each a full-screen
/// dimmed card that blocks the court: the score card, the leaderboard card and the new-character
/// notice. Their clips pose what they show through samplers; the clip ends that hand over to the
/// next step are animation events.
/// </summary>
public static class MatchResultTemplate
{
    /// <summary>
    /// Lengths in seconds. Each is given both to a clip and to a Segment call in its sampler, so
    /// progress reaches 1 just as the clip ends. Some samplers also use shorter literal times, up
    /// to 0.5 in the match score; a clip cut below those would stop before its pose is finished.
    /// </summary>
    public const float FadeInLength = 0.4f;
    public const float FadeOutLength = 0.35f;
    public const float HeaderClipLength = 0.6f;
    public const float MatchScoreClipLength = 0.7f;
    public const float CounterClipLength = 0.4f;
    public const float ContentFadeOutLength = 0.3f;
    public const float NotificationClipLength = 0.45f;
    public const float RowOffsetClipLength = 0.2f;

    /// <summary>How long the player's row takes to slide to its new rank.</summary>
    public const float RowMoveSeconds = 1.2f;

    public const float RowHeight = 110f;

    /// <summary>Rows stand this far in from the table's sides, so the player's raised row stays inside it.</summary>
    public const float RowInset = 26f;

    /// <summary>
    /// Height of the button above the card's bottom edge. The continue button starts at 90 and is
    /// 160 tall, so it ends at 250 and this leaves a gap of 25. The table's lower inset is worked
    /// out from the same value.
    /// </summary>
    public const float WatchButtonY = 275f;

    /// <summary>
    /// Used as both state name and clip name by SingleState, so whoever plays the state must use
    /// this same constant.
    /// </summary>
    public const string HeaderShowState = "ResultHeaderShow";
    public const string CounterShowState = "ResultCounterShow";
    public const string NotificationShowState = "CharacterNotificationShow";
    public const string RowIdleState = "LeaderboardEntryIdle";

    /// <summary>What the leaderboard says while the table downloads.</summary>
    public const string ConnectingText = "Connecting...";

    public const int ScoreStepSize = 10;
    public const int CoinStepSize = 3;
    public const float CountStepDelay = 0.05f;

    public static readonly Color DimColor = new(0.02f, 0.05f, 0.1f, 0.78f);
    public static readonly Color LoseColor = new(0.62f, 0.72f, 0.82f);
    /// <summary>
    /// Must stay declared above RowTemplates, as must RowAltColor. Static initialisers run in the
    /// order they are written, and RowTemplate takes the colour as an argument, so a colour
    /// declared further down would not be set yet.
    /// </summary>
    public static readonly Color RowColor = new(0.09f, 0.27f, 0.42f);
    public static readonly Color RowAltColor = new(0.12f, 0.32f, 0.48f);
    public static readonly Color PlayerRowColor = new(0.85f, 0.55f, 0.12f);

    public static readonly Vector2 WatchButtonSize = new(520f, 115f);

    /// <summary>Two row looks used in turn, so neighbouring rows read apart.</summary>
    public static ObjectTemplate[] RowTemplates { get; } =
    {
        RowTemplate("MatchResultLeaderboardRow", RowColor),
        RowTemplate("MatchResultLeaderboardRowAlt", RowAltColor),
    };

    /// <summary>Builds the three screens under the window's rect, last so they cover every other panel.</summary>
    public static MatchResultPanel Build(RectTransform windowRoot)
    {
        var rect = UiBuilder.Stretched(windowRoot, "MatchResultPanel");
        // The component has to exist before the screens are built: they hand it to button
        // listeners, relays and their own back references.
        var panel = rect.GameObject.AddComponent<MatchResultPanel>();
        panel.scorePanel = BuildScorePanel(rect, panel);
        panel.leaderboardPanel = BuildLeaderboardPanel(rect, panel);
        panel.characterUpgradeNotificationPanel = BuildNotificationPanel(rect, panel);
        return panel;
    }

    private static MatchResultScorePanel BuildScorePanel(RectTransform parent, MatchResultPanel resultPanel)
    {
        // The panel component sits on the holder, while the image, group and animator sit on the
        // child root. The root can then be switched off without switching off the panel that
        // controls it.
        var holder = UiBuilder.Stretched(parent, "ScorePanel");
        var panel = holder.GameObject.AddComponent<MatchResultScorePanel>();

        var root = UiBuilder.Stretched(holder, "Root");
        var rootGroup = root.GameObject.AddComponent<CanvasGroup>();
        // The dimming belongs to the root and not to the card, so it fades with rootGroup but
        // keeps its full size while the card scales. On the card, the scaling would uncover the
        // screen's edges.
        UiBuilder.AddImage(root, null, DimColor);
        var card = Card(root, new Vector2(940f, 1400f));

        // Header: the headline pops in, gold for a win, pale for a loss.
        var header = UiBuilder.Create(card, "Header", UiBuilder.Top, new Vector2(0f, -60f), new Vector2(880f, 200f));
        var headerGroup = header.GameObject.AddComponent<CanvasGroup>();
        // The starting text is read from the panel's own field, so the component must be added
        // before this label.
        panel.headerText = UiBuilder.AddLabel(header, panel.side1VictoryText, 124f, GUIWindowTemplates.AccentColor);
        panel.headerText.Bold = true;
        panel.headerText.WordWrap = false;
        var headerAnimator = header.GameObject.AddComponent<Animator>();
        var headerLabel = panel.headerText;
        // The sampler reads the win flag each time it runs, so the colour follows the parameter as
        // it stands at that moment; set it before playing the state. Alpha is full after 0.25 s,
        // while the scale goes on settling until 0.6 s. The parameter is added before the
        // controller is assigned, as the whole right side is evaluated first.
        headerAnimator.Controller = SingleState("ResultHeader", HeaderShowState, HeaderClipLength, t =>
        {
            var k = Segment(t, 0f, HeaderClipLength);
            var scale = Mathf.LerpUnclamped(1.6f, 1f, MenuStyle.EaseOut(k));
            header.LocalScale = new Vector3(scale, scale, 1f);
            headerGroup.Alpha = Segment(t, 0f, 0.25f);
            headerLabel.Color = headerAnimator.GetBool(MatchResultScorePanel.playerWinParam) ? GUIWindowTemplates.AccentColor : LoseColor;
        }).AddParameter(MatchResultScorePanel.playerWinParam, AnimatorParameterType.Bool);
        panel.headerAnimator = headerAnimator;

        // The final points: the winner's number swells.
        var matchScore = UiBuilder.Create(card, "MatchScore", UiBuilder.Top, new Vector2(0f, -290f), new Vector2(880f, 330f));
        var matchScoreGroup = matchScore.GameObject.AddComponent<CanvasGroup>();
        MenuStyle.Label(matchScore, "Side1Caption", "YOU", 44f, UiBuilder.Top, new Vector2(-220f, -10f), new Vector2(360f, 60f), color: HudTemplate.Side1Color).Bold = true;
        MenuStyle.Label(matchScore, "Side2Caption", "OPPONENT", 44f, UiBuilder.Top, new Vector2(220f, -10f), new Vector2(360f, 60f), color: HudTemplate.Side2Color).Bold = true;
        var side1 = UiBuilder.Create(matchScore, "Side1Score", UiBuilder.Bottom, new Vector2(-220f, 10f), new Vector2(300f, 240f));
        var side2 = UiBuilder.Create(matchScore, "Side2Score", UiBuilder.Bottom, new Vector2(220f, 10f), new Vector2(300f, 240f));
        panel.side1Score = UiBuilder.AddLabel(side1, "0", 200f);
        panel.side2Score = UiBuilder.AddLabel(side2, "0", 200f);
        // Room ahead for the numbers written as characters when the panel first shows, mid-match.
        panel.side1Score.ReserveText(LabelTextWriter.LongestNumber);
        panel.side2Score.ReserveText(LabelTextWriter.LongestNumber);
        panel.side1Score.Bold = true;
        panel.side2Score.Bold = true;
        MenuStyle.Label(matchScore, "Separator", "-", 160f, UiBuilder.Bottom, new Vector2(0f, 20f), new Vector2(100f, 220f)).Bold = true;

        var matchScoreController = new AnimatorController("ResultMatchScore");
        var matchScoreLayer = matchScoreController.AddLayer("Base");
        // The win and lose samplers write the same properties: group alpha, block scale, block
        // position and both number scales. Keep it so when adding to one of them, or a value left
        // by one state would show through in the other.
        matchScoreLayer.AddState(new AnimatorState(MatchResultScorePanel.matchScoreWinAnimName,
            new AnimationClip(MatchResultScorePanel.matchScoreWinAnimName, MatchScoreClipLength).WithSampler(t =>
            {
                matchScoreGroup.Alpha = Segment(t, 0f, 0.2f);
                // EaseOutBack peaks near 1.1, so the scale rises from 0.5 to about 1.05 and then
                // settles at 1. A clamped lerp would cut off that overshoot.
                var pop = Mathf.LerpUnclamped(0.5f, 1f, EaseOutBack(Segment(t, 0f, 0.45f)));
                matchScore.LocalScale = new Vector3(pop, pop, 1f);
                matchScore.LocalPosition = Vector3.Zero;
                // The swell starts at 0.35 s, before the pop ends at 0.45 s, so the two overlap.
                // At 0.525 s Segment gives (0.525 - 0.35) / 0.35 = 0.5, halfway through the pulse.
                var swell = 1f + 0.25f * MenuStyle.Pulse(Segment(t, 0.35f, MatchScoreClipLength));
                side1.LocalScale = new Vector3(swell, swell, 1f);
                side2.LocalScale = Vector3.One;
            })));
        matchScoreLayer.AddState(new AnimatorState(MatchResultScorePanel.matchScoreLoseAnimName,
            new AnimationClip(MatchResultScorePanel.matchScoreLoseAnimName, MatchScoreClipLength).WithSampler(t =>
            {
                var k = MenuStyle.EaseOut(Segment(t, 0f, 0.5f));
                matchScoreGroup.Alpha = Segment(t, 0f, 0.3f);
                matchScore.LocalScale = Vector3.One;
                // The block comes down from 90 units above its place, and the offset shrinks to 0
                // as k reaches 1 at 0.5 s.
                matchScore.LocalPosition = new Vector3(0f, 90f * (1f - k), 0f);
                var swell = 1f + 0.25f * MenuStyle.Pulse(Segment(t, 0.35f, MatchScoreClipLength));
                side1.LocalScale = Vector3.One;
                side2.LocalScale = new Vector3(swell, swell, 1f);
            })));
        panel.matchScoreAnimator = matchScore.GameObject.AddComponent<Animator>();
        panel.matchScoreAnimator.Controller = matchScoreController;

        // The two counters slide in from the left, one under the other.
        panel.totalScoreCounter = Counter(card, "TotalScore", -640f, SpriteIcon.Star, "Score", string.Empty, ScoreStepSize, null, out panel.totalScoreAnimator);
        panel.coinCounter = Counter(card, "Coins", -830f, SpriteIcon.Coin, "Coins", string.Empty, CoinStepSize, null, out panel.coinAnimator);

        var continueButton = MenuStyle.TextButton(card, "ContinueButton", "CONTINUE", UiBuilder.Bottom, new Vector2(0f, 90f), new Vector2(560f, 160f), MenuStyle.Cleared, 64f);
        // The press goes to the shared result panel and not to the score panel, since it is the
        // step between screens that it drives.
        continueButton.OnClick.AddListener(resultPanel.OnScorePanelContinueButton);
        panel.continueButton = continueButton.GameObject;

        // RootController supplies the resting and fade-in states on a single layer; the fade-out
        // is added to that layer here because its end events differ from screen to screen.
        var rootController = RootController("ResultScorePanel", rootGroup, card);
        rootController.Layers[0].AddState(new AnimatorState(MatchResultScorePanel.panelFadeOutAnimName,
            FadeOutClip(MatchResultScorePanel.panelFadeOutAnimName, rootGroup, card)
                .AddEndEvent(nameof(MatchResultScorePanel.FadeoutComplete))
                .AddEndEvent(nameof(MatchResultPanel.OnScorePanelFadeOutComplete))));
        panel.rootAnimator = root.GameObject.AddComponent<Animator>();
        panel.rootAnimator.Controller = rootController;

        // The end of the fade-out tells both the panel and the screens behind it.
        AnimationEventRelay.Connect(panel.rootAnimator, panel);
        // Added directly and not through Connect, which would find the relay made just above and
        // point it at the new receiver, cutting off the score panel. A relay holds one target and
        // passes on event names unfiltered, so two receivers need two relays.
        root.GameObject.AddComponent<AnimationEventRelay>().target = resultPanel;
        return panel;
    }

    private static TextMeshRollingCounter Counter(RectTransform card, string name, float y, SpriteIcon icon, string prefix, string units, int stepSize, IReadOnlyList<Sprite>? inlineSprites, out Animator? animator)
    {
        var rect = UiBuilder.Create(card, name, UiBuilder.Top, new Vector2(0f, y), new Vector2(860f, 170f));
        var group = rect.GameObject.AddComponent<CanvasGroup>();
        // Backgrounds and icons take no raycasts, so a decoration cannot catch a press meant for
        // something else.
        UiBuilder.AddImage(rect, MenuStyle.Rounded("result_" + name, MenuStyle.Card, 0.3f)).RaycastTarget = false;
        var iconRect = UiBuilder.Create(rect, "Icon", UiBuilder.Left, new Vector2(30f, 0f), new Vector2(110f, 110f));
        UiBuilder.AddImage(iconRect, MenuStyle.Icon("result_" + name + "_icon", icon, MenuStyle.Coin)).RaycastTarget = false;

        var value = UiBuilder.AddLabel(UiBuilder.Create(rect, "Value", UiBuilder.Left, new Vector2(170f, 0f), new Vector2(420f, 120f)), prefix + " 0" + units, 68f, Color.White, TextAlignment.Left);
        value.Bold = true;
        value.WordWrap = false;
        // With wrapping off, a long value shrinks from 68 towards 40 to fit its 420 wide box
        // instead of breaking onto a second line.
        value.AutoSize = true;
        value.MinFontSize = 40f;
        value.MaxFontSize = 68f;
        var difference = UiBuilder.AddLabel(UiBuilder.Create(rect, "Difference", UiBuilder.Right, new Vector2(-30f, 0f), new Vector2(240f, 120f)), "+0" + units, 60f, GUIWindowTemplates.AccentColor, TextAlignment.Right);
        difference.Bold = true;
        difference.WordWrap = false;
        value.InlineSprites = inlineSprites;
        difference.InlineSprites = inlineSprites;

        var counter = rect.GameObject.AddComponent<TextMeshRollingCounter>();
        counter.currentValueText = value;
        counter.differenceText = difference;
        // Room for the longest text in the same form as the label's first one: prefix, one space,
        // number, units. For "Score" with no units that is 5 + 1 + LongestNumber. The difference
        // label needs 1 for its plus sign. If the format grows, these sums must grow too.
        value.ReserveText(prefix.Length + 1 + LabelTextWriter.LongestNumber + units.Length);
        difference.ReserveText(1 + LabelTextWriter.LongestNumber + units.Length);
        counter.prefix = prefix;
        counter.units = units;
        counter.stepSize = stepSize;
        counter.stepDelay = CountStepDelay;

        animator = rect.GameObject.AddComponent<Animator>();
        // Both counters use the same state name but get a controller of their own, because the
        // sampler captures this counter's rect and group.
        animator.Controller = SingleState("Result" + name, CounterShowState, CounterClipLength, t =>
        {
            var k = MenuStyle.EaseOut(Segment(t, 0f, CounterClipLength));
            // The x offset runs from -260 to 0, on the same eased progress as the alpha.
            rect.LocalPosition = new Vector3(-260f * (1f - k), 0f, 0f);
            group.Alpha = k;
        });
        return counter;
    }

    private static MatchResultLeaderboardPanel BuildLeaderboardPanel(RectTransform parent, MatchResultPanel resultPanel)
    {
        var holder = UiBuilder.Stretched(parent, "LeaderboardPanel");
        var panel = holder.GameObject.AddComponent<MatchResultLeaderboardPanel>();
        // The back reference lets this panel reach the shared one that runs the sequence.
        panel.matchResultPanel = resultPanel;

        var root = UiBuilder.Stretched(holder, "Root");
        var rootGroup = root.GameObject.AddComponent<CanvasGroup>();
        UiBuilder.AddImage(root, null, DimColor);

        // An extra layer between root and card with its own group, so the card can fade out while
        // the dimmed background on the root stays.
        var content = UiBuilder.Stretched(root, "Content");
        var contentGroup = content.GameObject.AddComponent<CanvasGroup>();
        panel.contentParent = content.GameObject;
        var card = Card(content, new Vector2(940f, 1560f));

        var title = MenuStyle.Label(card, "Title", "LEADERBOARD", 88f, UiBuilder.Top, new Vector2(0f, -50f), new Vector2(880f, 120f), color: GUIWindowTemplates.AccentColor);
        title.Bold = true;
        panel.connectingText = MenuStyle.Label(card, "ConnectingText", ConnectingText, 60f, UiBuilder.Center, new Vector2(0f, 60f), new Vector2(820f, 200f), color: MenuStyle.MutedText);

        // The lower inset is 275 + 115 + 30 = 420, which keeps the table 30 clear of the replay
        // button. With 200 left for the title, the 1560 tall card has 940 for the table, or about
        // eight and a half rows of 110.
        var tableRect = UiBuilder.Stretched(card, "LeaderboardTable", 40f, WatchButtonY + WatchButtonSize.Y + 30f, 40f, 200f);
        var scroll = UiBuilder.AddScrollView(tableRect);
        scroll.MovementType = ScrollMovementType.Clamped;
        var table = tableRect.GameObject.AddComponent<MatchResultLeaderboardTable>();
        table.scrollRect = scroll;
        table.contentTransform = scroll.Content;
        table.entryPrefabs = RowTemplates;
        // The curve carries the duration as well as the easing: its time axis runs from 0 to
        // RowMoveSeconds and its value from 0 to 1.
        table.transitionCurve = AnimationCurve.EaseInOut(0f, 0f, RowMoveSeconds, 1f);
        panel.leaderboardTable = table;
        panel.leaderboardTableRoot = tableRect.GameObject;
        // The table starts switched off, which leaves the connecting text alone in the middle of
        // the card.
        tableRect.GameObject.SetActive(false);

        var continueButton = MenuStyle.TextButton(card, "ContinueButton", "CONTINUE", UiBuilder.Bottom, new Vector2(0f, 90f), new Vector2(560f, 160f), MenuStyle.Cleared, 64f);
        continueButton.OnClick.AddListener(resultPanel.OnLeaderboardPanelContinuePressed);
        panel.continueButton = continueButton.GameObject;

        // The match's replay is offered at the end of the leaderboard step, beside the way on, so
        // watching it skips none of the result screens: they run to their end, then the replay plays.
        var watchReplay = MenuStyle.TextButton(card, "WatchReplayButton", "WATCH REPLAY", UiBuilder.Bottom, new Vector2(0f, WatchButtonY), WatchButtonSize, MenuStyle.Secondary, 48f);
        // Sits on the card and not on the button, because its Update switches the button's object
        // on and off. On the button itself it would go inactive together with it and could not
        // bring it back.
        var watch = card.GameObject.AddComponent<WatchReplayButton>();
        watch.button = watchReplay;
        // Ties the replay button to the continue button's visibility. As resultPanel is set too, a
        // press goes through ContinueToReplay instead of opening the viewer at once; with no
        // levelPanel set, the replay is the last match's.
        watch.shownWith = continueButton.GameObject;
        watch.resultPanel = resultPanel;

        var controller = RootController("ResultLeaderboardPanel", rootGroup, card, contentGroup);
        var layer = controller.Layers[0];
        layer.AddState(new AnimatorState(MatchResultLeaderboardPanel.panelFadeOutAnimName,
            FadeOutClip(MatchResultLeaderboardPanel.panelFadeOutAnimName, rootGroup, card)
                .AddEndEvent(nameof(MatchResultLeaderboardPanel.Hide))));
        // Fades only the content group and shrinks the card to 0.95, leaving rootGroup alone. The
        // other fade-out takes the whole screen away, and each reports its end under its own event
        // name.
        layer.AddState(new AnimatorState(MatchResultLeaderboardPanel.LeaderBoardContentFadeOutAnimName,
            new AnimationClip(MatchResultLeaderboardPanel.LeaderBoardContentFadeOutAnimName, ContentFadeOutLength)
                .WithSampler(t =>
                {
                    var k = Segment(t, 0f, ContentFadeOutLength);
                    contentGroup.Alpha = 1f - k;
                    var scale = 1f - 0.05f * k;
                    card.LocalScale = new Vector3(scale, scale, 1f);
                })
                .AddEndEvent(nameof(MatchResultLeaderboardPanel.FadeOutComplete))));
        panel.rootAnimator = root.GameObject.AddComponent<Animator>();
        panel.rootAnimator.Controller = controller;
        AnimationEventRelay.Connect(panel.rootAnimator, panel);
        return panel;
    }

    private static MatchResultCharacterUpgradeNotificationPanel BuildNotificationPanel(RectTransform parent, MatchResultPanel resultPanel)
    {
        var holder = UiBuilder.Stretched(parent, "CharacterNotificationPanel");
        var panel = holder.GameObject.AddComponent<MatchResultCharacterUpgradeNotificationPanel>();
        panel.MatchResultPanel = resultPanel;

        var root = UiBuilder.Stretched(holder, "Root");
        var group = root.GameObject.AddComponent<CanvasGroup>();
        // A clear image adds no dimming, but it still covers the screen and, unlike the
        // decorations, keeps its raycasts, so presses do not fall through.
        UiBuilder.AddImage(root, null, Color.Clear);
        var card = Card(root, new Vector2(900f, 1150f));

        var title = MenuStyle.Label(card, "Title", "NEW CHARACTER!", 76f, UiBuilder.Top, new Vector2(0f, -60f), new Vector2(840f, 120f), color: GUIWindowTemplates.AccentColor);
        title.Bold = true;
        var iconRect = UiBuilder.Create(card, "CharacterIcon", UiBuilder.Center, new Vector2(0f, 150f), new Vector2(380f, 380f));
        panel.CharacterIcon = UiBuilder.AddImage(iconRect, MenuStyle.Icon("result_new_character", SpriteIcon.Person, Color.White, SpriteShape.Circle, MenuStyle.Secondary));
        panel.CharacterIcon.RaycastTarget = false;
        panel.CharacterName = MenuStyle.Label(card, "CharacterName", string.Empty, 80f, UiBuilder.Center, new Vector2(0f, -120f), new Vector2(820f, 120f));
        panel.CharacterName.Bold = true;
        panel.CharacterName.WordWrap = false;
        MenuStyle.Label(card, "Message", "You can now afford this character in the shop", 44f, UiBuilder.Center, new Vector2(0f, -250f), new Vector2(780f, 130f), color: MenuStyle.MutedText);

        // Its listeners belong to the panel: it shows one character per press.
        var continueButton = MenuStyle.TextButton(card, "ContinueButton", "CONTINUE", UiBuilder.Bottom, new Vector2(0f, 90f), new Vector2(560f, 160f), MenuStyle.Cleared, 64f);
        panel.ContinueButton = continueButton;

        var animator = root.GameObject.AddComponent<Animator>();
        // Alpha is full at 0.2 s while the card is still growing; the scale passes 1 to about 1.04
        // before it settles at 0.45 s. The clip has no end event, so this root needs no relay.
        animator.Controller = SingleState("ResultCharacterNotification", NotificationShowState, NotificationClipLength, t =>
        {
            group.Alpha = Segment(t, 0f, 0.2f);
            var scale = Mathf.LerpUnclamped(0.6f, 1f, EaseOutBack(Segment(t, 0f, NotificationClipLength)));
            card.LocalScale = new Vector3(scale, scale, 1f);
        });
        panel.RootAnimatorGameObject = root.GameObject;
        return panel;
    }

    /// <summary>
    /// The last argument makes the new object start with a RectTransform, which the cast at the
    /// start of BuildRow depends on.
    /// </summary>
    private static ObjectTemplate RowTemplate(string name, Color color) =>
        new(name, go => BuildRow(go, name, color), static () => new RectTransform());

    private static void BuildRow(GameObject go, string name, Color color)
    {
        var rect = (RectTransform)go.Transform;
        // Anchored to both top corners, the row takes its parent's width less 2 x 26, and the top
        // pivot makes its position count from its upper edge. In an 860 wide parent it is 808
        // wide; raised to 1.05 it grows 20.2 on each side, within the 26 inset.
        rect.AnchorMin = UiBuilder.TopLeft;
        rect.AnchorMax = UiBuilder.TopRight;
        rect.Pivot = UiBuilder.Top;
        rect.SizeDelta = new Vector2(-2f * RowInset, RowHeight);
        var row = go.AddComponent<LeaderboardEntry>();
        row.rectTransform = rect;

        var remote = UiBuilder.Stretched(rect, "RemotePlayerBackground");
        UiBuilder.AddImage(remote, MenuStyle.Rounded(name + "_remote", color, 0.3f)).RaycastTarget = false;
        // Both backgrounds fill the row and are made before the texts and icon, so they lie
        // beneath them. The player's one comes second and starts off, so a new row looks like any
        // other player's.
        var local = UiBuilder.Stretched(rect, "LocalPlayerBackground");
        UiBuilder.AddImage(local, MenuStyle.Rounded(name + "_local", PlayerRowColor, 0.3f)).RaycastTarget = false;
        local.GameObject.SetActive(false);
        row.remotePlayerBackground = remote.GameObject;
        row.localPlayerBackground = local.GameObject;

        row.rankText = UiBuilder.AddLabel(UiBuilder.Create(rect, "Rank", UiBuilder.Left, new Vector2(16f, 0f), new Vector2(120f, 90f)), "0", 50f);
        row.rankText.Bold = true;
        var icon = UiBuilder.Create(rect, "CharacterIcon", UiBuilder.Left, new Vector2(146f, 0f), new Vector2(88f, 88f));
        row.characterIcon = UiBuilder.AddImage(icon, MenuStyle.Icon(name + "_icon", SpriteIcon.Person, Color.White, SpriteShape.Circle, MenuStyle.Secondary));
        row.characterIcon.RaycastTarget = false;
        row.userNameText = UiBuilder.AddLabel(UiBuilder.Create(rect, "UserName", UiBuilder.Left, new Vector2(254f, 0f), new Vector2(330f, 90f)), string.Empty, 42f, Color.White, TextAlignment.Left);
        row.userNameText.WordWrap = false;
        // Other players choose their names: never read them as markup.
        row.userNameText.RichText = false;
        // A long name shrinks from 42 down to 26 at the least, as it may not wrap in a row of
        // fixed height.
        row.userNameText.AutoSize = true;
        row.userNameText.MinFontSize = 26f;
        row.userNameText.MaxFontSize = 42f;
        row.scoreText = UiBuilder.AddLabel(UiBuilder.Create(rect, "Score", UiBuilder.Right, new Vector2(-24f, 0f), new Vector2(240f, 90f)), "0" + LeaderboardEntry.scoreSuffix, 42f, GUIWindowTemplates.AccentColor, TextAlignment.Right);
        row.scoreText.Bold = true;
        row.scoreText.WordWrap = false;

        // Raised: the row grows a little and stands out while it slides.
        var controller = new AnimatorController("MatchResultLeaderboardRow");
        var layer = controller.AddLayer("Base");
        // A clip of zero length that only writes the resting scale, clearing whatever a raise left
        // behind.
        layer.AddState(new AnimatorState(RowIdleState, new AnimationClip(RowIdleState, 0f).WithSampler(_ => rect.LocalScale = Vector3.One)));
        layer.AddState(new AnimatorState(LeaderboardEntry.offsetInAnimationName,
            new AnimationClip(LeaderboardEntry.offsetInAnimationName, RowOffsetClipLength).WithSampler(t =>
            {
                var scale = 1f + 0.05f * MenuStyle.EaseOut(Segment(t, 0f, RowOffsetClipLength));
                rect.LocalScale = new Vector3(scale, scale, 1f);
            })));
        layer.AddState(new AnimatorState(LeaderboardEntry.offsetOutAnimationName,
            new AnimationClip(LeaderboardEntry.offsetOutAnimationName, RowOffsetClipLength).WithSampler(t =>
            {
                // Starts from 1.05, where the raise ends, and takes off the same 0.05. Change the
                // two together, or the row will jump between them.
                var scale = 1.05f - 0.05f * MenuStyle.EaseOut(Segment(t, 0f, RowOffsetClipLength));
                rect.LocalScale = new Vector3(scale, scale, 1f);
            })));
        row.animator = go.AddComponent<Animator>();
        row.animator.Controller = controller;
    }

    /// <summary>The panel's card: a rounded panel with an accent edge, in the middle of the screen.</summary>
    private static RectTransform Card(RectTransform parent, Vector2 size)
    {
        var card = UiBuilder.Create(parent, "Card", UiBuilder.Center, Vector2.Zero, size);
        var sprite = MenuStyle.Rounded(parent.GameObject.Name + "_card", GUIWindowTemplates.PanelColor, 0.08f);
        sprite.OutlineColor = GUIWindowTemplates.AccentColor;
        sprite.OutlineWidth = 0.008f;
        UiBuilder.AddImage(card, sprite);
        return card;
    }

    /// <summary>A panel root's states: resting (shown), and the fade-in from nothing.</summary>
    private static AnimatorController RootController(string name, CanvasGroup group, RectTransform card, CanvasGroup? contentGroup = null)
    {
        var controller = new AnimatorController(name);
        var layer = controller.AddLayer("Base");
        // The score and leaderboard roots both register these two states under the score panel's
        // constants, so renaming one there affects both screens. The resting state restores the
        // root's alpha and the card's scale but does not touch the content group.
        layer.AddState(new AnimatorState(MatchResultScorePanel.idleAnimationName, new AnimationClip(MatchResultScorePanel.idleAnimationName, 0f).WithSampler(_ =>
        {
            group.Alpha = 1f;
            card.LocalScale = Vector3.One;
        })));
        layer.AddState(new AnimatorState(MatchResultScorePanel.panelFadeInAnimName,
            new AnimationClip(MatchResultScorePanel.panelFadeInAnimName, FadeInLength).WithSampler(t =>
            {
                var k = MenuStyle.EaseOut(Segment(t, 0f, FadeInLength));
                group.Alpha = Segment(t, 0f, FadeInLength);
                var scale = 0.92f + 0.08f * k;
                card.LocalScale = new Vector3(scale, scale, 1f);
                // The content fade-out leaves this group at alpha 0 and no other state raises it
                // again, so the fade-in has to, or the screen would come back with its background
                // only. The score screen has no such group and passes none.
                if (contentGroup is not null)
                {
                    contentGroup.Alpha = 1f;
                }
            })));
        return controller;
    }

    /// <summary>
    /// Starts from alpha 1 and scale 1, the pose in which the fade-in ends, and shrinks the card to
    /// 0.96. It carries no event of its own; callers add theirs.
    /// </summary>
    private static AnimationClip FadeOutClip(string name, CanvasGroup group, RectTransform card) =>
        new AnimationClip(name, FadeOutLength).WithSampler(t =>
        {
            var k = Segment(t, 0f, FadeOutLength);
            group.Alpha = 1f - k;
            var scale = 1f - 0.04f * k;
            card.LocalScale = new Vector3(scale, scale, 1f);
        });

    /// <summary>
    /// Returns the controller so that a caller can go on adding to it, as the header does with its
    /// win flag.
    /// </summary>
    private static AnimatorController SingleState(string name, string state, float length, Action<float> sampler)
    {
        var controller = new AnimatorController(name);
        controller.AddLayer("Base").AddState(new AnimatorState(state, new AnimationClip(state, length).WithSampler(sampler)));
        return controller;
    }

    /// <summary>Progress 0..1 of <paramref name="t"/> through [a, b].</summary>
    private static float Segment(float t, float a, float b) => b <= a ? (t >= b ? 1f : 0f) : Mathf.Clamp01((t - a) / (b - a));

    /// <summary>Overshoots a little before settling at 1.</summary>
    private static float EaseOutBack(float k)
    {
        // c3 = c1 + 1 makes the curve start at exactly 0: with k = 0, u is -1 and 1 - c3 + c1 = 0.
        // At k = 0.5 the result is 1 - 0.338 + 0.425, about 1.09; the peak of about 1.1 comes near
        // k = 0.58, and k = 1 gives 1.
        const float c1 = 1.70158f;
        const float c3 = c1 + 1f;
        var u = k - 1f;
        return 1f + c3 * u * u * u + c1 * u * u;
    }
}
