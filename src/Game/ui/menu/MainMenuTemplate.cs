using OstrelVolley.Engine.Animation;
using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Mathematics;
using OstrelVolley.Engine.UI;

namespace OstrelVolley.Game.UI;

/// <summary>
/// Layout of the main menu window on the 1080x1920 portrait canvas: top bar, bottom bar of
/// tabs, and the sub-panels between them (settings over the whole screen). The window's clips
/// slide the bars in and out and let the home panel's play button breathe while idle.
/// </summary>
/// <remarks>
/// The character shop fills the stats panel root "StatsPanel" (opened by the "Characters" tab)
/// and draws its preview on the home panel in <c>CharacterPreviewSlot</c>; the online
/// leaderboard fills "LeaderboardPanel" (opened by the "Ranking" tab).
/// </remarks>
public static class MainMenuTemplate
{
    public const float TopBarHeight = 220f;
    public const float BottomBarHeight = 240f;
    public const float StartClipLength = 0.35f;
    public const float IdleClipLength = 2.4f;
    public const float EndClipLength = 0.25f;

    private const string ClassName = nameof(GUIWindowMainMenu);

    public static void Build(GameObject root)
    {
        var rect = (RectTransform)root.Transform;
        var window = root.AddComponent<GUIWindowMainMenu>();
        window.MainRect = rect;

        window.menuBackground = UiBuilder.AddImage(UiBuilder.Stretched(rect, "Background"), null, MenuStyle.Background);
        var panels = UiBuilder.Stretched(rect, "Panels", 0f, BottomBarHeight, 0f, TopBarHeight);

        // The preview's camera paints the whole panel area behind the home panel.
        window.characterPreviewSlot = UiBuilder.Stretched(panels, "CharacterPreviewSlot");
        var home = BuildHomePanel(panels, window);
        window.characterSubPanel = home.GameObject;

        var levelSelect = LevelSelectTemplate.BuildPanel(panels);
        levelSelect.backButton?.OnClick.AddListener(window.OnLevelSelectBackButtonPressed);
        window.levelSelectSubPanel = levelSelect;

        window.bottomBarStatsPanel = BuildShopPanel(panels, window.characterPreviewSlot).GameObject;
        window.leaderboardsSubPanel = BuildLeaderboardPanel(panels).GameObject;

        var topBar = BuildTopBar(rect, window);
        var bottomBar = BuildBottomBar(rect, window);
        window.RectTransformsToAlignToTopOfSafeArea.Add(topBar);

        var settings = BuildSettingsPanel(rect, window, out var settingsBack, out var controlsBack);
        window.settingsSubPanel = settings.GameObject;

        // The device back key leaves the settings first, else the level select.
        // The last one showing is the one back presses: the controls help over the settings first.
        window._backButtons = new Button?[] { levelSelect.backButton, settingsBack, controlsBack };

        // Everything starts hidden; the window opens its first panel before its first frame.
        foreach (var panel in new[] { home.GameObject, levelSelect.GameObject, window.bottomBarStatsPanel, window.leaderboardsSubPanel, settings.GameObject })
        {
            panel.SetActive(false);
        }

        // Last, so it is drawn over everything of the menu.
        window.quitDialog = MenuDialogTemplates.BuildQuit(rect);

        AddWindowClips(root, topBar, bottomBar, home.Transform.Find("PlayButton") as RectTransform);
    }

    /// <summary>The character shop in its root, with the preview it shares with the home panel's slot.</summary>
    public static RectTransform BuildShopPanel(RectTransform parent, RectTransform? homePreviewArea)
    {
        var rect = UiBuilder.Stretched(parent, "StatsPanel");

        // Below the preview's area the shop stands on the menu's backdrop.
        var backdrop = UiBuilder.Create(rect, "Backdrop", UiBuilder.BottomLeft, UiBuilder.BottomRight, Vector2.Zero, new Vector2(0f, ShopPanelBuilder.PreviewBottom), UiBuilder.Bottom);
        UiBuilder.AddImage(backdrop, null, MenuStyle.Background);
        ShopPanelBuilder.Build(rect, homePreviewArea);
        var layout = rect.GameObject.AddComponent<ShopPanelLayout>();
        layout.backdrop = backdrop;
        layout.previewArea = rect.Find("PreviewArea") as RectTransform;
        layout.contentHeight = ShopPanelBuilder.PreviewBottom;
        foreach (var name in new[] { "DisplayName", "StatsCard", "Actions", "ButtonGrid" })
        {
            if (rect.Find(name) is RectTransform part)
            {
                layout.content.Add(part);
            }
        }

        MenuStyle.AddShowClip(rect, "StatsPanel_show");
        return rect;
    }

    /// <summary>The online leaderboard, built into its root; showing the root starts its downloads.</summary>
    public static RectTransform BuildLeaderboardPanel(RectTransform parent)
    {
        var rect = UiBuilder.Stretched(parent, "LeaderboardPanel");
        LeaderboardTemplates.BuildInto(rect);
        MenuStyle.AddShowClip(rect, "LeaderboardPanel_show");
        return rect;
    }

    private static RectTransform BuildHomePanel(RectTransform parent, GUIWindowMainMenu window)
    {
        var rect = UiBuilder.Stretched(parent, "HomePanel");
        var play = MenuStyle.TextButton(rect, "PlayButton", "PLAY", UiBuilder.Bottom, new Vector2(0f, 80f), new Vector2(640f, 200f), MenuStyle.Accent, 90f);
        play.OnClick.AddListener(window.OnCharacterPlayButtonPressed);
        MenuStyle.AddShowClip(rect, "HomePanel_show");
        return rect;
    }

    private static RectTransform BuildTopBar(RectTransform parent, GUIWindowMainMenu window)
    {
        var bar = UiBuilder.Create(parent, "TopBar", UiBuilder.TopLeft, UiBuilder.TopRight, Vector2.Zero, new Vector2(0f, TopBarHeight), UiBuilder.Top);
        UiBuilder.AddImage(bar, null, MenuStyle.Panel);
        window.topBar = bar.GameObject;

        window.userName = MenuStyle.Label(bar, "UserName", string.Empty, 56f, UiBuilder.TopLeft, new Vector2(50f, -40f), new Vector2(560f, 76f), TextAlignment.Left);
        window.userName.Bold = true;
        window.score = MenuStyle.Label(bar, "Score", GUIWindowMainMenu.FormatScore(0), 42f, UiBuilder.TopLeft, new Vector2(50f, -125f), new Vector2(560f, 60f), TextAlignment.Left, MenuStyle.MutedText);

        var coinIcon = UiBuilder.Create(bar, "CoinIcon", UiBuilder.Right, new Vector2(-420f, 0f), new Vector2(84f, 84f));
        UiBuilder.AddImage(coinIcon, MenuStyle.Icon("coin", SpriteIcon.Coin, MenuStyle.Coin)).RaycastTarget = false;
        var coins = MenuStyle.Label(bar, "Coins", "0", 56f, UiBuilder.Right, new Vector2(-200f, 0f), new Vector2(220f, 80f), TextAlignment.Left);
        coins.Bold = true;
        window.coins = coins;

        window.settingsButton = MenuStyle.IconButton(bar, "SettingsButton", SpriteIcon.Settings, UiBuilder.Right, new Vector2(-40f, 0f), new Vector2(140f, 140f), MenuStyle.Secondary);
        window.settingsButton.OnClick.AddListener(window.OnSettingsButtonPressed);
        return bar;
    }

    private static RectTransform BuildBottomBar(RectTransform parent, GUIWindowMainMenu window)
    {
        var bar = UiBuilder.Create(parent, "BottomBar", UiBuilder.BottomLeft, UiBuilder.BottomRight, Vector2.Zero, new Vector2(0f, BottomBarHeight), UiBuilder.Bottom);
        UiBuilder.AddImage(bar, null, MenuStyle.Panel);
        window.bottomBar = bar.GameObject;
        var group = bar.GameObject.AddComponent<ToggleGroup>();
        window.bottomBarButtonsToggleGroup = group;

        window.homeButton = Tab(bar, "HomeButton", "Home", SpriteIcon.Home, 1f / 6f, group, true);
        window.homeButton.toggle!.OnValueChanged.AddListener(window.HomeButtonToggle);
        window.characterSelectButton = Tab(bar, "CharacterSelectButton", "Characters", SpriteIcon.Person, 0.5f, group, false);
        window.characterSelectButton.toggle!.OnValueChanged.AddListener(window.CharacterSelectToggle);
        window.leaderboardButton = Tab(bar, "LeaderboardButton", "Ranking", SpriteIcon.Trophy, 5f / 6f, group, false);
        window.leaderboardButton.toggle!.OnValueChanged.AddListener(window.LeaderboardButtonToggle);

        // Characters are the only goods, and the character tab sells them: the store tab stays hidden.
        window.storeButton = Tab(bar, "StoreButton", "Store", SpriteIcon.Shop, 0.5f, group, false);
        window.storeButton.GameObject.SetActive(false);
        return bar;
    }

    private static BottomBarButton Tab(RectTransform bar, string name, string caption, SpriteIcon icon, float x, ToggleGroup group, bool isOn)
    {
        var rect = UiBuilder.Create(bar, name, new Vector2(x, 0.5f), new Vector2(x, 0.5f), new Vector2(0f, 5f), new Vector2(300f, 210f));
        var toggle = UiBuilder.AddToggle(rect, group, isOn, MenuStyle.Rounded(name + "_bg", new Color(1f, 1f, 1f, 0.04f), 0.25f), MenuStyle.Rounded(name + "_on", new Color(1f, 0.72f, 0.18f, 0.28f), 0.25f));

        // The highlight follows the tab's animation rather than the toggle: the level select
        // lets every tab animate off while the home toggle stays on.
        var highlight = toggle.Graphic!;
        toggle.Graphic = null;

        // The toggle faded the check out of a tab built off; the animation alone shows it now.
        highlight.CrossFadeAlpha(1f, 0f, true);

        var iconRect = UiBuilder.Create(rect, "Icon", UiBuilder.Center, new Vector2(0f, 24f), new Vector2(110f, 110f));
        UiBuilder.AddImage(iconRect, MenuStyle.Icon(name + "_icon", icon, Color.White)).RaycastTarget = false;
        MenuStyle.Label(rect, "Caption", caption, 36f, UiBuilder.Center, new Vector2(0f, -66f), new Vector2(290f, 56f));

        var badge = UiBuilder.Create(rect, "Notification", UiBuilder.Center, new Vector2(90f, 72f), new Vector2(64f, 64f));
        var badgeSprite = new Sprite(name + "_badge") { Shape = SpriteShape.Circle, FillColor = MenuStyle.Badge, Glyph = "!", GlyphColor = Color.White };
        UiBuilder.AddImage(badge, badgeSprite).RaycastTarget = false;
        badge.GameObject.SetActive(false);

        var tab = rect.GameObject.AddComponent<BottomBarButton>();
        tab.toggle = toggle;
        tab.notificationRoot = badge.GameObject;
        var animator = rect.GameObject.AddComponent<Animator>();
        animator.UseUnscaledTime = true;
        animator.Controller = TabController(name, iconRect, highlight);
        tab.animator = animator;
        toggle.OnValueChanged.AddListener(tab.Animate);
        return tab;
    }

    /// <summary>"On" lifts and enlarges the tab's icon and lights it up; "Off" lets it down again.</summary>
    private static AnimatorController TabController(string name, RectTransform icon, Graphic highlight)
    {
        const float length = 0.18f;

        void Pose(float k)
        {
            highlight.Color = new Color(1f, 1f, 1f, k);
            // Lifted and enlarged, the icon still ends a little inside the highlight's top edge.
            icon.LocalPosition = new Vector3(0f, 12f * k, 0f);
            var scale = 1f + 0.18f * k;
            icon.LocalScale = new Vector3(scale, scale, 1f);
        }

        var off = new AnimationClip(name + "_off", length).WithSampler(t => Pose(1f - MenuStyle.EaseOut(t / length)));
        var on = new AnimationClip(name + "_on", length).WithSampler(t => Pose(MenuStyle.EaseOut(t / length)));
        var rest = new AnimationClip(name + "_rest", 0f).WithSampler(_ => Pose(0f));
        var isOn = new AnimatorCondition(BottomBarButton.OnParameter, AnimatorConditionMode.If);
        var controller = new AnimatorController(name);
        controller.AddParameter(BottomBarButton.OnParameter, AnimatorParameterType.Bool);
        controller.AddLayer("Base")
            .AddState(new AnimatorState("Rest", rest))
            .AddState(new AnimatorState("Off", off))
            .AddState(new AnimatorState("On", on))
            .AddTransition(new AnimatorTransition("Rest", "On", isOn))
            .AddTransition(new AnimatorTransition("Off", "On", isOn))
            .AddTransition(new AnimatorTransition("On", "Off", new AnimatorCondition(BottomBarButton.OnParameter, AnimatorConditionMode.IfNot)));
        return controller;
    }

    private static RectTransform BuildSettingsPanel(RectTransform parent, GUIWindowMainMenu window, out Button back, out Button controlsBack)
    {
        var rect = UiBuilder.Stretched(parent, "SettingsPanel");
        UiBuilder.AddImage(rect, null, MenuStyle.Background);
        var settings = rect.GameObject.AddComponent<SettingsPanel>();

        var title = MenuStyle.Label(rect, "Title", "Settings", 88f, UiBuilder.Top, new Vector2(0f, -110f), new Vector2(600f, 130f));
        title.Bold = true;

        // A hidden button over the title: a series of quick presses unlocks the developer console.
        var unlock = UiBuilder.Create(rect, "DebugConsoleUnlockButton", UiBuilder.Top, new Vector2(0f, -110f), new Vector2(600f, 130f));
        var unlockButton = UiBuilder.AddButton(unlock, null, null, Color.Clear);
        unlockButton.Transition = TransitionMode.None;
        unlockButton.OnClick.AddListener(settings.OnDebugConsoleUnlock);

        back = MenuStyle.IconButton(rect, "BackButton", SpriteIcon.Back, UiBuilder.TopLeft, new Vector2(60f, -70f), new Vector2(150f, 150f), MenuStyle.Panel);
        back.OnClick.AddListener(window.OnSettingsBackButtonPressed);

        settings.soundVolumeSlider = SliderRow(rect, "SoundRow", "Sound effects", SpriteIcon.Sound, -380f);
        settings.soundVolumeSlider.OnValueChanged.AddListener(settings.OnSoundSliderChanged);
        settings.musicVolumeSlider = SliderRow(rect, "MusicRow", "Music", SpriteIcon.Music, -600f);
        settings.musicVolumeSlider.OnValueChanged.AddListener(settings.OnMusicSliderChanged);

        var reminders = UiBuilder.Create(rect, "RemindersRow", UiBuilder.Top, new Vector2(0f, -820f), new Vector2(900f, 130f));
        RowCaption(reminders, "Reminders", SpriteIcon.Bell);
        var toggleRect = UiBuilder.Create(reminders, "Toggle", UiBuilder.Right, Vector2.Zero, new Vector2(180f, 100f));
        settings.pushNotifToggle = UiBuilder.AddToggle(toggleRect, null, false, MenuStyle.Rounded("toggle_bg", MenuStyle.Panel, 0.5f), MenuStyle.Rounded("toggle_on", MenuStyle.Accent, 0.5f));
        if (settings.pushNotifToggle.Graphic is { } check)
        {
            check.Color = Color.White;
        }

        settings.pushNotifToggle.OnValueChanged.AddListener(settings.OnPushNotifToggle);
        var knobRect = UiBuilder.Create(toggleRect, "Knob", UiBuilder.Left, Vector2.Zero, new Vector2(84f, 84f));
        UiBuilder.AddImage(knobRect, new Sprite("toggle_knob") { Shape = SpriteShape.Circle, FillColor = Color.White }).RaycastTarget = false;
        var knob = toggleRect.GameObject.AddComponent<SwitchKnob>();
        knob.toggle = settings.pushNotifToggle;
        knob.knob = knobRect;

        var controlsRow = UiBuilder.Create(rect, "ControlsRow", UiBuilder.Top, new Vector2(0f, -980f), new Vector2(900f, 130f));
        RowCaption(controlsRow, "Controls", SpriteIcon.Hand);
        // Ends on the row's right edge, where the reminders switch ends.
        var showControls = MenuStyle.TextButton(controlsRow, "ShowButton", "Show", UiBuilder.Right, Vector2.Zero, new Vector2(200f, 100f), MenuStyle.Accent, 50f);

        MenuStyle.TextButton(rect, "TermsButton", "Terms of Service", UiBuilder.Top, new Vector2(0f, -1140f), new Vector2(760f, 130f), MenuStyle.Secondary, 50f)
            .OnClick.AddListener(settings.OnTOSButton);
        MenuStyle.TextButton(rect, "PrivacyButton", "Privacy Policy", UiBuilder.Top, new Vector2(0f, -1290f), new Vector2(760f, 130f), MenuStyle.Secondary, 50f)
            .OnClick.AddListener(settings.OnPrivacyPolicyButton);
        MenuStyle.TextButton(rect, "CompanyButton", "Visit our website", UiBuilder.Top, new Vector2(0f, -1440f), new Vector2(760f, 130f), MenuStyle.Secondary, 50f)
            .OnClick.AddListener(settings.OnCompanyButton);

        var controls = BuildControlsHelp(rect, out controlsBack);
        settings.controlsPanel = controls.GameObject;
        showControls.OnClick.AddListener(settings.ShowControls);
        controlsBack.OnClick.AddListener(settings.HideControls);

        MenuStyle.AddShowClip(rect, "SettingsPanel_show");
        return rect;
    }

    /// <summary>How to play with each kind of input, over the settings; back closes it.</summary>
    private static RectTransform BuildControlsHelp(RectTransform parent, out Button back)
    {
        var rect = UiBuilder.Stretched(parent, "ControlsPanel");
        UiBuilder.AddImage(rect, null, MenuStyle.Background);
        MenuStyle.Label(rect, "Title", "Controls", 88f, UiBuilder.Top, new Vector2(0f, -110f), new Vector2(600f, 130f)).Bold = true;
        back = MenuStyle.IconButton(rect, "BackButton", SpriteIcon.Back, UiBuilder.TopLeft, new Vector2(60f, -70f), new Vector2(150f, 150f), MenuStyle.Panel);

        var y = -280f;
        foreach (var (heading, lines) in ControlsHelp.Sections)
        {
            var head = MenuStyle.Label(rect, heading + "Heading", heading, 56f, UiBuilder.Top, new Vector2(0f, y), new Vector2(960f, 80f), TextAlignment.Left, MenuStyle.Accent);
            head.Bold = true;
            y -= 80f;
            foreach (var (what, how) in lines)
            {
                // The descriptions get the wider column: the longest fits at the common size.
                MenuStyle.Label(rect, heading + what, what, 40f, UiBuilder.Top, new Vector2(-320f, y), new Vector2(320f, 70f), TextAlignment.Left);
                // One line each: a longer description shrinks rather than wrapping into the next row.
                var howLabel = MenuStyle.Label(rect, heading + what + "How", how, 40f, UiBuilder.Top, new Vector2(170f, y), new Vector2(640f, 70f), TextAlignment.Left);
                howLabel.WordWrap = false;
                howLabel.AutoSize = true;
                howLabel.MinFontSize = 24f;
                howLabel.MaxFontSize = 40f;
                y -= 70f;
            }

            y -= 30f;
        }

        rect.GameObject.SetActive(false);
        return rect;
    }

    private static Slider SliderRow(RectTransform parent, string name, string caption, SpriteIcon icon, float y)
    {
        var row = UiBuilder.Create(parent, name, UiBuilder.Top, new Vector2(0f, y), new Vector2(900f, 180f));
        RowCaption(row, caption, icon, top: true);
        var sliderRect = UiBuilder.Create(row, "Slider", UiBuilder.Bottom, new Vector2(0f, 20f), new Vector2(880f, 60f));
        // The lowest step is the mixer's floor of -80 dB: 20·log10(0.0001).
        var slider = UiBuilder.AddSlider(sliderRect, 0.0001f, 1f, 1f);
        MenuStyle.StyleSlider(slider);
        return slider;
    }

    private static void RowCaption(RectTransform row, string caption, SpriteIcon icon, bool top = false)
    {
        var anchor = top ? UiBuilder.TopLeft : UiBuilder.Left;
        var iconRect = UiBuilder.Create(row, "Icon", anchor, new Vector2(0f, top ? -10f : 0f), new Vector2(80f, 80f));
        UiBuilder.AddImage(iconRect, MenuStyle.Icon(caption + "_icon", icon, Color.White)).RaycastTarget = false;
        MenuStyle.Label(row, "Caption", caption, 52f, anchor, new Vector2(110f, top ? -10f : 0f), new Vector2(600f, 80f), TextAlignment.Left);
    }

    /// <summary>Start: fade in with the bars sliding in from the edges. Idle: the play button breathes. End: the reverse of the start.</summary>
    private static void AddWindowClips(GameObject root, RectTransform topBar, RectTransform bottomBar, RectTransform? playButton)
    {
        var group = root.GetComponent<CanvasGroup>() ?? root.AddComponent<CanvasGroup>();
        var player = root.AddComponent<ClipPlayer>();

        void Bars(float k)
        {
            group.Alpha = k;
            topBar.LocalPosition = new Vector3(0f, TopBarHeight * (1f - k), 0f);
            bottomBar.LocalPosition = new Vector3(0f, -BottomBarHeight * (1f - k), 0f);
        }

        player.AddClip(new AnimationClip(ClassName + GUIWindowBase.StartClipSuffix, StartClipLength)
            .WithSampler(t => Bars(MenuStyle.EaseOut(t / StartClipLength))));
        player.AddClip(new AnimationClip(ClassName + GUIWindowBase.IdleClipSuffix, IdleClipLength, loop: true).WithSampler(t =>
        {
            Bars(1f);
            if (playButton is not null)
            {
                var scale = 1f + 0.04f * MenuStyle.Pulse(t / IdleClipLength);
                playButton.LocalScale = new Vector3(scale, scale, 1f);
            }
        }));
        player.AddClip(new AnimationClip(ClassName + GUIWindowBase.EndClipSuffix, EndClipLength)
            .WithSampler(t => Bars(1f - MenuStyle.EaseOut(t / EndClipLength))));
    }
}
