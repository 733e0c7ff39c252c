using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Logging;
using OstrelVolley.Engine.Scenes;

namespace OstrelVolley.Game.UI;

/// <summary>
/// The one place where windows are shown, queued and closed. One window is current; the
/// queue holds templates or inactive windows waiting for the current one to finish its end
/// clip; overlays show on top without becoming current.
/// <list type="bullet">
/// <item><see cref="Push(Type, Dictionary{string, string}?, bool)"/>: show a window at once, the current one stays.</item>
/// <item><see cref="Replace(Type, Dictionary{string, string}?)"/>: the current window closes with its end clip while the new one shows at once.</item>
/// <item><see cref="Replace(GUIWindowBase)"/>, <see cref="Enqueue"/>: the window waits until the closing one is gone.</item>
/// <item><see cref="Overlay"/>: on top of the current window, gone when it closes.</item>
/// <item><see cref="Pop"/>: a window closed with queue handling is gone; the queue's head opens, or home when nothing waits and nothing shows.</item>
/// </list>
/// Every copy of a template is made in <see cref="Show"/> (or by spawn and overlay, which copy
/// without showing as current), so the rules for current, last and the opened event live once.
/// </summary>
public sealed class WindowStack
{
    private readonly Component host;
    private readonly WindowCatalogue catalogue;
    private UiServices? services;

    internal WindowStack(Component host, WindowCatalogue catalogue)
    {
        this.host = host;
        this.catalogue = catalogue;
    }

    /// <summary>Raised after a window was copied from its template and activated.</summary>
    public event Action<GUIWindowBase>? Opened;

    /// <summary>The window that is showing (never an overlay); a closed window stays here until the next open.</summary>
    public GUIWindowBase? Current { get; set; }

    /// <summary>The window that was current before the last open.</summary>
    public GUIWindowBase? Last { get; set; }

    /// <summary>The last overlay copied from a template.</summary>
    public GUIWindowBase? CurrentOverlay { get; set; }

    /// <summary>Templates or inactive windows waiting to open, head first; none until the manager wakes.</summary>
    public List<GUIWindowBase?>? Queue { get; set; }

    /// <summary>What opens when the last window has gone.</summary>
    public Type Home { get; } = typeof(GUIWindowMainMenu);

    /// <summary>What every window built here and its parts receive; the world's until the manager hands its own.</summary>
    public UiServices Services
    {
        get => services ?? UiServices.OfWorld;
        set => services = value;
    }

    /// <summary>Called after each copy under the host, so the dialogs that must draw above every window move to the end.</summary>
    public Action? KeepOnTop { get; set; }

    /// <summary>Shows a window of exactly that class at once without closing the current one; optionally the overlay queued behind it too.</summary>
    public void Push(Type windowType, Dictionary<string, string>? args = null, bool withQueuedOverlay = false)
    {
        DeactivateQueue();
        var template = catalogue.Fetch(windowType);
        if (template is not null)
        {
            PushEntry(template, args, withQueuedOverlay);
        }
    }

    /// <summary>Shows a given template or inactive window at once, after the take-off rule.</summary>
    public void Push(GUIWindowBase window)
    {
        DeactivateQueue();
        PushEntry(window, null, false);
    }

    /// <summary>Shows a window of exactly that class now while the current one plays its end clip and goes.</summary>
    public void Replace(Type windowType, Dictionary<string, string>? args)
    {
        var template = catalogue.Fetch(windowType);
        if (template is null)
        {
            return;
        }

        if (EngineObject.IsAlive(Current))
        {
            Queue?.Add(template);
            Current!.CloseHandleQue();
        }

        Push(windowType, args, withQueuedOverlay: true);
    }

    /// <summary>The given window opens once the current one is gone; at once when nothing is showing.</summary>
    public void Replace(GUIWindowBase window)
    {
        if (Queue is null)
        {
            return;
        }

        if (!EngineObject.IsAlive(Current))
        {
            Current = FirstActiveChildWindow();
        }

        if (!EngineObject.IsAlive(Current))
        {
            Push(window);
            return;
        }

        Queue.Add(window);
        Current!.CloseHandleQue();
    }

    /// <summary>Queues the template of a class and closes the current window; without one, it waits for a later close.</summary>
    public void Enqueue(Type windowType)
    {
        var template = catalogue.Fetch(windowType);
        if (template is null)
        {
            return;
        }

        Queue?.Add(template);
        if (EngineObject.IsAlive(Current))
        {
            Current!.CloseHandleQue();
        }
    }

    /// <summary>Copies an overlay of exactly that class on top of the current window and answers it.</summary>
    public GUIWindowBase? Overlay(Type windowType, Dictionary<string, string>? args)
    {
        var prefab = catalogue.Load(windowType);
        if (prefab is null)
        {
            Log.Error("NO prefab when opening overlay!");
            return null;
        }

        var template = catalogue.TemplateWindow(prefab);
        if (template is null)
        {
            Log.Error("NO GUIWindowBase in the prefab when opening overlay!");
            return null;
        }

        if (template.GetType() != windowType)
        {
            Log.Error("Wrong type of GUIWindowBase in the prefab when opening overlay!");
            return null;
        }

        var copy = Services.Instantiate(prefab, host.Transform);
        KeepOnTop?.Invoke();
        var window = copy.GetComponent<GUIWindowBase>();
        CurrentOverlay = window;
        if (window is not null)
        {
            window.Stack = this;
            if (args is not null)
            {
                window.initData = args;
            }
        }

        copy.SetActive(true);
        return window;
    }

    /// <summary>
    /// A window closed with queue handling is gone: once no window shows any more, the queue's
    /// head opens, or home when nothing waits.
    /// </summary>
    public void Pop()
    {
        if (!EngineObject.IsAlive(host) || !EngineObject.IsAlive(host.GameObject) || !host.GameObject.ActiveInHierarchy || Queue is null)
        {
            return;
        }

        if (GUIWindowBase.GuiWindowList is { } list)
        {
            foreach (var window in list)
            {
                if (EngineObject.IsAlive(window) && EngineObject.IsAlive(window.GameObject) && window.GameObject.ActiveInHierarchy)
                {
                    return;
                }
            }
        }

        if (Queue.Count > 0)
        {
            var head = Queue[0];
            if (!EngineObject.IsAlive(head))
            {
                Log.Error("First guiwindow was null in Guimanager (should open mainmenu)");
                return;
            }

            Push(head!);
            return;
        }

        Replace(Home, null);
    }

    /// <summary>
    /// Copies a window class's template into an inactive window with the arguments and hands it
    /// to <see cref="Replace(GUIWindowBase)"/>; answers the copy's object.
    /// </summary>
    public GameObject? Spawn(Type windowType, Dictionary<string, string>? args)
    {
        if (!typeof(GUIWindowBase).IsAssignableFrom(windowType))
        {
            Log.Error("not valid spawnable class: " + windowType.Name);
            return null;
        }

        var prefab = catalogue.Load(windowType);
        if (prefab is null)
        {
            Log.Error("not found in prefab list class: " + windowType.Name);
            return null;
        }

        var template = catalogue.TemplateWindow(prefab);
        if (template is null || template.GetType() != windowType)
        {
            return null;
        }

        var copy = Services.Instantiate(prefab, host.Transform);
        KeepOnTop?.Invoke();
        copy.SetActive(false);
        var window = copy.GetComponent<GUIWindowBase>();
        if (window is null)
        {
            return copy;
        }

        window.Stack = this;
        if (args is not null)
        {
            window.initData = args;
        }

        Replace(window);
        return copy;
    }

    /// <summary>A living window of exactly that class: under the host, queued, current, or registered.</summary>
    public GUIWindowBase? Find(Type windowType)
    {
        var child = FirstChildWindow(windowType);
        if (child is not null && child.GetType() == windowType)
        {
            return child;
        }

        if (Queue is not null)
        {
            foreach (var queued in Queue)
            {
                // A dormant template is not a living window.
                if (EngineObject.IsAlive(queued) && !queued!.IsTemplate && queued.GetType() == windowType && EngineObject.IsAlive(queued.GameObject))
                {
                    return queued;
                }
            }
        }

        if (EngineObject.IsAlive(Current) && Current!.GetType() == windowType)
        {
            return Current;
        }

        if (GUIWindowBase.GuiWindowList is { } list)
        {
            foreach (var window in list)
            {
                if (EngineObject.IsAlive(window) && window.GetType() == windowType)
                {
                    return window;
                }
            }
        }

        return null;
    }

    /// <summary>Whether some queue entry is of exactly that class.</summary>
    public bool Queues(Type windowType)
    {
        if (Queue is null)
        {
            return false;
        }

        foreach (var queued in Queue)
        {
            if (queued is not null && queued.GetType() == windowType)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Empties the queue, making it when there is none.</summary>
    public void ClearQueue()
    {
        if (Queue is null)
        {
            Queue = new List<GUIWindowBase?>();
            return;
        }

        Queue.Clear();
    }

    /// <summary>Closes every queued window of that class without queue handling.</summary>
    public void CloseQueued(Type windowType)
    {
        if (Queue is null)
        {
            return;
        }

        foreach (var queued in Queue.ToArray())
        {
            if (EngineObject.IsAlive(queued) && queued!.GetType() == windowType)
            {
                queued.CloseNoQueHandling();
            }
        }
    }

    /// <summary>A destroyed window leaves the queue.</summary>
    public void Forget(GUIWindowBase window) => Queue?.Remove(window);

    /// <summary>
    /// Closes every window in the world without queue handling (last found first), then drops
    /// the window component of each registered window and empties the register.
    /// </summary>
    internal static void CloseEveryWindow()
    {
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
            EngineObject.Destroy(list[i]);
        }

        list.Clear();
    }

    /// <summary>
    /// The take-off rule: with two or more waiting the head goes first; with exactly one, that
    /// entry is dropped and the window asked for is the one that opens.
    /// </summary>
    internal GUIWindowBase? TakeOff(GUIWindowBase? window)
    {
        var que = Queue;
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

    private void PushEntry(GUIWindowBase entry, Dictionary<string, string>? args, bool withQueuedOverlay)
    {
        var window = TakeOff(entry);
        if (window is null)
        {
            return;
        }

        Show(window, args);
        if (withQueuedOverlay && Queue is { Count: > 0 } que && que[0] is IGUIOverlay)
        {
            var overlay = que[0];
            que.RemoveAt(0);
            Show(overlay, args);
        }
    }

    /// <summary>The open step: activate an instance, or copy a template under the host below the top dialogs.</summary>
    private void Show(GUIWindowBase? window, Dictionary<string, string>? args)
    {
        if (!EngineObject.IsAlive(window))
        {
            return;
        }

        if (!window!.IsTemplate)
        {
            if (window.Stack is null)
            {
                Services.HandTo(window.GameObject);
                window.Stack = this;
            }

            window.GameObject.SetActive(true);
            Last = Current;
            if (window is not IGUIOverlay)
            {
                Current = window;
            }

            return;
        }

        var copy = Services.Instantiate(window.SourceTemplate!, host.Transform);
        KeepOnTop?.Invoke();
        copy.SetActive(true);
        Last = Current;
        var component = copy.GetComponent<GUIWindowBase>();
        if (component is null)
        {
            Log.Error("No guiwindowbase in HandleOpen!");
            return;
        }

        component.Stack = this;
        if (args is not null)
        {
            component.initData = args;
        }

        Opened?.Invoke(component);
        if (window is not IGUIOverlay)
        {
            Current = component;
        }
    }

    private void DeactivateQueue()
    {
        if (Queue is null)
        {
            return;
        }

        foreach (var queued in Queue)
        {
            if (EngineObject.IsAlive(queued) && !queued!.IsTemplate && EngineObject.IsAlive(queued.GameObject))
            {
                queued.GameObject.SetActive(false);
            }
        }
    }

    private GUIWindowBase? FirstActiveChildWindow()
    {
        var children = host.Transform.Children;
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
        var children = host.Transform.Children;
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
}
