using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Logging;
using OstrelVolley.Engine.Resources;
using OstrelVolley.Engine.Scenes;
using OstrelVolley.Engine.UI;
using OstrelVolley.Game.Framework;
using OstrelVolley.Game.Game;
using OstrelVolley.Game.Match;

namespace OstrelVolley.Game.UI;

/// <summary>
/// Owns the interface's root canvas and shows one full-screen window at a time. Windows are
/// found by the exact class of their window component among the templates under
/// "Prefabs/GUIWindows/", copied under the manager and given string arguments. Every way of
/// opening, queueing and closing below is a name the game already uses for one of the verbs of
/// <see cref="Windows"/>, the one window stack; the templates are kept by its catalogue.
/// </summary>
public class GUIManager : MonoSingleton<GUIManager>, IGameScreens
{
    /// <summary>A template's window class and its resource name under the window folder.</summary>
#pragma warning disable IDE1006 // the name the game's documents give it
    public readonly record struct Type2Name(Type type, string name);
#pragma warning restore IDE1006

    public static string _UiPanelResourcesPath = "Prefabs/GUIWindows/";

    public Canvas? rootCanvas;
    public LoadingScreen? loadingScreen;

    /// <summary>Kept above every window; the consent dialog's component.</summary>
    public Component? dataCollectionDialog;

    /// <summary>Kept above every window, topmost; the purchase dialog's component.</summary>
    public Component? purchaseCollectionDialog;

    private readonly KeyRouting keyRouting = new();
    private readonly WindowCatalogue catalogue = new();
    private RectTransform? canvasRectTransform;
    private ICurrentMatch? hookedMatchManager;
    private Action<Scene, LoadSceneMode>? onSceneLoaded;

    public GUIManager()
    {
        // The services the loader scene registered for this world; every window and dialog gets them from the stack.
        Windows = new WindowStack(this, catalogue) { KeepOnTop = MoveTopDialogsToEnd, Services = UiServices.OfWorld };
        Windows.Opened += window => World.Current.Service<StaticEvents>().OpenedNewWindow?.Invoke(window);
    }

    /// <summary>Raised after a window was copied from its template and activated.</summary>
    public static event Action<GUIWindowBase>? OpenedNewWindow
    {
        add => World.Current.Service<StaticEvents>().OpenedNewWindow += value;
        remove => World.Current.Service<StaticEvents>().OpenedNewWindow -= value;
    }

    /// <summary>Raised when a window's start animation time has passed.</summary>
    public static event Action? OnWindowLoadedEvent
    {
        add => World.Current.Service<StaticEvents>().OnWindowLoadedEvent += value;
        remove => World.Current.Service<StaticEvents>().OnWindowLoadedEvent -= value;
    }

    public static GUIWindowBase? GetCurrentGuiWindow => Instance?.currentGuiWindow;

    /// <summary>The one window stack behind every opening and closing.</summary>
    public WindowStack Windows { get; }

#pragma warning disable IDE1006 // the names the game's documents give them
    public GUIWindowBase? currentGuiWindow
    {
        get => Windows.Current;
        set => Windows.Current = value;
    }

    public GUIWindowBase? currentGuiWindowOverlay
    {
        get => Windows.CurrentOverlay;
        set => Windows.CurrentOverlay = value;
    }

    public GUIWindowBase? lastGuiWindow
    {
        get => Windows.Last;
        set => Windows.Last = value;
    }

    public List<GUIWindowBase?>? GUIWindowsQue
    {
        get => Windows.Queue;
        set => Windows.Queue = value;
    }
#pragma warning restore IDE1006

    public Canvas? RootCanvas => rootCanvas;

    public RectTransform? CanvasRectTransform => canvasRectTransform;

    public IReadOnlyList<Type2Name> PrefabNames => catalogue.Entries;

    /// <summary>Empties the queue, closes every window without queue handling and drops every window component.</summary>
    public static void CloseAllWindows()
    {
        Instance?.ClearQue();
        WindowStack.CloseEveryWindow();
    }

    /// <summary>A window closed with queue handling is gone: open what waits, or the main menu.</summary>
    public static void HandleWindowClose()
    {
        if (IsAlive(Instance))
        {
            Instance!.Windows.Pop();
        }
    }

    public static void OpenLastWindow()
    {
        var manager = Instance;
        if (manager is not null && manager.lastGuiWindow is not null)
        {
            manager.OpenWindow(manager.lastGuiWindow);
        }
    }

    public static void WindowLoaded() => World.Current.Service<StaticEvents>().OnWindowLoadedEvent?.Invoke();

    /// <summary>
    /// Spawns a window class given by its name. Names resolve only to the window classes the
    /// manager knows (the game's own and every class a template carries); any other name is
    /// refused with the name in the log line.
    /// </summary>
    public static GameObject? SpawnWindowWithType(string typeName, Dictionary<string, string>? args = null)
    {
        var manager = Instance;
        if (manager is null)
        {
            return null;
        }

        var type = manager.catalogue.ClassNamed(typeName);
        if (type is null)
        {
            Log.Error("not valid spawnable class: " + typeName);
            return null;
        }

        return manager.Windows.Spawn(type, args);
    }

    /// <summary>Copies a window class's template into an inactive instance with the arguments and queues it.</summary>
    public static GameObject? SpawnWindowWithType(Type type, Dictionary<string, string>? args = null)
    {
        if (!typeof(GUIWindowBase).IsAssignableFrom(type))
        {
            Log.Error("not valid spawnable class: " + type.Name);
            return null;
        }

        return Instance?.Windows.Spawn(type, args);
    }

    void IGameScreens.OpenMainMenu(Dictionary<string, string>? args) => OpenWindow<GUIWindowMainMenu>(args);

    void IGameScreens.OpenHud() => OpenWindow<GUIWindowHUD>(null);

    /// <summary>Knows a window class by its name for <see cref="SpawnWindowWithType(string, Dictionary{string, string}?)"/>.</summary>
    public void RegisterWindowClass(Type windowType) => catalogue.RegisterClass(windowType);

    /// <summary>Opens a new window of class T as the current window, closing the current one.</summary>
    public void OpenWindow<T>(Dictionary<string, string>? args)
        where T : GUIWindowBase => Windows.Replace(typeof(T), args);

    /// <summary>Queues a window (template or inactive instance) behind the current one and closes the current one.</summary>
    public void OpenWindow(GUIWindowBase guiWindow) => Windows.Replace(guiWindow);

    /// <summary>Queues the template of a class and closes the current window; without one nothing opens yet.</summary>
    public void OpenWindow(Type windowType) => Windows.Enqueue(windowType);

    /// <summary>Opens a window of class T without waiting for the current one to close.</summary>
    public void Open<T>(Dictionary<string, string>? args)
        where T : GUIWindowBase => Windows.Push(typeof(T), args, withQueuedOverlay: true);

    public void Open(Type windowType) => Windows.Push(windowType);

    public void Open(GUIWindowBase guiwindow) => Windows.Push(guiwindow);

    /// <summary>Opens an overlay on top of the current window and answers its window component.</summary>
    public T? OpenWindowOverlay<T>(Dictionary<string, string>? args)
        where T : GUIWindowBase => Windows.Overlay(typeof(T), args) as T;

    /// <summary>The template whose window class is exactly T, or none.</summary>
    public GUIWindowBase? GetPrefab<T>()
        where T : GUIWindowBase => catalogue.Fetch(typeof(T));

    /// <summary>The template resource of exactly that window class (a subclass does not match).</summary>
    public ObjectTemplate? LoadGuiWindowByType(Type windowType) => catalogue.Load(windowType);

    public T? GetActiveWindow<T>()
        where T : GUIWindowBase => Windows.Find(typeof(T)) as T;

    /// <summary>A living window of exactly that class: under the manager, queued, current, or registered.</summary>
    public GUIWindowBase? GetActiveWindow(Type windowType) => Windows.Find(windowType);

    public bool GuiWindowQueueContainsWindow(Type baseWindowType) => Windows.Queues(baseWindowType);

    public void ClearQue() => Windows.ClearQueue();

    /// <summary>Closes every queued window of that class without queue handling.</summary>
    public void CloseWindowNoQueHandling(Type windowType) => Windows.CloseQueued(windowType);

    public void DisplayLoadingScreen()
    {
        if (IsAlive(loadingScreen))
        {
            loadingScreen!.Display();
        }
    }

    public void HideLoadingScreen()
    {
        if (IsAlive(loadingScreen))
        {
            loadingScreen!.Hide();
        }
    }

    /// <summary>The take-off rule of the window stack.</summary>
    internal GUIWindowBase? HandleQue(GUIWindowBase? window) => Windows.TakeOff(window);

    /// <summary>Clears the manager's static events; for a fresh start of the game in tests.</summary>
    internal static void ResetStaticEvents()
    {
        var events = World.Current.Service<StaticEvents>();
        events.OpenedNewWindow = null;
        events.OnWindowLoadedEvent = null;
    }

    protected override void Awake()
    {
        base.Awake();
        rootCanvas ??= GetComponent<Canvas>();
        canvasRectTransform = rootCanvas?.RectTransform;
        MatchContext.OfWorld.ScreenCanvas = rootCanvas;
        GameStartServices.Current.Screens = this;
        if (onSceneLoaded is not null)
        {
            SceneManager.SceneLoaded -= onSceneLoaded;
        }

        onSceneLoaded = (_, _) => catalogue.DropStale();
        SceneManager.SceneLoaded += onSceneLoaded;

        GUIWindowsQue = new List<GUIWindowBase?>();
        catalogue.Build(Transform);
    }

    protected override void Start()
    {
        // Only a running game loads levels; a manager on its own (tests, tools) shows no loading screen.
        if (Windows.Services.Navigation is not null && Windows.Services.Match is { } matchManager)
        {
            hookedMatchManager = matchManager;
            matchManager.OnLoadingLevel += DisplayLoadingScreen;
            matchManager.OnUnLoadingLevel += DisplayLoadingScreen;
            matchManager.OnLoadingLevelCompleted += HideLoadingScreen;
            matchManager.OnUnLoadingLevelCompleted += HideLoadingScreen;
        }
    }

    /// <summary>Enter and back, the same way on every screen.</summary>
    protected override void Update() => keyRouting.Update(this);

    protected override void OnDestroy()
    {
        if (rootCanvas is not null && ReferenceEquals(MatchContext.OfWorld.ScreenCanvas, rootCanvas))
        {
            MatchContext.OfWorld.ScreenCanvas = null;
        }

        if (ReferenceEquals(GameStartServices.Current.Screens, this))
        {
            GameStartServices.Current.Screens = null;
        }

        if (onSceneLoaded is not null)
        {
            SceneManager.SceneLoaded -= onSceneLoaded;
            onSceneLoaded = null;
        }

        if (hookedMatchManager is not null)
        {
            hookedMatchManager.OnLoadingLevel -= DisplayLoadingScreen;
            hookedMatchManager.OnUnLoadingLevel -= DisplayLoadingScreen;
            hookedMatchManager.OnLoadingLevelCompleted -= HideLoadingScreen;
            hookedMatchManager.OnUnLoadingLevelCompleted -= HideLoadingScreen;
            hookedMatchManager = null;
        }

        catalogue.Clear();
        base.OnDestroy();
    }

    /// <summary>The loading screen, then the consent dialog, then the purchase dialog draw above any window.</summary>
    private void MoveTopDialogsToEnd()
    {
        MoveToEnd(loadingScreen);
        MoveToEnd(dataCollectionDialog);
        MoveToEnd(purchaseCollectionDialog);
    }

    private void MoveToEnd(Component? component)
    {
        if (IsAlive(component) && component!.Transform.Parent == Transform)
        {
            component.Transform.SetAsLastSibling();
        }
    }

    /// <summary>The manager's events, kept per world like the manager.</summary>
    private sealed class StaticEvents
    {
        public Action<GUIWindowBase>? OpenedNewWindow { get; set; }

        public Action? OnWindowLoadedEvent { get; set; }
    }
}
