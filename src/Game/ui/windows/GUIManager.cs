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
/// "Prefabs/GUIWindows/", copied under the manager and given string arguments. Windows waiting
/// for the current one to finish closing sit in a queue; when the last window is gone the main
/// menu opens. Overlays open on top without replacing the current window.
/// </summary>
public class GUIManager : MonoSingleton<GUIManager>, IGameScreens
{
    /// <summary>A template's window class and its resource name under the window folder.</summary>
#pragma warning disable IDE1006 // the name the game's documents give it
    public readonly record struct Type2Name(Type type, string name);
#pragma warning restore IDE1006

    public static string _UiPanelResourcesPath = "Prefabs/GUIWindows/";

    public Canvas? rootCanvas;
    public GUIWindowBase? currentGuiWindow;

    private readonly KeyRouting keyRouting = new();
    public GUIWindowBase? currentGuiWindowOverlay;
    public GUIWindowBase? lastGuiWindow;
    public List<GUIWindowBase?>? GUIWindowsQue;
    public LoadingScreen? loadingScreen;

    /// <summary>Kept above every window; the consent dialog's component.</summary>
    public Component? dataCollectionDialog;

    /// <summary>Kept above every window, topmost; the purchase dialog's component.</summary>
    public Component? purchaseCollectionDialog;

    private readonly Dictionary<ObjectTemplate, GUIWindowBase?> templateWindows = new();
    private RectTransform? canvasRectTransform;
    private List<Type2Name> _prefabNames = new();
    private GameObject? templateShelf;
    private MatchManager? hookedMatchManager;
    private Action<Scene, LoadSceneMode>? onSceneLoaded;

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

    public Canvas? RootCanvas => rootCanvas;

    public RectTransform? CanvasRectTransform => canvasRectTransform;

    public IReadOnlyList<Type2Name> PrefabNames => _prefabNames;

    /// <summary>Empties the queue, closes every window without queue handling and drops every window component.</summary>
    public static void CloseAllWindows()
    {
        Instance?.ClearQue();
        var windows = SceneManager.FindComponents<GUIWindowBase>();
        for (var i = windows.Count - 1; i >= 0; i--)
        {
            if (!windows[i].IsTemplate)
            {
                windows[i].CloseNoQueHandling();
            }
        }

        var list = GUIWindowBase.GuiWindowList;
        if (list is null)
        {
            return;
        }

        for (var i = list.Count - 1; i >= 0; i--)
        {
            Destroy(list[i]);
        }

        list.Clear();
    }

    /// <summary>
    /// A window closed with queue handling is gone: open the queue's head, or the main menu
    /// when nothing waits and no window is showing any more.
    /// </summary>
    public static void HandleWindowClose()
    {
        var manager = Instance;
        if (!IsAlive(manager) || !IsAlive(manager!.GameObject) || !manager.GameObject.ActiveInHierarchy || manager.GUIWindowsQue is null)
        {
            return;
        }

        var list = GUIWindowBase.GuiWindowList;
        if (list is not null)
        {
            foreach (var window in list)
            {
                if (IsAlive(window) && IsAlive(window.GameObject) && window.GameObject.ActiveInHierarchy)
                {
                    return;
                }
            }
        }

        var que = manager.GUIWindowsQue;
        if (que.Count > 0)
        {
            var head = que[0];
            if (!IsAlive(head))
            {
                Log.Error("First guiwindow was null in Guimanager (should open mainmenu)");
                return;
            }

            manager.Open(head!);
            return;
        }

        manager.OpenWindow<GUIWindowMainMenu>(null);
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

    /// <summary>Copies a window class's template into an inactive instance with the arguments and queues it.</summary>
    public static GameObject? SpawnWindowWithType(string typeName, Dictionary<string, string>? args = null)
    {
        var type = FindClass(typeName);
        if (type is null)
        {
            Log.Error("not valid spawnable class: ");
            return null;
        }

        return SpawnWindowWithType(type, args);
    }

    public static GameObject? SpawnWindowWithType(Type type, Dictionary<string, string>? args = null)
    {
        if (!typeof(GUIWindowBase).IsAssignableFrom(type))
        {
            Log.Error("not valid spawnable class: " + type.Name);
            return null;
        }

        var manager = Instance;
        if (manager is null)
        {
            return null;
        }

        var prefab = manager.LoadGuiWindowByType(type);
        if (prefab is null)
        {
            Log.Error("not found in prefab list class: " + type.Name);
            return null;
        }

        var template = manager.TemplateWindow(prefab);
        if (template is null || template.GetType() != type)
        {
            return null;
        }

        var copy = prefab.Instantiate(manager.Transform);
        manager.MoveTopDialogsToEnd();
        copy.SetActive(false);
        var window = copy.GetComponent<GUIWindowBase>();
        if (window is null)
        {
            return copy;
        }

        if (args is not null)
        {
            window.initData = args;
        }

        manager.OpenWindow(window);
        return copy;
    }

    /// <summary>Opens a new window of class T as the current window, closing the current one.</summary>
    void IGameScreens.OpenMainMenu(Dictionary<string, string>? args) => OpenWindow<GUIWindowMainMenu>(args);

    void IGameScreens.OpenHud() => OpenWindow<GUIWindowHUD>(null);

    public void OpenWindow<T>(Dictionary<string, string>? args)
        where T : GUIWindowBase
    {
        var template = FetchTemplate(typeof(T));
        if (template is null)
        {
            return;
        }

        if (IsAlive(currentGuiWindow))
        {
            GUIWindowsQue?.Add(template);
            currentGuiWindow!.CloseHandleQue();
        }

        Open<T>(args);
    }

    /// <summary>Queues a window (template or inactive instance) behind the current one and closes the current one.</summary>
    public void OpenWindow(GUIWindowBase guiWindow)
    {
        if (GUIWindowsQue is null)
        {
            return;
        }

        if (!IsAlive(currentGuiWindow))
        {
            currentGuiWindow = FirstActiveChildWindow();
        }

        if (!IsAlive(currentGuiWindow))
        {
            Open(guiWindow);
            return;
        }

        GUIWindowsQue.Add(guiWindow);
        currentGuiWindow!.CloseHandleQue();
    }

    /// <summary>Queues the template of a class and closes the current window; without one nothing opens yet.</summary>
    public void OpenWindow(Type windowType)
    {
        var template = FetchTemplate(windowType);
        if (template is null)
        {
            return;
        }

        GUIWindowsQue?.Add(template);
        if (IsAlive(currentGuiWindow))
        {
            currentGuiWindow!.CloseHandleQue();
        }
    }

    /// <summary>Opens a window of class T without waiting for the current one to close.</summary>
    public void Open<T>(Dictionary<string, string>? args)
        where T : GUIWindowBase
    {
        DeactivateQueue();
        var template = FetchTemplate(typeof(T));
        if (template is null)
        {
            return;
        }

        var window = HandleQue(template);
        if (window is null)
        {
            return;
        }

        HandleOpen(window, args);
        if (GUIWindowsQue is { Count: > 0 } que && que[0] is IGUIOverlay)
        {
            var overlay = que[0];
            que.RemoveAt(0);
            HandleOpen(overlay, args);
        }
    }

    public void Open(Type windowType)
    {
        DeactivateQueue();
        var template = FetchTemplate(windowType);
        if (template is null)
        {
            return;
        }

        var window = HandleQue(template);
        if (window is not null)
        {
            HandleOpen(window, null);
        }
    }

    public void Open(GUIWindowBase guiwindow)
    {
        DeactivateQueue();
        HandleOpen(HandleQue(guiwindow), null);
    }

    /// <summary>Opens an overlay on top of the current window and answers its window component.</summary>
    public T? OpenWindowOverlay<T>(Dictionary<string, string>? args)
        where T : GUIWindowBase
    {
        var prefab = LoadGuiWindowByType(typeof(T));
        if (prefab is null)
        {
            Log.Error("NO prefab when opening overlay!");
            return null;
        }

        var template = TemplateWindow(prefab);
        if (template is null)
        {
            Log.Error("NO GUIWindowBase in the prefab when opening overlay!");
            return null;
        }

        if (template.GetType() != typeof(T))
        {
            Log.Error("Wrong type of GUIWindowBase in the prefab when opening overlay!");
            return null;
        }

        var copy = prefab.Instantiate(Transform);
        MoveTopDialogsToEnd();
        var window = copy.GetComponent<GUIWindowBase>();
        currentGuiWindowOverlay = window;
        if (window is not null && args is not null)
        {
            window.initData = args;
        }

        copy.SetActive(true);
        return window as T;
    }

    /// <summary>The template whose window class is exactly T, or none.</summary>
    public GUIWindowBase? GetPrefab<T>()
        where T : GUIWindowBase => FetchTemplate(typeof(T));

    /// <summary>The template resource of exactly that window class (a subclass does not match).</summary>
    public ObjectTemplate? LoadGuiWindowByType(Type windowType)
    {
        foreach (var entry in _prefabNames)
        {
            if (entry.type == windowType)
            {
                return PackagedResources.Load<ObjectTemplate>(_UiPanelResourcesPath + entry.name);
            }
        }

        return null;
    }

    public T? GetActiveWindow<T>()
        where T : GUIWindowBase => GetActiveWindow(typeof(T)) as T;

    /// <summary>A living window of exactly that class: under the manager, queued, current, or registered.</summary>
    public GUIWindowBase? GetActiveWindow(Type windowType)
    {
        var child = FirstChildWindow(windowType);
        if (child is not null && child.GetType() == windowType)
        {
            return child;
        }

        if (GUIWindowsQue is not null)
        {
            foreach (var queued in GUIWindowsQue)
            {
                // A dormant template is not a living window.
                if (IsAlive(queued) && !queued!.IsTemplate && queued.GetType() == windowType && IsAlive(queued.GameObject))
                {
                    return queued;
                }
            }
        }

        if (IsAlive(currentGuiWindow) && currentGuiWindow!.GetType() == windowType)
        {
            return currentGuiWindow;
        }

        if (GUIWindowBase.GuiWindowList is { } list)
        {
            foreach (var window in list)
            {
                if (IsAlive(window) && window.GetType() == windowType)
                {
                    return window;
                }
            }
        }

        return null;
    }

    public bool GuiWindowQueueContainsWindow(Type baseWindowType)
    {
        if (GUIWindowsQue is null)
        {
            return false;
        }

        foreach (var queued in GUIWindowsQue)
        {
            if (queued is not null && queued.GetType() == baseWindowType)
            {
                return true;
            }
        }

        return false;
    }

    public void ClearQue()
    {
        if (GUIWindowsQue is null)
        {
            GUIWindowsQue = new List<GUIWindowBase?>();
            return;
        }

        GUIWindowsQue.Clear();
    }

    /// <summary>Closes every queued window of that class without queue handling.</summary>
    public void CloseWindowNoQueHandling(Type windowType)
    {
        if (GUIWindowsQue is null)
        {
            return;
        }

        foreach (var queued in GUIWindowsQue.ToArray())
        {
            if (IsAlive(queued) && queued!.GetType() == windowType)
            {
                queued.CloseNoQueHandling();
            }
        }
    }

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

    /// <summary>
    /// The take-off rule: with two or more waiting the head goes first; with exactly one, that
    /// entry is dropped and the window asked for is the one that opens.
    /// </summary>
    internal GUIWindowBase? HandleQue(GUIWindowBase? window)
    {
        var que = GUIWindowsQue;
        if (que is null || que.Count == 0)
        {
            return window;
        }

        if (que.Count >= 2)
        {
            var head = que[0];
            que.RemoveAt(0);
            return head;
        }

        que.RemoveAt(0);
        return window;
    }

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

        onSceneLoaded = (_, _) => DropStaleTemplates();
        SceneManager.SceneLoaded += onSceneLoaded;

        GUIWindowsQue = new List<GUIWindowBase?>();
        // Under the manager, so it lives and goes with it; windows are only ever its direct children.
        templateShelf = new GameObject("GUIWindowTemplates");
        templateShelf.SetActive(false);
        templateShelf.Transform.SetParent(Transform, keepWorld: false);
        BuildTemplateTable();
    }

    protected override void Start()
    {
        if (GameManager.Instance is not null && MatchManager.Instance is { } matchManager)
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

        templateWindows.Clear();
        base.OnDestroy();
    }

    /// <summary>A class of the game by its name; window classes are preferred when names repeat.</summary>
    private static Type? FindClass(string? typeName)
    {
        if (string.IsNullOrEmpty(typeName))
        {
            return null;
        }

        Type? found = null;
        foreach (var type in typeof(GUIWindowBase).Assembly.GetTypes())
        {
            if (type.Name != typeName)
            {
                continue;
            }

            if (typeof(GUIWindowBase).IsAssignableFrom(type))
            {
                return type;
            }

            found ??= type;
        }

        return found;
    }

    private void BuildTemplateTable()
    {
        _prefabNames = new List<Type2Name>();
        foreach (var prefab in PackagedResources.LoadAll<ObjectTemplate>(_UiPanelResourcesPath))
        {
            var window = TemplateWindow(prefab);
            if (window is not null)
            {
                _prefabNames.Add(new Type2Name(window.GetType(), window.ResourcesFolderPrefix + prefab.Name));
            }
        }
    }

    /// <summary>
    /// The window component of a template, from a dormant build on an inactive shelf (its
    /// components never wake), made once per template.
    /// </summary>
    private GUIWindowBase? TemplateWindow(ObjectTemplate prefab)
    {
        if (templateWindows.TryGetValue(prefab, out var known))
        {
            return known;
        }

        if (!IsAlive(templateShelf))
        {
            return null;
        }

        var dormant = prefab.Instantiate(templateShelf!.Transform);
        var window = dormant.GetComponent<GUIWindowBase>();
        if (window is not null)
        {
            window.SourceTemplate = prefab;
        }

        templateWindows[prefab] = window;
        return window;
    }

    /// <summary>The template of exactly that class, or none when it is missing or carries another class.</summary>
    private GUIWindowBase? FetchTemplate(Type windowType)
    {
        var prefab = LoadGuiWindowByType(windowType);
        if (prefab is null)
        {
            return null;
        }

        var template = TemplateWindow(prefab);
        return template is not null && template.GetType() == windowType ? template : null;
    }

    /// <summary>Templates replaced or removed from the resources since they were built are let go.</summary>
    private void DropStaleTemplates()
    {
        List<ObjectTemplate>? stale = null;
        foreach (var prefab in templateWindows.Keys)
        {
            if (PackagedResources.Load<ObjectTemplate>(_UiPanelResourcesPath + prefab.Name) != prefab)
            {
                (stale ??= new List<ObjectTemplate>()).Add(prefab);
            }
        }

        if (stale is null)
        {
            return;
        }

        foreach (var prefab in stale)
        {
            if (templateWindows.Remove(prefab, out var window) && IsAlive(window))
            {
                DestroyImmediate(window!.GameObject);
            }
        }
    }

    private void DeactivateQueue()
    {
        if (GUIWindowsQue is null)
        {
            return;
        }

        foreach (var queued in GUIWindowsQue)
        {
            if (IsAlive(queued) && !queued!.IsTemplate && IsAlive(queued.GameObject))
            {
                queued.GameObject.SetActive(false);
            }
        }
    }

    /// <summary>The open step: activate an instance, or copy a template under the manager below the top dialogs.</summary>
    private void HandleOpen(GUIWindowBase? window, Dictionary<string, string>? args)
    {
        if (!IsAlive(window))
        {
            return;
        }

        if (!window!.IsTemplate)
        {
            window.GameObject.SetActive(true);
            lastGuiWindow = currentGuiWindow;
            if (window is not IGUIOverlay)
            {
                currentGuiWindow = window;
            }

            return;
        }

        var copy = window.SourceTemplate!.Instantiate(Transform);
        MoveTopDialogsToEnd();
        copy.SetActive(true);
        lastGuiWindow = currentGuiWindow;
        var component = copy.GetComponent<GUIWindowBase>();
        if (component is null)
        {
            Log.Error("No guiwindowbase in HandleOpen!");
            return;
        }

        if (args is not null)
        {
            component.initData = args;
        }

        World.Current.Service<StaticEvents>().OpenedNewWindow?.Invoke(component);
        if (window is not IGUIOverlay)
        {
            currentGuiWindow = component;
        }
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

    private GUIWindowBase? FirstActiveChildWindow()
    {
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var window = children[i].GameObject.GetComponent<GUIWindowBase>();
            if (window is not null && children[i].GameObject.ActiveInHierarchy)
            {
                return window;
            }
        }

        return null;
    }

    private GUIWindowBase? FirstChildWindow(Type windowType)
    {
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var window = children[i].GameObject.GetComponent<GUIWindowBase>();
            if (window is not null && windowType.IsInstanceOfType(window))
            {
                return window;
            }
        }

        return null;
    }

    /// <summary>The manager's events, kept per world like the manager.</summary>
    private sealed class StaticEvents
    {
        public Action<GUIWindowBase>? OpenedNewWindow { get; set; }

        public Action? OnWindowLoadedEvent { get; set; }
    }
}
