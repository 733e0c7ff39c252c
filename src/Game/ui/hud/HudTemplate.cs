/*
 * Builds the match HUD's object tree in code. AddPanels calls one builder per panel and stores
 * each result in the window, and the order of those calls decides what lies in front. The animated
 * panels share a pattern: a full-screen passive rect carries the behaviour, and an animator below
 * it plays clips whose samplers set positions, scales and alphas from the clip time. Clip events
 * name methods of the panel, and AddAnimator connects them, so the clip lengths and event times
 * here decide when the panel's logic runs. The small helpers at the end supply the easing curves,
 * sprites and hit-test settings.
 */
using OstrelVolley.Engine.Animation;
using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Curves;
using OstrelVolley.Engine.Mathematics;
using OstrelVolley.Engine.UI;

namespace OstrelVolley.Game.UI;

/// <summary>
/// The match panels of the HUD window, laid out for the portrait reference canvas (1080 x 1920):
/// the status bar in the top bar, then, from back to front, the count-down digits, the
/// announcement banner, the match-point banners, the scoring pop-up and the intro card. None of
/// them takes pointer hits, so taps and swipes reach the court through the HUD. The result
/// screens lie over all of them and, once shown, cover the court.
/// Clip lengths follow the match's timing: the intro card is gone before the intro's 4.5 s end,
/// the scoring pop-up inside the 3 s scoring pause, the match-point banner in the 2 s before
/// the serve.
/// </summary>
public static class HudTemplate
{
    /// <summary>The show clip starts half a second into the intro and ends 0.2 s before the serve.</summary>
    public const float IntroClipLength = 3.8f;

    /// <summary>
    /// The three scoring times must keep their order: the number changes at 0.5 s, the card starts
    /// to leave and the blur to fade at 1.1 s, and the clip ends at 1.5 s. With a blur of 0.3 s the
    /// fade is done at 1.4 s, still inside the clip.
    /// </summary>
    public const float ScoringClipLength = 1.5f;
    public const float ScoringUpdateTime = 0.5f;
    public const float ScoringBlurOutTime = 1.1f;

    /// <summary>
    /// Of the 2.2 s, 0.35 go to coming in and 0.35 to leaving, so the words stand still for 1.5 s.
    /// </summary>
    public const float AnnouncementInOutLength = 2.2f;
    public const float AnnouncementInLength = 0.35f;
    public const float AnnouncementOutLength = 0.35f;

    public const float MatchPointClipLength = 2f;

    /// <summary>Time of the blur curve's last key: how long the blur takes to come in or go.</summary>
    public const float BlurSeconds = 0.3f;

    /// <summary>
    /// The hidden states play a zero-length clip that sets the alpha to 0, so a panel can be
    /// invisible while its objects stay active.
    /// </summary>
    public const string IntroHiddenState = "MatchStartHidden";
    /// <summary>
    /// Serves as state name, clip name and transition target at once, so the uses in BuildScoring
    /// have to agree.
    /// </summary>
    public const string ScoringSide1State = "ScoringSide1";
    public const string ScoringSide2State = "ScoringSide2";
    public const string AnnouncementHiddenState = "AnnouncementHidden";
    public const string MatchPointHiddenState = "MatchPointHidden";

    /// <summary>
    /// The side colours are shared by the status bar, the intro rows, the scoring columns and the
    /// match-point banners, so a side keeps its colour from panel to panel.
    /// </summary>
    public static readonly Color Side1Color = new(0.88f, 0.26f, 0.24f);
    public static readonly Color Side2Color = new(0.22f, 0.46f, 0.92f);
    public static readonly Color TieColor = new(0.58f, 0.32f, 0.82f);
    public static readonly Color DimColor = new(0.02f, 0.05f, 0.1f, 0.6f);
    public static readonly Color BandColor = new(0.04f, 0.12f, 0.2f, 0.9f);

    /// <summary>
    /// Start distance of the intro rows. A row is 840 wide, so shifted by 1100 its nearer edge is
    /// 680 from the centre, beyond the 540 of half the reference canvas.
    /// </summary>
    private const float OffScreen = 1100f;
    /// <summary>
    /// How far the banner's words travel on the way in, and again on the way out.
    /// </summary>
    private const float AnnouncementTextSlide = 160f;

    /// <summary>Builds the panels under the window's rect and wires them to the window.</summary>
    public static void AddPanels(GUIWindowHUD window, RectTransform root, RectTransform topBar)
    {
        // The status bar is the only panel placed in the top bar; the others go under root, where
        // a later call lies in front of an earlier one.
        window.matchStatusPanel = BuildStatusBar(topBar);
        window.countdownPanel = BuildCountdown(root);
        window.announcementPanel = BuildAnnouncement(root);
        window.matchPointPanel = BuildMatchPoint(root);
        window.shotFaultPanel = BuildShotFault(root);
        // Needs the announcement panel, so that one must be built first. Without an announcement
        // root, or with one that has no RectTransform, keepBelow becomes null.
        window.shotFaultPanel.keepBelow = window.announcementPanel.announcementRoot?.Transform as RectTransform;
        window.scoringPanel = BuildScoring(root);
        window.matchStartPanel = BuildIntro(root);
        // The tutorial's elements get the window's result-continue handler as their callback.
        window.tutorialPanel = TutorialHudTemplate.AddHudElements(root, window.OnResultContinuePressed);
        window.matchResultPanel = MatchResultTemplate.Build(root);
        // Built last so that the pause screen covers the result screens as well.
        window.pauseOverlay = BuildPause(root);
    }

    /// <summary>Above every panel: a dimmed screen that takes every press, and a card with the two choices.</summary>
    private static MatchPauseOverlay BuildPause(RectTransform root)
    {
        // The overlay component sits on this outer object, which stays active, while only the
        // inner Screen is switched. The outer object has no image of its own, so the hidden
        // overlay puts nothing in the way of the court.
        var rect = UiBuilder.Stretched(root, "PauseOverlay");
        var overlay = rect.GameObject.AddComponent<MatchPauseOverlay>();
        var screen = UiBuilder.Stretched(rect, "Screen");
        // Not passed through Decoration: this image is meant to catch presses, so that none
        // reaches the court while the match is paused.
        UiBuilder.AddImage(screen, null, DimColor);

        var card = UiBuilder.Create(screen, "Card", UiBuilder.Center, Vector2.Zero, new Vector2(760f, 640f));
        // Uses the band's colour with its alpha raised from 0.9 to 1, so the court does not shine
        // through the card.
        UiBuilder.AddImage(card, Rounded("pause_card", new Color(BandColor.r, BandColor.g, BandColor.b, 1f), 0.12f, new Color(1f, 1f, 1f, 0.2f)), Color.White);
        var title = UiBuilder.AddLabel(UiBuilder.Place(card, "Title", UiBuilder.Top, new Vector2(0f, -50f), new Vector2(660f, 130f), UiBuilder.Top), "Paused", 96f, Color.White);
        title.Bold = true;

        var resumeRect = UiBuilder.Place(card, "ResumeButton", UiBuilder.Center, new Vector2(0f, -20f), new Vector2(560f, 140f), UiBuilder.Center);
        overlay.resumeButton = UiBuilder.AddButton(resumeRect, "Resume", Rounded("pause_resume", GUIWindowTemplates.AccentColor, 0.3f), Color.White, 64f);
        BoldLabel(resumeRect, GUIWindowTemplates.PanelColor);
        var quitRect = UiBuilder.Place(card, "QuitButton", UiBuilder.Bottom, new Vector2(0f, 60f), new Vector2(560f, 140f), UiBuilder.Bottom);
        overlay.quitButton = UiBuilder.AddButton(quitRect, "Quit match", Rounded("pause_quit", GUIWindowTemplates.PanelColor, 0.3f, new Color(1f, 1f, 1f, 0.35f)), Color.White, 64f);
        BoldLabel(quitRect, Color.White);

        overlay.root = screen.GameObject;
        // Starts hidden; the overlay gets the screen as its root to switch on.
        screen.GameObject.SetActive(false);
        return overlay;
    }

    // Dark on the accent, light on the panel colour: the builder's black label vanishes on the dark button.
    private static void BoldLabel(RectTransform button, Color color)
    {
        // Relies on the button builder naming its text child "Label". If no such child or label is
        // found, the button keeps its default look.
        if (button.Find("Label")?.GameObject.GetComponent<TextLabel>() is { } label)
        {
            label.Bold = true;
            label.Color = color;
        }
    }

    /// <summary>
    /// The bar is 780 wide and centred 70 right of the middle, so it runs from -320 to 460. In a
    /// top bar 1080 wide that leaves 220 free on the left and 80 on the right.
    /// </summary>
    private static MatchStatusPanel BuildStatusBar(RectTransform topBar)
    {
        // Right of centre, leaving the back button its corner.
        var bar = UiBuilder.Create(topBar, "MatchStatusPanel", UiBuilder.Center, new Vector2(70f, 0f), new Vector2(780f, 150f));
        Passive(bar);
        Decoration(UiBuilder.AddImage(bar, Rounded("hud_status_bar", GUIWindowTemplates.PanelColor, 0.4f)));
        var panel = bar.GameObject.AddComponent<MatchStatusPanel>();

        panel.side1Status = BuildStatusElement(bar, "Side1Status", TeamSideLayout.Left, Side1Color, "YOU", "Player");
        panel.side2Status = BuildStatusElement(bar, "Side2Status", TeamSideLayout.Right, Side2Color, "CPU", "Opponent");
        UiBuilder.AddLabel(UiBuilder.Create(bar, "Separator", UiBuilder.Center, Vector2.Zero, new Vector2(40f, 120f)), "-", 72f).Bold = true;

        // These are the same label and image objects as in the two status elements, not copies; a
        // write through either reference shows in the bar.
        panel.playerName = panel.side1Status.characterName;
        panel.playerIcon = panel.side1Status.characterIcon;
        panel.opponentName = panel.side2Status.characterName;
        panel.opponentIcon = panel.side2Status.characterIcon;
        return panel;
    }

    /// <summary>
    /// Builds one half of the bar, mirrored for the right side. The anchors span 0 to 0.5 or 0.5 to
    /// 1 with zero size, so each element fills 390 of the 780 units. Offsets are multiplied by
    /// inward, which is 1 on the left and -1 on the right, so positive numbers always lead from the
    /// outer edge towards the middle.
    /// </summary>
    private static PlayerStatusElement BuildStatusElement(RectTransform bar, string name, TeamSideLayout layout, Color sideColor, string caption, string defaultName)
    {
        var left = layout == TeamSideLayout.Left;
        var rect = UiBuilder.Create(bar, name, left ? Vector2.Zero : new Vector2(0.5f, 0f), left ? new Vector2(0.5f, 1f) : Vector2.One, Vector2.Zero, Vector2.Zero);
        var element = rect.GameObject.AddComponent<PlayerStatusElement>();
        var edge = left ? UiBuilder.Left : UiBuilder.Right;
        var inward = left ? 1f : -1f;
        var textAlign = left ? TextAlignment.Left : TextAlignment.Right;

        var icon = UiBuilder.Create(rect, "CharacterIcon", edge, new Vector2(20f * inward, 0f), new Vector2(110f, 110f));
        element.characterIcon = Decoration(UiBuilder.AddImage(icon, PlaceholderPortrait(name + "_icon", sideColor)));

        var captionRect = UiBuilder.Create(rect, "PlayerName", edge, new Vector2(145f * inward, 28f), new Vector2(150f, 40f));
        element.playerName = UiBuilder.AddLabel(captionRect, caption, 26f, sideColor, textAlign);
        element.playerName.Bold = true;

        var nameRect = UiBuilder.Create(rect, "CharacterName", edge, new Vector2(145f * inward, -16f), new Vector2(150f, 50f));
        element.characterName = UiBuilder.AddLabel(nameRect, defaultName, 32f, Color.White, textAlign);
        // With wrapping off and automatic sizing on, a long name shrinks from 32 down to 18 at the
        // least and stays on one line.
        element.characterName.AutoSize = true;
        element.characterName.MinFontSize = 18f;
        element.characterName.MaxFontSize = 32f;
        element.characterName.WordWrap = false;

        // Hung on the inner edge, opposite to the icon, and placed by its centre: 55 units back
        // from that edge, which is 335 of 390 on the left side.
        var scoreRect = UiBuilder.Place(rect, "Score", left ? UiBuilder.Right : UiBuilder.Left, new Vector2(-55f * inward, 0f), new Vector2(90f, 130f), UiBuilder.Center);
        element.scoreText = UiBuilder.AddLabel(scoreRect, "0", 88f, GUIWindowTemplates.AccentColor);
        element.scoreText.Bold = true;
        element.scoreText.ReserveText(LabelTextWriter.LongestNumber);
        Pop(element.scoreText, 0.35f);
        return element;
    }

    private static ShotFaultPanel BuildShotFault(RectTransform root)
    {
        var panel = PassivePanel<ShotFaultPanel>(root, "ShotFaultPanel", out var panelRect);
        // The badge is handed to the panel as a rect apart from its label, and the label is
        // stretched inside it with 20 units free at each side, leaving 420 of 460 for the text.
        var badge = UiBuilder.Create(panelRect, "Reason", UiBuilder.Center, Vector2.Zero, new Vector2(460f, 130f));
        Decoration(UiBuilder.AddImage(badge, Rounded("shot_fault", BandColor, 0.45f, GUIWindowTemplates.AccentColor), Color.White));
        panel.badge = badge;
        panel.label = Decoration(UiBuilder.AddLabel(UiBuilder.Stretched(badge, "Label", 20f, 0f, 20f, 0f), string.Empty, 80f, GUIWindowTemplates.AccentColor));
        panel.label.Bold = true;
        Pop(panel.label, 0.6f);
        return panel;
    }

    private static MatchServeCountdown BuildCountdown(RectTransform root)
    {
        var panel = PassivePanel<MatchServeCountdown>(root, "CountdownPanel", out var panelRect);

        // Only the digits are switched off below; the panel object stays active. They start
        // hidden, so the "3" written here is not seen when the HUD is built.
        var display = UiBuilder.Create(panelRect, "CountdownDisplay", UiBuilder.Center, new Vector2(0f, 120f), new Vector2(520f, 420f));
        panel.countdownDisplay = UiBuilder.AddLabel(display, "3", 300f, GUIWindowTemplates.AccentColor);
        panel.countdownDisplay.Bold = true;
        panel.countdownDisplay.ReserveText(LabelTextWriter.LongestNumber);
        Pop(panel.countdownDisplay, 0.5f);
        display.GameObject.SetActive(false);
        return panel;
    }

    private static AnnouncementPanel BuildAnnouncement(RectTransform root)
    {
        var panel = PassivePanel<AnnouncementPanel>(root, "AnnouncementPanel", out var panelRect);

        // A band across the whole width in every window shape, so it is centred wherever it is caught.
        var bannerRect = UiBuilder.Create(panelRect, "Announcement", new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), new Vector2(0f, 560f), new Vector2(0f, 170f));
        // One group on the band fades the background, the accent line and the text together, so
        // the clips need to set a single alpha.
        var group = bannerRect.GameObject.AddComponent<CanvasGroup>();
        Decoration(UiBuilder.AddImage(bannerRect, null, BandColor));
        // Anchored from the lower left to the lower right corner with a width of 0, so the line
        // follows the band's width and stays 8 units high.
        var accent = UiBuilder.Create(bannerRect, "Accent", Vector2.Zero, UiBuilder.BottomRight, Vector2.Zero, new Vector2(0f, 8f), UiBuilder.Bottom);
        Decoration(UiBuilder.AddImage(accent, null, GUIWindowTemplates.AccentColor));
        var textRect = UiBuilder.Create(bannerRect, "Text", UiBuilder.Center, Vector2.Zero, new Vector2(1000f, 170f));
        panel.announcementText = UiBuilder.AddLabel(textRect, string.Empty, 72f);
        panel.announcementText.Bold = true;

        var controller = new AnimatorController("Announcement");
        var layer = controller.AddLayer("Base");
        layer.AddState(new AnimatorState(AnnouncementHiddenState, new AnimationClip(AnnouncementHiddenState, 0f).WithSampler(_ => group.Alpha = 0f)));
        // The self-contained form: words come in until 0.35 s, stand until 1.85 s and are gone at
        // 2.2 s, when the end event switches the banner off.
        layer.AddState(new AnimatorState(AnnouncementPanel.inOutAnimationName,
            new AnimationClip(AnnouncementPanel.inOutAnimationName, AnnouncementInOutLength)
                .WithSampler(t =>
                {
                    var slideIn = EaseOutCubic(Segment(t, 0f, AnnouncementInLength));
                    var slideOut = EaseInCubic(Segment(t, AnnouncementInOutLength - AnnouncementOutLength, AnnouncementInOutLength));
                    PoseBanner(textRect, group, slideIn, slideOut);
                })
                .AddEndEvent(nameof(AnnouncementPanel.HideAnnouncement))));
        // The held form is split in two clips. This one ends by calling InAnimationFinished, where
        // the panel starts its timed hold; the hold then plays the out clip. Event names must
        // match the cases in AnnouncementPanel.OnAnimationEvent, or the banner would never leave.
        layer.AddState(new AnimatorState(AnnouncementPanel.inAnimationName,
            new AnimationClip(AnnouncementPanel.inAnimationName, AnnouncementInLength)
                .WithSampler(t => PoseBanner(textRect, group, EaseOutCubic(Segment(t, 0f, AnnouncementInLength)), 0f))
                .AddEndEvent(nameof(AnnouncementPanel.InAnimationFinished))));
        // slideIn is fixed at 1, so the first pose equals the last one of the in clip, with offset
        // 0 and full alpha, and the change of clip shows no jump.
        layer.AddState(new AnimatorState(AnnouncementPanel.outAnimationName,
            new AnimationClip(AnnouncementPanel.outAnimationName, AnnouncementOutLength)
                .WithSampler(t => PoseBanner(textRect, group, 1f, EaseInCubic(Segment(t, 0f, AnnouncementOutLength))))
                .AddEndEvent(nameof(AnnouncementPanel.HideAnnouncement))));

        // The animator sits on the banner, which is also the root the panel switches off. The
        // panel itself is on the parent and stays active, so its hold can run and it can switch
        // the banner on again.
        panel.animator = AddAnimator(bannerRect, controller, panel);
        panel.announcementRoot = bannerRect.GameObject;
        return panel;
    }

    /// <summary>The band fades in and out where it stands; its words come in a little from the right and leave to the left.</summary>
    private static void PoseBanner(RectTransform text, CanvasGroup group, float slideIn, float slideOut)
    {
        // Halfway through the entry slideIn is 0.875, so the text is 20 units right of its place
        // at alpha 0.875. Halfway through the exit slideOut is 0.125, so it is 20 units to the
        // left at the same alpha.
        var x = AnnouncementTextSlide * (1f - slideIn) - AnnouncementTextSlide * slideOut;
        text.LocalPosition = new Vector3(x, 0f, 0f);
        group.Alpha = Math.Min(slideIn, 1f - slideOut);
    }

    private static MatchPointPanel BuildMatchPoint(RectTransform root)
    {
        var panel = PassivePanel<MatchPointPanel>(root, "MatchPointPanel", out var panelRect);

        // The three banners fill this one rect and share its group and scale, so the single clip
        // below works for whichever of them is active.
        var bannerRect = UiBuilder.Create(panelRect, "MatchPointBanner", UiBuilder.Center, new Vector2(0f, 250f), new Vector2(1000f, 230f));
        var group = bannerRect.GameObject.AddComponent<CanvasGroup>();
        panel.redBanner = Banner(bannerRect, "RedBanner", Side1Color, "One more point and you win");
        panel.blueBanner = Banner(bannerRect, "BlueBanner", Side2Color, "Your opponent needs one more point");
        panel.tieBanner = Banner(bannerRect, "TieBanner", TieColor, "Next point wins");

        var controller = new AnimatorController("MatchPoint");
        var layer = controller.AddLayer("Base");
        layer.AddState(new AnimatorState(MatchPointHiddenState, new AnimationClip(MatchPointHiddenState, 0f).WithSampler(_ => group.Alpha = 0f)));
        layer.AddState(new AnimatorState(MatchPointPanel.idleAnimationName,
            new AnimationClip(MatchPointPanel.idleAnimationName, MatchPointClipLength)
                .WithSampler(t =>
                {
                    // The banner's three phases: pop until popEnd, pulse until fadeStart, then
                    // fade until the clip ends at 2 s.
                    const float popEnd = 0.35f;
                    const float fadeStart = 1.6f;
                    var pop = EaseOutBack(Segment(t, 0f, popEnd));
                    // A swing of 4 % with a period of 0.6 s, a little over two beats in the 1.25 s
                    // available. The sine starts from 0 at popEnd, so the pulse joins the pop
                    // without a jump.
                    var pulse = t > popEnd && t < fadeStart ? 0.04f * MathF.Sin((t - popEnd) * MathF.Tau / 0.6f) : 0f;
                    // The unclamped blend lets the easing's overshoot through: its peak of about
                    // 1.1 gives a scale of 1.06 before the banner settles at 1.
                    var scale = Mathf.LerpUnclamped(0.4f, 1f, pop) + pulse;
                    bannerRect.LocalScale = new Vector3(scale, scale, 1f);
                    group.Alpha = Math.Min(Segment(t, 0f, 0.2f), 1f - Segment(t, fadeStart, MatchPointClipLength));
                })
                .AddEndEvent(nameof(MatchPointPanel.MatchPointAnimationDone))));

        // The end event reaches the panel through this connection, because the animator is on the
        // banner and the panel on its parent.
        panel.matchPointAnimator = AddAnimator(bannerRect, controller, panel);
        return panel;
    }

    private static GameObject Banner(RectTransform parent, string name, Color color, string subtitle)
    {
        var rect = UiBuilder.Stretched(parent, name);
        // The object name becomes part of the sprite name, for example "hud_RedBanner", so each
        // colour has a sprite name of its own.
        Decoration(UiBuilder.AddImage(rect, Rounded("hud_" + name, color, 0.3f, Color.White)));
        var title = UiBuilder.AddLabel(UiBuilder.Create(rect, "Title", UiBuilder.Top, new Vector2(0f, -20f), new Vector2(940f, 120f)), "MATCH POINT", 96f);
        title.Bold = true;
        UiBuilder.AddLabel(UiBuilder.Create(rect, "Subtitle", UiBuilder.Bottom, new Vector2(0f, 20f), new Vector2(940f, 70f)), subtitle, 40f);
        return rect.GameObject;
    }

    private static ScoringPanel BuildScoring(RectTransform root)
    {
        var panel = PassivePanel<ScoringPanel>(root, "ScoringPanel", out var panelRect);
        // Added before the popup so that the blur lies behind the card.
        panel.backgroundBlur = AddBlur(panelRect);

        var popup = UiBuilder.Stretched(panelRect, "ScoringPopup");
        var card = UiBuilder.Create(popup, "Card", UiBuilder.Center, Vector2.Zero, new Vector2(860f, 640f));
        var group = card.GameObject.AddComponent<CanvasGroup>();
        // A rim in the scoring side's colour around the card, and a header saying whose point it is.
        var rim = UiBuilder.Stretched(card, "Rim", -14f, -14f, -14f, -14f);
        // The insets of -14 make the rim 888 by 668 around the 860 by 640 card, and the face added
        // next covers all but that margin. The sprite is white, so the image's colour alone
        // decides how the rim looks; Side1Color is only the starting value.
        panel.cardRim = Decoration(UiBuilder.AddImage(rim, Rounded("hud_scoring_rim", Color.White, 0.14f), Side1Color));
        Decoration(UiBuilder.AddImage(UiBuilder.Stretched(card, "Face"), Rounded("hud_scoring_card", GUIWindowTemplates.PanelColor, 0.12f, GUIWindowTemplates.AccentColor)));
        var header = UiBuilder.AddLabel(UiBuilder.Create(card, "Header", UiBuilder.Top, new Vector2(0f, -30f), new Vector2(800f, 100f)), "POINT", 72f, GUIWindowTemplates.AccentColor);
        header.Bold = true;
        panel.headerText = header;
        panel.side1Color = Side1Color;
        // A lighter blue than Side2Color, which the second column's placeholder portrait uses.
        panel.side2Color = new Color(0.35f, 0.6f, 1f);

        // Each call returns the rect of the score label, not the column, so the clips scale only
        // the number. The columns are 360 wide at -210 and 210, which leaves 60 units between them
        // for the dash.
        var side1 = ScoreColumn(card, "Side1", -210f, Side1Color, "Player", out panel.playerIcon, out panel.playerName, out panel.side1ScoreText);
        var side2 = ScoreColumn(card, "Side2", 210f, Side2Color, "Opponent", out panel.opponentIcon, out panel.opponentName, out panel.side2ScoreText);
        UiBuilder.AddLabel(UiBuilder.Create(card, "Separator", UiBuilder.Center, new Vector2(0f, -150f), new Vector2(80f, 180f)), "-", 140f).Bold = true;

        var controller = new AnimatorController("Scoring")
            .AddParameter(ScoringPanel.side1Trigger, AnimatorParameterType.Trigger)
            .AddParameter(ScoringPanel.side2Trigger, AnimatorParameterType.Trigger);
        var layer = controller.AddLayer("Base");
        // The idle pose hides the card and also undoes the scales a scoring clip may have left
        // behind, on the card and on both numbers.
        layer.AddState(new AnimatorState(ScoringPanel.idleAnimationName, new AnimationClip(ScoringPanel.idleAnimationName, 0f).WithSampler(_ =>
        {
            group.Alpha = 0f;
            card.LocalScale = Vector3.One;
            side1.LocalScale = Vector3.One;
            side2.LocalScale = Vector3.One;
        })));
        // The two states run the same clip with the rects swapped: the first one passed is the
        // number that swells, the second the one that rests.
        layer.AddState(new AnimatorState(ScoringSide1State, ScoringClip(ScoringSide1State, card, group, side1, side2)));
        layer.AddState(new AnimatorState(ScoringSide2State, ScoringClip(ScoringSide2State, card, group, side2, side1)));
        // The triggers lead only out of idle, and no transition leads back. A scoring state
        // therefore stays until something plays idle, and a side's trigger takes effect from
        // there.
        layer.AddTransition(new AnimatorTransition(ScoringPanel.idleAnimationName, ScoringSide1State, new AnimatorCondition(ScoringPanel.side1Trigger, AnimatorConditionMode.If)));
        layer.AddTransition(new AnimatorTransition(ScoringPanel.idleAnimationName, ScoringSide2State, new AnimatorCondition(ScoringPanel.side2Trigger, AnimatorConditionMode.If)));

        panel.animator = AddAnimator(popup, controller, panel);
        return panel;
    }

    /// <summary>Pop in, the scoring side's number swells as it changes, then the card sinks away.</summary>
    private static AnimationClip ScoringClip(string name, RectTransform card, CanvasGroup group, RectTransform scoring, RectTransform other) =>
        new AnimationClip(name, ScoringClipLength)
            .WithSampler(t =>
            {
                // The pop lasts 0.3 s and overshoots, and the exit fills the last 0.4 s. Both stay
                // at their end values outside their spans, so one formula covers the whole clip.
                var appear = EaseOutBack(Segment(t, 0f, 0.3f));
                var leave = EaseInCubic(Segment(t, ScoringBlurOutTime, ScoringClipLength));
                // Grows from 0.6 through a peak near 1.04 to 1, then shrinks to 0.85 during the
                // exit.
                var scale = Mathf.LerpUnclamped(0.6f, 1f, appear) - 0.15f * leave;
                card.LocalScale = new Vector3(scale, scale, 1f);
                // While it shrinks the card moves 80 units upward, as y grows upward on this
                // canvas.
                card.LocalPosition = new Vector3(0f, 80f * leave, 0f);
                group.Alpha = Math.Min(Segment(t, 0f, 0.15f), 1f - Segment(t, ScoringBlurOutTime, ScoringClipLength));

                // The scoring number tightens from 1 to 0.9 between 0.3 and 0.5 s, jumps to 1.3 at
                // the very time UpdateScore is called, and eases back to 1 by 0.85 s. Moving the
                // update time moves the jump with it, so the swell stays on the new number.
                var swell = t < ScoringUpdateTime
                    ? 1f - 0.1f * Segment(t, 0.3f, ScoringUpdateTime)
                    : 1f + 0.3f * (1f - EaseOutCubic(Segment(t, ScoringUpdateTime, ScoringUpdateTime + 0.35f)));
                scoring.LocalScale = new Vector3(swell, swell, 1f);
                // Reset on each sample, in case this number was swollen by the other side's clip.
                other.LocalScale = Vector3.One;
            })
            .AddEvent(ScoringUpdateTime, nameof(ScoringPanel.UpdateScore))
            .AddEvent(ScoringBlurOutTime, nameof(ScoringPanel.StartBlurOut))
            .AddEndEvent(nameof(ScoringPanel.ScoreAnimationDone));

    /// <summary>A column of the scoring card; the returned rect is the score label's, which the clip swells.</summary>
    private static RectTransform ScoreColumn(RectTransform card, string name, float x, Color sideColor, string defaultName, out Image? icon, out TextLabel? characterName, out TextLabel? score)
    {
        var column = UiBuilder.Create(card, name, UiBuilder.Center, new Vector2(x, -40f), new Vector2(360f, 520f));
        var iconRect = UiBuilder.Create(column, "Icon", UiBuilder.Top, new Vector2(0f, -20f), new Vector2(170f, 170f));
        icon = Decoration(UiBuilder.AddImage(iconRect, PlaceholderPortrait("hud_scoring_" + name, sideColor)));
        var nameRect = UiBuilder.Create(column, "Name", UiBuilder.Top, new Vector2(0f, -200f), new Vector2(340f, 60f));
        characterName = UiBuilder.AddLabel(nameRect, defaultName, 40f);
        // Names stay on one line and shrink from 40 to no less than 24.
        characterName.WordWrap = false;
        characterName.AutoSize = true;
        characterName.MinFontSize = 24f;
        characterName.MaxFontSize = 40f;
        var scoreRect = UiBuilder.Create(column, "Score", UiBuilder.Bottom, new Vector2(0f, 20f), new Vector2(300f, 220f));
        score = UiBuilder.AddLabel(scoreRect, "0", 180f, Color.White);
        score.ReserveText(LabelTextWriter.LongestNumber);
        score.Bold = true;
        return scoreRect;
    }

    private static MatchStartPanel BuildIntro(RectTransform root)
    {
        var panel = PassivePanel<MatchStartPanel>(root, "MatchStartPanel", out var panelRect);
        // As on the scoring panel, the blur comes first and lies behind the card.
        panel.backgroundBlur = AddBlur(panelRect);

        var cardRoot = UiBuilder.Stretched(panelRect, "IntroCard");
        var card = UiBuilder.Create(cardRoot, "Card", UiBuilder.Center, new Vector2(0f, 40f), new Vector2(920f, 1100f));
        var cardGroup = card.GameObject.AddComponent<CanvasGroup>();
        Decoration(UiBuilder.AddImage(card, Rounded("hud_intro_card", GUIWindowTemplates.PanelColor, 0.08f, GUIWindowTemplates.AccentColor)));

        // The goal has its own group, because it fades in later than the card that holds it; the
        // same goes for "VS" below.
        var goalRect = UiBuilder.Create(card, "MatchGoal", UiBuilder.Top, new Vector2(0f, -60f), new Vector2(840f, 120f));
        var goalGroup = goalRect.GameObject.AddComponent<CanvasGroup>();
        panel.matchGoalText = UiBuilder.AddLabel(goalRect, string.Empty, 68f, GUIWindowTemplates.AccentColor);
        panel.matchGoalText.Bold = true;

        // The player's row lies above the middle and the opponent's below it, with "VS" between
        // them. Their layouts mirror each other, and the clip brings them in from opposite sides.
        var playerRow = IntroRow(card, "PlayerRow", 230f, TeamSideLayout.Left, Side1Color, "YOU", "Player", out panel.playerIcon, out panel.playerName);
        var opponentRow = IntroRow(card, "OpponentRow", -290f, TeamSideLayout.Right, Side2Color, "OPPONENT", "Opponent", out panel.opponentIcon, out panel.opponentName);

        var versus = UiBuilder.Create(card, "Versus", UiBuilder.Center, new Vector2(0f, -30f), new Vector2(300f, 180f));
        var versusGroup = versus.GameObject.AddComponent<CanvasGroup>();
        UiBuilder.AddLabel(versus, "VS", 130f, GUIWindowTemplates.AccentColor).Bold = true;

        var controller = new AnimatorController("MatchStart");
        var layer = controller.AddLayer("Base");
        layer.AddState(new AnimatorState(IntroHiddenState, new AnimationClip(IntroHiddenState, 0f).WithSampler(_ => cardGroup.Alpha = 0f)));
        layer.AddState(new AnimatorState(MatchStartPanel.showAnimationName,
            new AnimationClip(MatchStartPanel.showAnimationName, IntroClipLength)
                .WithSampler(t =>
                {
                    // The card stands until 3.35 s and uses the last 0.45 s to leave.
                    const float leaveStart = IntroClipLength - 0.45f;
                    var leave = EaseInCubic(Segment(t, leaveStart, IntroClipLength));
                    // Pops from 0.7 with an overshoot to about 1.03, rests at 1, and grows to 1.08
                    // while it fades out.
                    var scale = Mathf.LerpUnclamped(0.7f, 1f, EaseOutBack(Segment(t, 0f, 0.45f))) + 0.08f * leave;
                    card.LocalScale = new Vector3(scale, scale, 1f);
                    cardGroup.Alpha = Math.Min(Segment(t, 0f, 0.25f), 1f - Segment(t, leaveStart, IntroClipLength));

                    // The player's row comes from the left and the opponent's from the right, 0.15
                    // s later. At 0.55 s the player's row is halfway in time but has covered 87.5
                    // % of the way and is 137.5 units short of its place.
                    playerRow.LocalPosition = new Vector3(-OffScreen * (1f - EaseOutCubic(Segment(t, 0.3f, 0.8f))), 0f, 0f);
                    opponentRow.LocalPosition = new Vector3(OffScreen * (1f - EaseOutCubic(Segment(t, 0.45f, 0.95f))), 0f, 0f);

                    var vs = EaseOutBack(Segment(t, 0.85f, 1.2f));
                    // The curve starts at 0, where rounding can give a tiny negative number; the
                    // limit keeps the scale from turning negative and mirroring the text.
                    var vsScale = Math.Max(vs, 0f);
                    versus.LocalScale = new Vector3(vsScale, vsScale, 1f);
                    versusGroup.Alpha = Segment(t, 0.85f, 1f);

                    // The goal arrives last, rising 30 units as it fades in. From 1.5 s everything
                    // is in place, which leaves 1.85 s to read the card before it goes.
                    goalGroup.Alpha = Segment(t, 1.1f, 1.5f);
                    goalRect.LocalPosition = new Vector3(0f, -30f * (1f - EaseOutCubic(Segment(t, 1.1f, 1.5f))), 0f);
                })
                .AddEndEvent(nameof(MatchStartPanel.AnimationComplete))));

        panel.animator = AddAnimator(cardRoot, controller, panel);
        return panel;
    }

    private static RectTransform IntroRow(RectTransform card, string name, float y, TeamSideLayout layout, Color sideColor, string caption, string defaultName, out Image? icon, out TextLabel? characterName)
    {
        // Mirrored in the same way as the status elements. From the outer edge the icon takes 20
        // to 280 and the texts 310 to 810 of the row's 840 units.
        var left = layout == TeamSideLayout.Left;
        var row = UiBuilder.Create(card, name, UiBuilder.Center, new Vector2(0f, y), new Vector2(840f, 300f));
        var edge = left ? UiBuilder.Left : UiBuilder.Right;
        var inward = left ? 1f : -1f;
        var align = left ? TextAlignment.Left : TextAlignment.Right;

        var iconRect = UiBuilder.Create(row, "Icon", edge, new Vector2(20f * inward, 0f), new Vector2(260f, 260f));
        icon = Decoration(UiBuilder.AddImage(iconRect, PlaceholderPortrait("hud_intro_" + name, sideColor)));

        var captionRect = UiBuilder.Create(row, "Caption", edge, new Vector2(310f * inward, 60f), new Vector2(500f, 60f));
        UiBuilder.AddLabel(captionRect, caption, 40f, sideColor, align).Bold = true;

        var nameRect = UiBuilder.Create(row, "Name", edge, new Vector2(310f * inward, -30f), new Vector2(500f, 110f));
        characterName = UiBuilder.AddLabel(nameRect, defaultName, 76f, Color.White, align);
        characterName.Bold = true;
        characterName.WordWrap = false;
        // A long name shrinks from 76 to no less than 40 rather than breaking into a second line.
        characterName.AutoSize = true;
        characterName.MinFontSize = 40f;
        characterName.MaxFontSize = 76f;
        return row;
    }

    /// <summary>A full-screen dimmed blur behind a panel, off until the panel shows it.</summary>
    private static BackgroundBlur AddBlur(RectTransform panel)
    {
        var rect = UiBuilder.Stretched(panel, "BackgroundBlur");
        var image = Decoration(UiBuilder.AddImage(rect, null, DimColor));
        // Only the image is disabled; its object stays active, so the blur component on it is not
        // switched off with it.
        image.Enabled = false;
        var blur = rect.GameObject.AddComponent<BackgroundBlur>();
        blur.blurredBGImage = image;
        // Rises from 0 to 6, and the time of its last key sets how long the blur takes.
        blur.blurCurve = AnimationCurve.EaseInOut(0f, 0f, BlurSeconds, 6f);
        return blur;
    }

    private static Animator AddAnimator(RectTransform rect, AnimatorController controller, IAnimationEventReceiver panel)
    {
        var animator = rect.GameObject.AddComponent<Animator>();
        animator.Controller = controller;
        // The animator's object is a child of the panel's, so clip events need this link to reach
        // the panel's OnAnimationEvent. Without it holds would not start and finished panels would
        // not be told.
        AnimationEventRelay.Connect(animator, panel);
        return animator;
    }

    /// <summary>
    /// Adds the pop behaviour to the label's own object; the amount differs by label, from 0.35 for
    /// the status scores to 0.6 for the shot fault.
    /// </summary>
    private static void Pop(TextLabel label, float amount)
    {
        var pop = label.GameObject.AddComponent<LabelPop>();
        pop.label = label;
        pop.amount = amount;
    }

    /// <summary>A full-screen panel under <paramref name="root"/> that only shows, with its behaviour attached.</summary>
    private static T PassivePanel<T>(RectTransform root, string name, out RectTransform panelRect)
        where T : Component, new()
    {
        // The rect goes out through the parameter because callers hang their content on it, while
        // the return value is the behaviour they wire up.
        panelRect = UiBuilder.Stretched(root, name);
        Passive(panelRect);
        return panelRect.GameObject.AddComponent<T>();
    }

    /// <summary>Panels only show; pointer presses go through them to the court.</summary>
    private static void Passive(RectTransform rect)
    {
        // The group's settings also hold for the children below it, so content added later lets
        // presses through as well.
        var group = rect.GameObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        group.Interactable = false;
    }

    /// <summary>
    /// Returns the graphic it was given with its own type kept, so a call can wrap the creation and
    /// still be assigned to an Image or TextLabel field.
    /// </summary>
    private static T Decoration<T>(T graphic)
        where T : Graphic
    {
        graphic.RaycastTarget = false;
        return graphic;
    }

    /// <summary>What a portrait shows before the character's icon replaces it.</summary>
    private static Sprite PlaceholderPortrait(string name, Color sideColor) => new(name)
    {
        Shape = SpriteShape.Circle,
        FillColor = sideColor,
        OutlineColor = Color.White,
        OutlineWidth = 0.06f,
        Icon = SpriteIcon.Person,
        IconColor = Color.White,
    };

    /// <summary>
    /// Without an outline colour the width is 0 as well, so no edge is drawn; with one it is 0.01.
    /// </summary>
    private static Sprite Rounded(string name, Color fill, float radius, Color? outline = null) => new(name)
    {
        Shape = SpriteShape.RoundedRect,
        FillColor = fill,
        CornerRadius = radius,
        OutlineColor = outline ?? Color.Clear,
        OutlineWidth = outline is null ? 0f : 0.01f,
    };

    /// <summary>Progress 0..1 of <paramref name="t"/> through [a, b].</summary>
    private static float Segment(float t, float a, float b) => b <= a ? (t >= b ? 1f : 0f) : Mathf.Clamp01((t - a) / (b - a));

    /// <summary>
    /// Starts fast and ends softly: 0.5 gives 0.875. Expects k within 0 and 1, which Segment
    /// ensures for its callers.
    /// </summary>
    private static float EaseOutCubic(float k)
    {
        var u = 1f - k;
        return 1f - u * u * u;
    }

    /// <summary>
    /// The counterpart for leaving, slow at first: 0.5 gives 0.125.
    /// </summary>
    private static float EaseInCubic(float k) => k * k * k;

    /// <summary>Overshoots a little before settling at 1.</summary>
    private static float EaseOutBack(float k)
    {
        // This constant sets the size of the overshoot: the curve peaks at about 1.1 near k =
        // 0.58. Results above 1 are why the scales use LerpUnclamped; a clamped blend would cut
        // the bounce off.
        const float c1 = 1.70158f;
        const float c3 = c1 + 1f;
        var u = k - 1f;
        return 1f + c3 * u * u * u + c1 * u * u;
    }

    /// <summary>
    /// Chooses the edge that content hangs on, the text alignment and the sign of the offsets.
    /// </summary>
    private enum TeamSideLayout
    {
        Left,
        Right,
    }
}
