/*
 * Builds the shop's object trees in code and stores the parts that change later in the fields of
 * components such as CharacterStatsPanel, CharacterButton and PurchaseDialog. Build, BuildPreview
 * and BuildPurchaseDialog are separate entry points, and each holds a construction scope open
 * until its fields are wired. Build makes no character buttons itself: it gives the panel
 * CharacterButtonTemplate, whose recipe is BuildCharacterButton. Many sprites are plain white
 * shapes coloured by their Image's tint. Animation samplers capture the rect they move, so
 * controllers and clips are made anew for each object built.
 */
using OstrelVolley.Engine.Animation;
using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Mathematics;
using OstrelVolley.Engine.Resources;
using OstrelVolley.Engine.UI;
using OstrelVolley.Game.Players;

namespace OstrelVolley.Game.UI;

/// <summary>
/// Builds the character shop into a panel of the main menu on the 1080 x 1920 canvas (the
/// panel spans the width between the menu's top and bottom bars, about 1460 high), the
/// three-dimensional preview beside it, and the purchase dialog under the window manager.
/// From the panel's bottom: the grid of character buttons, the buy or select button or the
/// note, the Power and Speed bars, the name, and above them the preview area, left
/// see-through for the preview camera; it takes whatever height the screen leaves.
/// </summary>
public static class ShopPanelBuilder
{
    /// <summary>
    /// Heights are canvas units from the panel's bottom, and the bands must not overlap: grid 24 to
    /// 408, actions 430 to 560, stats 580 to 790, name 800 to 890, preview from 894. Making one
    /// band taller means moving those above it.
    /// </summary>
    public const float GridBottom = 24f;
    /// <summary>
    /// Exactly two rows of buttons: 2 x 180 plus one gap of 24 is 384.
    /// </summary>
    public const float GridHeight = 384f;
    public const float ActionsBottom = 430f;
    public const float StatsBottom = 580f;
    public const float NameBottom = 800f;
    public const float PreviewBottom = 894f;

    public static readonly Vector2 ButtonSize = new(180f, 180f);

    public static readonly Color CardColor = new(0.06f, 0.2f, 0.32f, 1f);
    public static readonly Color AccentColor = new(1f, 0.72f, 0.18f);
    public static readonly Color SelectColor = new(0.3f, 0.78f, 0.42f);
    public static readonly Color DisabledColor = new(0.45f, 0.5f, 0.56f);
    public static readonly Color BadgeColor = new(0.93f, 0.22f, 0.24f);
    public static readonly Color PowerColor = new(1f, 0.55f, 0.2f);
    public static readonly Color SpeedColor = new(0.3f, 0.82f, 0.95f);
    public static readonly Color TrackColor = new(0.02f, 0.08f, 0.14f, 0.85f);

    /// <summary>The coin behind "&lt;sprite=0&gt;" in prices.</summary>
    public static Sprite CoinSprite { get; } = new("coin")
    {
        Shape = SpriteShape.Circle,
        FillColor = new Color(1f, 0.8f, 0.2f),
        OutlineColor = new Color(0.75f, 0.5f, 0.05f),
        OutlineWidth = 0.1f,
        Icon = SpriteIcon.Coin,
        IconColor = new Color(0.85f, 0.58f, 0.08f),
    };

    /// <summary>The sprites a price label may show inline: index 0 is the coin.</summary>
    public static IReadOnlyList<Sprite> InlineSprites { get; } = new[] { CoinSprite };

    /// <summary>One button of the shop's grid, copied per character.</summary>
    public static ObjectTemplate CharacterButtonTemplate { get; } = new("CharacterButton", BuildCharacterButton, static () => new RectTransform());

    /// <summary>
    /// Builds the shop into <paramref name="panelRoot"/> (the menu's stats panel, which it fills)
    /// and the preview on the panel's parent, which must stay active while the menu shows: the
    /// home panel shows the same preview. <paramref name="homePreviewArea"/> is where the
    /// preview draws on the home panel; without it the preview draws over the parent's area.
    /// </summary>
    public static CharacterStatsPanel Build(RectTransform panelRoot, RectTransform? homePreviewArea = null)
    {
        // Everything is wired before any of it wakes, also when built outside a template.
        using var construction = World.Current.BeginConstruction();
        var panel = panelRoot.GameObject.AddComponent<CharacterStatsPanel>();
        panel.characterButton = CharacterButtonTemplate;

        // Insets run left, bottom, right, top. Only the bottom is raised, so the area grows with
        // the panel: a height of 1460 leaves 566. It gets no image, which keeps it see-through.
        var previewArea = UiBuilder.Stretched(panelRoot, "PreviewArea", 0f, PreviewBottom, 0f, 0f);

        // The anchors span the panel's width, so -80 is a difference from it: 40 free on each
        // side.
        var nameRect = UiBuilder.Create(panelRoot, "DisplayName", UiBuilder.BottomLeft, UiBuilder.BottomRight, new Vector2(0f, NameBottom), new Vector2(-80f, 90f), UiBuilder.Bottom);
        panel.displayName = UiBuilder.AddLabel(nameRect, string.Empty, 72f);
        panel.displayName.Bold = true;

        BuildStats(panelRoot, panel);
        BuildActions(panelRoot, panel);

        var grid = UiBuilder.Create(panelRoot, "ButtonGrid", UiBuilder.BottomLeft, UiBuilder.BottomRight, new Vector2(0f, GridBottom), new Vector2(0f, GridHeight), UiBuilder.Bottom);
        panel.buttonGrid = grid.GameObject;
        // Three columns of 180 with two gaps of 60 take 660 across; column count, cell size and
        // spacing have to agree with GridHeight.
        panel.gridColumns = 3;
        panel.gridCellSize = ButtonSize;
        panel.gridSpacing = new Vector2(60f, 24f);

        // Without a RectTransform parent there is nowhere to put the preview, and panel.preview is
        // left unset.
        if (panelRoot.Parent is RectTransform host)
        {
            panel.preview = BuildPreview(host, previewArea, homePreviewArea);
        }

        return panel;
    }

    /// <summary>The preview's component on its own object under <paramref name="host"/>; its stage is made when it wakes.</summary>
    public static CharacterPreview BuildPreview(RectTransform host, RectTransform? shopArea, RectTransform? homeArea)
    {
        // Opened here too because this method can be called without Build; both viewport areas
        // must be set before the preview wakes.
        using var construction = World.Current.BeginConstruction();
        var rect = UiBuilder.Stretched(host, "CharacterPreview");
        var preview = rect.GameObject.AddComponent<CharacterPreview>();
        preview.shopViewportArea = shopArea;
        preview.menuViewportArea = homeArea ?? host;
        return preview;
    }

    /// <summary>
    /// The purchase dialog as the window manager's top dialog: a full-screen child of its canvas
    /// with the question and the confirmation, each over a dimmed screen that catches taps.
    /// </summary>
    public static PurchaseDialog BuildPurchaseDialog(GUIManager manager)
    {
        using var construction = World.Current.BeginConstruction();
        var rect = UiBuilder.Stretched(manager.Transform, "PurchaseDialog");
        var dialog = rect.GameObject.AddComponent<PurchaseDialog>();

        var question = DialogRoot(rect, "QuestionDialog", out var questionCard);
        dialog.QuestionText = DialogText(questionCard);
        // Yes and No are 320 wide and centred 190 to either side of the middle, which leaves 60
        // between them.
        var yes = DialogButton(questionCard, "YesButton", PurchaseDialog.ConfirmButtonLabel, AccentColor, new Vector2(-190f, 70f));
        dialog.yesButton = yes;
        // The same label object as the button's own m_Text, so a text set through either reference
        // shows on the button.
        dialog.ConfirmButtonText = yes.m_Text;
        dialog.noButton = DialogButton(questionCard, "NoButton", "NO", DisabledColor, new Vector2(190f, 70f));

        var confirm = DialogRoot(rect, "ConfirmDialog", out var confirmCard);
        dialog.ConfirmText = DialogText(confirmCard);
        dialog.closeButton = DialogButton(confirmCard, "CloseButton", "OK", SelectColor, new Vector2(0f, 70f));

        dialog.QuestionDialogRoot = question.GameObject;
        dialog.ConfirmDialogRoot = confirm.GameObject;
        manager.purchaseCollectionDialog = dialog;
        // Runs when the dialog tree is complete but the construction scope is still open, so the
        // services arrive before the components wake.
        manager.Windows.Services.HandTo(rect.GameObject);
        // Later siblings draw over earlier ones, so this puts the dialog above what the canvas
        // holds now.
        rect.SetAsLastSibling();
        return dialog;
    }

    /// <summary>A round portrait in the character's colour, named by its select-button icon.</summary>
    public static Sprite CharacterIcon(CharacterData character) =>
        CharacterDisplay.Portrait(string.IsNullOrEmpty(character.selectButtonIcon) ? "icon_" + character.identifier : character.selectButtonIcon!, character);

    /// <summary>
    /// Callers mostly pass a white fill and tint the Image instead; without an outline argument the
    /// outline is clear and zero wide.
    /// </summary>
    private static Sprite Rounded(string name, Color fill, float radius = 0.25f, Color? outline = null, float outlineWidth = 0f) => new(name)
    {
        Shape = SpriteShape.RoundedRect,
        FillColor = fill,
        CornerRadius = radius,
        OutlineColor = outline ?? Color.Clear,
        OutlineWidth = outlineWidth,
    };

    private static Sprite Round(string name, Color fill, SpriteIcon icon = SpriteIcon.None, string? glyph = null) => new(name)
    {
        Shape = SpriteShape.Circle,
        FillColor = fill,
        Icon = icon,
        Glyph = glyph,
    };

    private static void BuildStats(RectTransform panelRoot, CharacterStatsPanel panel)
    {
        var card = UiBuilder.Place(panelRoot, "StatsCard", UiBuilder.Bottom, new Vector2(0f, StatsBottom), new Vector2(940f, 210f), UiBuilder.Bottom);
        UiBuilder.AddImage(card, Rounded("stats_card", Color.White, 0.18f), CardColor);
        // Bars are 70 high and hang from the card's top: Power covers 30 to 100 and Speed 115 to
        // 185 of the card's 210.
        panel.powerBar = BuildBar(card, "PowerBar", new Vector2(0f, -30f), PowerColor);
        panel.speedBar = BuildBar(card, "SpeedBar", new Vector2(0f, -115f), SpeedColor);
    }

    private static StatsBarBehaviour BuildBar(RectTransform card, string name, Vector2 position, Color fill)
    {
        // Stretched across the card and 60 narrower, so 880 wide on the 940 card.
        var row = UiBuilder.Create(card, name, UiBuilder.TopLeft, UiBuilder.TopRight, position, new Vector2(-60f, 70f), UiBuilder.Top);
        var bar = row.GameObject.AddComponent<StatsBarBehaviour>();

        var nameRect = UiBuilder.Create(row, "Name", UiBuilder.Left, Vector2.Zero, new Vector2(200f, 70f));
        bar.nameText = UiBuilder.AddLabel(nameRect, string.Empty, 42f, Color.White, TextAlignment.Left);
        bar.nameText.Bold = true;

        var valueRect = UiBuilder.Create(row, "Value", UiBuilder.Right, Vector2.Zero, new Vector2(170f, 70f));
        bar.valueText = UiBuilder.AddLabel(valueRect, string.Empty, 40f, Color.White, TextAlignment.Right);

        // The side insets keep the track clear of the 200-wide name and the 170-wide value: 485 of
        // the row's 880 remain, with gaps of 10 and 15. Widening either text means raising its
        // inset.
        var track = UiBuilder.Stretched(row, "Track", 210f, 17f, 185f, 17f);
        var slider = UiBuilder.AddSlider(track, 0f, 10f, 0f);
        slider.Interactable = false;
        // A slider that is not interactable would otherwise take its disabled state's look.
        slider.Transition = TransitionMode.None;
        var background = track.Find("Background")?.GameObject.GetComponent<Image>();
        if (background is not null)
        {
            // White, so that the tint on the next line alone decides the colour.
            background.Sprite = Rounded("bar_track", Color.White, 0.5f);
            background.Color = TrackColor;
            background.RaycastTarget = false;
        }

        var fillImage = slider.FillRect?.GameObject.GetComponent<Image>();
        if (fillImage is not null)
        {
            fillImage.Sprite = Rounded("bar_fill", Color.White, 0.5f);
            fillImage.Color = fill;
        }

        // A shop bar is read, not dragged: no handle.
        var handleArea = track.Find("Handle Slide Area");
        handleArea?.GameObject.SetActive(false);
        // The references are cleared along with hiding the object, leaving the slider no handle to
        // move and no graphic to tint.
        slider.HandleRect = null;
        slider.TargetGraphic = null;

        bar.slider = slider;
        // Created after the slider's own parts, so the segments lie over the fill.
        bar.segmentContainer = UiBuilder.Stretched(track, "Segments");
        return bar;
    }

    private static void BuildActions(RectTransform panelRoot, CharacterStatsPanel panel)
    {
        // The buy button, the select button and the note all share this one area, so they are
        // alternatives for the same spot.
        var area = UiBuilder.Place(panelRoot, "Actions", UiBuilder.Bottom, new Vector2(0f, ActionsBottom), new Vector2(940f, 130f), UiBuilder.Bottom);

        // Buy: a see-through hit area under its two looks, the price label and the badge.
        var buyRect = UiBuilder.Create(area, "BuyButton", UiBuilder.Center, Vector2.Zero, new Vector2(560f, 130f));
        // A null text leaves the label to be made by hand below, after the two looks, so that it
        // draws over them.
        var buy = UiBuilder.AddButton<ButtonTMP>(buyRect, null, Rounded("buy_hit", Color.White, 0.3f), Color.Clear);
        var enabledLook = UiBuilder.Stretched(buyRect, "ImageEnabled");
        // The looks and the badge ignore raycasts, so a tap on them reaches the invisible hit area
        // of the button beneath.
        UiBuilder.AddImage(enabledLook, Rounded("buy_enabled", Color.White, 0.3f, new Color(1f, 0.92f, 0.6f), 0.04f), AccentColor).RaycastTarget = false;
        var disabledLook = UiBuilder.Stretched(buyRect, "ImageDisabled");
        UiBuilder.AddImage(disabledLook, Rounded("buy_disabled", Color.White, 0.3f), DisabledColor).RaycastTarget = false;
        var buyLabel = UiBuilder.AddLabel(UiBuilder.Stretched(buyRect, "Label"), string.Empty, 60f, Color.White);
        buyLabel.Bold = true;
        buyLabel.InlineSprites = InlineSprites;
        buy.m_Text = buyLabel;
        // The centre is 10 inside the corner and half the size is 28, so the badge stands 18 past
        // the button's edges.
        var badge = UiBuilder.Place(buyRect, "Badge", UiBuilder.TopRight, new Vector2(-10f, -10f), new Vector2(56f, 56f), UiBuilder.Center);
        UiBuilder.AddImage(badge, Round("badge", BadgeColor, glyph: "!"), Color.White).RaycastTarget = false;
        AddBob(badge);

        panel.buyButton = buy;
        panel.buyButtonImageEnabled = enabledLook.GameObject;
        panel.buyButtonImageDisabled = disabledLook.GameObject;
        panel.buyNotificationIcon = badge.GameObject;
        panel.buyButtonText = buyLabel;

        var selectRect = UiBuilder.Create(area, "SelectButton", UiBuilder.Center, Vector2.Zero, new Vector2(560f, 130f));
        var select = UiBuilder.AddButton<ButtonTMP>(selectRect, "SELECT", Rounded("select_button", Color.White, 0.3f), SelectColor, 60f);
        // Here AddButton made the label from the given text, so it is looked up by name and may be
        // null.
        select.m_Text = selectRect.Find("Label")?.GameObject.GetComponent<TextLabel>();
        if (select.m_Text is not null)
        {
            select.m_Text.Bold = true;
        }

        panel.selectButton = selectRect.GameObject;

        var noteRect = UiBuilder.Stretched(area, "UnlockNote");
        panel.unlockRequirementNote = UiBuilder.AddLabel(noteRect, CharacterStatsPanel.NotAvailableText, 52f, new Color(1f, 1f, 1f, 0.85f));

        // All three alternatives start hidden. The two looks inside the buy button stay active,
        // with the disabled one drawn over the enabled one until the panel's references are used
        // to switch them.
        buyRect.GameObject.SetActive(false);
        selectRect.GameObject.SetActive(false);
        noteRect.GameObject.SetActive(false);
    }

    private static void BuildCharacterButton(GameObject root)
    {
        // The cast relies on the root having a RectTransform, which the template's last argument
        // supplies.
        var rect = (RectTransform)root.Transform;
        rect.SizeDelta = ButtonSize;
        var button = root.AddComponent<CharacterButton>();
        var border = UiBuilder.AddImage(rect, Rounded("character_button", Color.White, 0.22f, new Color(1f, 1f, 1f, 0.25f), 0.03f), CardColor);
        var press = root.AddComponent<Button>();
        // The press feedback acts on the card image, the same one kept as border; the images
        // layered above it turn raycasts off so that it receives the taps.
        press.TargetGraphic = border;
        button.border = border;
        button.button = press;

        var icon = UiBuilder.Stretched(rect, "Icon", 20f, 20f, 20f, 20f);
        button.icon = UiBuilder.AddImage(icon);
        button.icon.PreserveAspect = true;
        button.icon.RaycastTarget = false;

        // Drawn over the icon to dim it. Unlike the marks below, it is left active, so a new
        // button looks locked until lockedIcon is switched off.
        var locked = UiBuilder.Stretched(rect, "Locked");
        UiBuilder.AddImage(locked, Rounded("locked_shade", Color.White, 0.22f), new Color(0f, 0f, 0f, 0.55f)).RaycastTarget = false;
        var lockIcon = UiBuilder.Create(locked, "LockIcon", UiBuilder.Center, Vector2.Zero, new Vector2(84f, 84f));
        UiBuilder.AddImage(lockIcon, new Sprite("lock") { Shape = SpriteShape.None, Icon = SpriteIcon.Lock, IconColor = Color.White }).RaycastTarget = false;
        button.lockedIcon = locked.GameObject;

        // Negative insets push the frame 8 beyond each side, 196 across for a 180 button. Frames
        // in neighbouring rows still have 8 of the 24 gap between them.
        var picked = UiBuilder.Stretched(rect, "BorderPicked", -8f, -8f, -8f, -8f);
        UiBuilder.AddImage(picked, Rounded("border_picked", Color.Clear, 0.24f, AccentColor, 0.05f)).RaycastTarget = false;
        button.borderPicked = picked.GameObject.GetComponent<Image>();
        picked.GameObject.SetActive(false);

        // Inside the corner: hanging out, it met the badge of the button in the row below.
        var chosen = UiBuilder.Place(rect, "BorderChosen", UiBuilder.BottomRight, new Vector2(-26f, 26f), new Vector2(60f, 60f), UiBuilder.Center);
        UiBuilder.AddImage(chosen, Round("chosen", SelectColor, SpriteIcon.Check)).RaycastTarget = false;
        button.borderChosen = chosen.GameObject.GetComponent<Image>();
        chosen.GameObject.SetActive(false);

        // Centred 6 inside the corner with a radius of 28, the badge reaches 22 above the button,
        // almost the whole 24 gap between rows.
        var badge = UiBuilder.Place(rect, "Notification", UiBuilder.TopRight, new Vector2(-6f, -6f), new Vector2(56f, 56f), UiBuilder.Center);
        UiBuilder.AddImage(badge, Round("badge", BadgeColor, glyph: "!"), Color.White).RaycastTarget = false;
        AddBob(badge);
        button.notificationRoot = badge.GameObject;
        badge.GameObject.SetActive(false);

        button.animator = root.AddComponent<Animator>();
        // The controller is built for this button alone, since its samplers write to this rect's
        // scale.
        button.animator.Controller = PickPulse(rect);
    }

    /// <summary>"selected" grows the button a little and lets it breathe; clearing it eases it back.</summary>
    private static AnimatorController PickPulse(RectTransform rect)
    {
        const float settle = 0.15f;
        const float breath = 1.4f;
        // The scale at the moment a state is entered. Both states share it: each OnEnter stores
        // the current size, so a change of selection halfway through continues from there instead
        // of jumping.
        var from = 1f;
        var controller = new AnimatorController("CharacterButton").AddParameter(CharacterButton.SelectedParameter, AnimatorParameterType.Bool);
        var layer = controller.AddLayer("Base");
        layer.AddState(new AnimatorState("Normal", new AnimationClip("CharacterButton_normal", settle).WithSampler(t =>
        {
            // Runs from the stored size to 1 in 0.15 s; from 1.08, half that time gives 1.02.
            var s = Mathf.Lerp(from, 1f, EaseOut(t / settle));
            rect.LocalScale = new Vector3(s, s, 1f);
        }))
        {
            OnEnter = _ => from = rect.LocalScale.X,
        });
        layer.AddState(new AnimatorState("Selected", new AnimationClip("CharacterButton_selected", breath, loop: true).WithSampler(t =>
        {
            // The clip lasts longer than the growth, so the fraction is capped at 1 and the size
            // holds at 1.08 after 0.15 s.
            var grow = Mathf.Lerp(from, 1.08f, EaseOut(Math.Min(1f, t / settle)));
            // Adds a sine of 0.02 either way: a quarter through the breath, at 0.35 s, the scale
            // is 1.08 + 0.02 = 1.10, and at three quarters it is 1.06.
            var s = grow + 0.02f * MathF.Sin(t / breath * MathF.PI * 2f);
            rect.LocalScale = new Vector3(s, s, 1f);
        }))
        {
            OnEnter = _ => from = rect.LocalScale.X,
        });
        layer.AddTransition(new AnimatorTransition("Normal", "Selected", new AnimatorCondition(CharacterButton.SelectedParameter, AnimatorConditionMode.If)));
        // Tests the same parameter for the opposite value, so for either value only one of the two
        // transitions can fire.
        layer.AddTransition(new AnimatorTransition("Selected", "Normal", new AnimatorCondition(CharacterButton.SelectedParameter, AnimatorConditionMode.IfNot)));
        return controller;
    }

    /// <summary>A badge bobs gently while shown: one looping state, restarted whenever the badge shows.</summary>
    private static void AddBob(RectTransform badge)
    {
        const float period = 1.2f;
        var controller = new AnimatorController("Badge");
        controller.AddLayer("Base").AddState(new AnimatorState("Bob", new AnimationClip("Badge_bob", period, loop: true).WithSampler(t =>
        {
            // The negative half of the sine is cut off, so the badge swells to 1.12 at 0.3 s, is
            // back to 1 at 0.6 s and rests for the other half. Both ends of the loop are at 1,
            // which hides the seam.
            var s = 1f + 0.12f * MathF.Max(0f, MathF.Sin(t / period * MathF.PI * 2f));
            badge.LocalScale = new Vector3(s, s, 1f);
        })));
        var animator = badge.GameObject.AddComponent<Animator>();
        // Keeps the badge moving when the game's time scale is zero.
        animator.UseUnscaledTime = true;
        animator.Controller = controller;
    }

    private static RectTransform DialogRoot(RectTransform parent, string name, out RectTransform card)
    {
        var root = UiBuilder.Stretched(parent, name);
        // Placed on the root, so its alpha fades the dimmed screen and the card together.
        var group = root.GameObject.AddComponent<CanvasGroup>();
        UiBuilder.AddImage(root, null, new Color(0f, 0f, 0f, 0.6f));
        card = UiBuilder.Create(root, "Card", UiBuilder.Center, Vector2.Zero, new Vector2(900f, 620f));
        UiBuilder.AddImage(card, Rounded("dialog_card", Color.White, 0.12f, new Color(1f, 1f, 1f, 0.3f), 0.01f), CardColor);

        const float length = 0.25f;
        // A lambda cannot capture an out parameter, so the sampler uses this local copy.
        var popped = card;
        var player = root.GameObject.AddComponent<ClipPlayer>();
        player.AddClip(new AnimationClip(PurchaseDialog.ShowClip, length).WithSampler(t =>
        {
            var k = Mathf.Clamp01(t / length);
            group.Alpha = EaseOut(k);
            // The card grows from 0.85 and overshoots a little before settling at 1: halfway
            // EaseOutBack gives about 1.088, so the scale is about 1.013 while alpha is 0.75.
            var s = 0.85f + 0.15f * EaseOutBack(k);
            popped.LocalScale = new Vector3(s, s, 1f);
        }));
        return root;
    }

    private static TextLabel DialogText(RectTransform card)
    {
        // The bottom inset of 200 clears the buttons, which take up 70 to 190 above the card's
        // edge.
        var rect = UiBuilder.Stretched(card, "Text", 60f, 200f, 60f, 60f);
        var label = UiBuilder.AddLabel(rect, string.Empty, 56f);
        // Lets the text show the coin by its index, as the price label does.
        label.InlineSprites = InlineSprites;
        return label;
    }

    private static ButtonTMP DialogButton(RectTransform card, string name, string text, Color color, Vector2 position)
    {
        var rect = UiBuilder.Place(card, name, UiBuilder.Bottom, position, new Vector2(320f, 120f), UiBuilder.Bottom);
        var button = UiBuilder.AddButton<ButtonTMP>(rect, text, Rounded(name, Color.White, 0.3f), color, 54f);
        // Null if the button has no child of that name; the button is returned all the same, so
        // users of m_Text must allow for it.
        button.m_Text = rect.Find("Label")?.GameObject.GetComponent<TextLabel>();
        if (button.m_Text is not null)
        {
            button.m_Text.Bold = true;
        }

        return button;
    }

    /// <summary>
    /// Quadratic, so gentler than the cubic MenuStyle.EaseOut: 0.5 gives 0.75 here and 0.875 there.
    /// </summary>
    private static float EaseOut(float t)
    {
        t = Mathf.Clamp01(t);
        return 1f - (1f - t) * (1f - t);
    }

    private static float EaseOutBack(float t)
    {
        const float c1 = 1.70158f;
        // One more than c1, so that the curve starts at exactly 0: at the start t is -1 and the
        // sum is 1 - c3 + c1.
        const float c3 = c1 + 1f;
        // Shifts the clamped input to -1..0, where both power terms vanish at the end and leave
        // exactly 1. On the way the curve peaks at about 1.1, near an input of 0.58.
        t = Mathf.Clamp01(t) - 1f;
        return 1f + c3 * t * t * t + c1 * t * t;
    }
}
