using OstrelVolley.Engine.Animation;
using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Mathematics;
using OstrelVolley.Engine.Resources;
using OstrelVolley.Engine.UI;

namespace OstrelVolley.Game.UI;

/// <summary>
/// The window templates, registered under the window folder, and the interface's shared pieces
/// (root canvas with the window manager, loading screen). Every window fades and scales in with
/// its start clip and fades out with its end clip.
/// </summary>
public static class GUIWindowTemplates
{
    public const float StartClipLength = 0.3f;
    public const float EndClipLength = 0.2f;

    /// <summary>The layout's design size: a portrait phone.</summary>
    public static readonly Vector2 ReferenceResolution = new(1080f, 1920f);

    public static readonly Color MenuBackground = new(0.11f, 0.42f, 0.62f);
    public static readonly Color AccentColor = new(1f, 0.72f, 0.18f);
    public static readonly Color PanelColor = new(0.06f, 0.2f, 0.32f, 1f);

    public static ObjectTemplate MainMenu { get; } = WindowTemplate(nameof(GUIWindowMainMenu), BuildMainMenu);

    public static ObjectTemplate HUD { get; } = WindowTemplate(nameof(GUIWindowHUD), BuildHud);

    public static void Register()
    {
        PackagedResources.Register(GUIManager._UiPanelResourcesPath + MainMenu.Name, MainMenu);
        PackagedResources.Register(GUIManager._UiPanelResourcesPath + HUD.Name, HUD);
        LevelSelectTemplate.Register();
        MenuDialogTemplates.Register();
    }

    /// <summary>A window template: its root is a rect transform that fills the canvas.</summary>
    public static ObjectTemplate WindowTemplate(string name, Action<GameObject> build) =>
        new(name, root =>
        {
            ((RectTransform)root.Transform).Stretch();
            build(root);
        }, static () => new RectTransform());

    /// <summary>Start and end clips named after the window class, fading the window's canvas group.</summary>
    public static ClipPlayer AddWindowClips(GameObject root, string className)
    {
        var group = root.GetComponent<CanvasGroup>() ?? root.AddComponent<CanvasGroup>();
        var rect = (RectTransform)root.Transform;
        var player = root.AddComponent<ClipPlayer>();
        player.AddClip(new AnimationClip(className + GUIWindowBase.StartClipSuffix, StartClipLength).WithSampler(t =>
        {
            var k = Mathf.Clamp01(t / StartClipLength);
            group.Alpha = k;
            var scale = 0.94f + 0.06f * k;
            rect.LocalScale = new Vector3(scale, scale, 1f);
        }));
        player.AddClip(new AnimationClip(className + GUIWindowBase.EndClipSuffix, EndClipLength).WithSampler(t =>
        {
            group.Alpha = 1f - Mathf.Clamp01(t / EndClipLength);
        }));
        return player;
    }

    /// <summary>The interface root: a canvas carrying the window manager, with the loading screen on top.</summary>
    public static GUIManager CreateInterfaceRoot(string name = "UIRoot")
    {
        var canvas = UiBuilder.CreateCanvas(name, ReferenceResolution);

        // Every window shape gets at least the portrait design's room; wider or taller windows get more.
        canvas.ScaleMode = CanvasScaleMode.Expand;
        var loading = CreateLoadingScreen(canvas.RectTransform);
        var manager = canvas.GameObject.AddComponent<GUIManager>();
        manager.rootCanvas = canvas;
        manager.loadingScreen = loading;
        MenuDialogTemplates.AddStartupDialogs(manager);
        ShopPanelBuilder.BuildPurchaseDialog(manager);
        SaveNoticeBanner.Create(canvas.RectTransform);
        return manager;
    }

    /// <summary>A full-screen cover with a label; it fades out over a third of a second.</summary>
    public static LoadingScreen CreateLoadingScreen(RectTransform parent)
    {
        var rect = UiBuilder.Stretched(parent, "LoadingScreen");
        UiBuilder.AddImage(rect, null, MenuBackground);
        var label = UiBuilder.Create(rect, "Label", UiBuilder.Center, Vector2.Zero, new Vector2(800f, 160f));
        UiBuilder.AddLabel(label, "Loading...", 72f);
        var screen = rect.GameObject.AddComponent<LoadingScreen>();
        screen.group = rect.GameObject.AddComponent<CanvasGroup>();
        screen.hideAlphaCurve = Engine.Curves.AnimationCurve.Linear(0f, 1f, 0.3f, 0f);
        return screen;
    }

    private static void BuildMainMenu(GameObject root) => MainMenuTemplate.Build(root);

    private static void BuildHud(GameObject root)
    {
        var rect = (RectTransform)root.Transform;
        AddWindowClips(root, nameof(GUIWindowHUD));
        var window = root.AddComponent<GUIWindowHUD>();
        window.MainRect = rect;

        // The top bar hangs below a notch.
        var topBar = UiBuilder.Create(rect, "TopBar", UiBuilder.TopLeft, UiBuilder.TopRight, Vector2.Zero, new Vector2(0f, 180f), UiBuilder.Top);
        window.RectTransformsToAlignToTopOfSafeArea.Add(topBar);

        var backRect = UiBuilder.Place(topBar, "BackButton", UiBuilder.Left, new Vector2(40f, 0f), new Vector2(140f, 140f), UiBuilder.Left);
        var sprite = RoundedSprite("hud_back", PanelColor);
        sprite.Icon = SpriteIcon.Back;
        window.backButton = UiBuilder.AddButton(backRect, null, sprite, Color.White);
        window._backButtons = new Button?[] { window.backButton };

        HudTemplate.AddPanels(window, rect, topBar);
    }

    private static Sprite RoundedSprite(string name, Color fill) => new(name)
    {
        Shape = SpriteShape.RoundedRect,
        FillColor = fill,
        CornerRadius = 0.3f,
    };
}
