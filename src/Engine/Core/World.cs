using OstrelVolley.Engine.Audio;
using OstrelVolley.Engine.Coroutines;
using OstrelVolley.Engine.Input;
using OstrelVolley.Engine.Logging;
using OstrelVolley.Engine.Scenes;

namespace OstrelVolley.Engine.Core;

/// <summary>
/// Everything that lives: scenes, objects, routines, time and input, and the frame loop that
/// drives them. The current world belongs to the flow of execution that made it (a thread and
/// the tasks it starts), so two worlds run side by side without seeing each other; a world is
/// always current while it steps. Tests make a fresh one with <see cref="Reset"/>.
/// </summary>
public sealed class World
{
    private readonly List<Component?> updates = new();
    private readonly List<Component?> fixedUpdates = new();
    private readonly List<Component?> lateUpdates = new();
    private readonly List<Component> pendingStarts = new();
    private readonly List<EngineObject> destroyQueue = new();
    private readonly List<Component> constructionQueue = new();
    // One list per construction being finished: an Awake may instantiate a template in turn.
    private readonly Stack<List<Component>> constructionBatches = new();
    private readonly Dictionary<Type, object> services = new();
    private int serviceVersion;
    private int lastInstanceId;
    private int constructionDepth;
    private bool listsHaveHoles;

    private static readonly AsyncLocal<World?> ambient = new();

    // The world stepping on this thread: the common case, answered without the ambient lookup.
    [ThreadStatic]
    private static World? stepping;

    private World()
    {
        Scenes = new SceneRegistry(this);
        Coroutines = new CoroutineScheduler(this);
    }

    public static World Current => stepping ?? ambient.Value ?? MakeAmbient();

    public SceneRegistry Scenes { get; }

    public CoroutineScheduler Coroutines { get; }

    public TimeState TimeState { get; } = new();

    public InputState Input { get; } = new();

    /// <summary>The mixer and the voices that are playing; advanced at the start of every frame.</summary>
    public AudioSystem Audio { get; } = new();

    /// <summary>How many of the uncaught exceptions are kept; a fault that repeats every frame must not fill memory.</summary>
    public const int MaxKeptExceptions = 100;

    /// <summary>
    /// Exceptions thrown by component calls and routines, the first <see cref="MaxKeptExceptions"/>
    /// of them; the frame goes on without them.
    /// </summary>
    public List<Exception> UncaughtExceptions { get; } = new();

    /// <summary>Every uncaught exception so far, kept or not.</summary>
    public int UncaughtExceptionCount { get; private set; }

    /// <summary>After every fixed step's FixedUpdate calls (physics contacts hook in here).</summary>
    public event Action? AfterFixedStep;

    /// <summary>At the start of every frame, with its frame time, once the frame's input events are all in (a recorder reads them here).</summary>
    public event Action<float>? FrameBegan;

    /// <summary>Between LateUpdate and the end-of-frame waits: the host draws here.</summary>
    public event Action? Render;

    /// <summary>Throws away the current world and starts an empty one.</summary>
    public static World Reset()
    {
        var old = Current;
        old.Scenes.UnloadAllImmediately();
        old.Coroutines.Clear();
        var world = new World();
        ambient.Value = world;
        if (stepping is not null)
        {
            stepping = world;
        }

        return world;
    }

    /// <summary>
    /// The state of this world kept by a subsystem that the world itself does not know (the
    /// random generator, the preferences, the message bus, the game's services), made on first use.
    /// </summary>
    public T Service<T>()
        where T : class, new()
    {
        if (ReferenceEquals(ServiceCache<T>.World, this) && ServiceCache<T>.Version == serviceVersion)
        {
            return ServiceCache<T>.Value!;
        }

        lock (services)
        {
            if (!services.TryGetValue(typeof(T), out var service))
            {
                service = new T();
                services.Add(typeof(T), service);
            }

            ServiceCache<T>.World = this;
            ServiceCache<T>.Version = serviceVersion;
            ServiceCache<T>.Value = (T)service;
            return (T)service;
        }
    }

    /// <summary>Replaces this world's instance of a subsystem's state.</summary>
    public void SetService<T>(T service)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(service);
        lock (services)
        {
            services[typeof(T)] = service;
            Interlocked.Increment(ref serviceVersion);
        }
    }

    internal int NextInstanceId() => Interlocked.Increment(ref lastInstanceId);

    private static World MakeAmbient()
    {
        var world = new World();
        ambient.Value = world;
        return world;
    }

    public ConstructionScope BeginConstruction()
    {
        constructionDepth++;
        return new ConstructionScope(this);
    }

    /// <summary>Marks a root object as kept alive across scene loads.</summary>
    public void KeepAcrossLoads(GameObject go)
    {
        var root = go.Transform.Root.GameObject;
        MoveToScene(root, Scenes.KeptScene, asRoot: true);
    }

    /// <summary>One frame: scene operations, fixed steps, Update, routines, LateUpdate, render, end of frame, destruction.</summary>
    public void Step(float frameDeltaSeconds, float? realDeltaSeconds = null)
    {
        var outer = stepping;
        stepping = this;
        try
        {
            StepFrame(frameDeltaSeconds, realDeltaSeconds);
        }
        finally
        {
            stepping = outer;
        }
    }

    private void StepFrame(float frameDeltaSeconds, float? realDeltaSeconds)
    {
        var t = TimeState;
        t.InFrame = true;
        if (FrameBegan is { } began)
        {
            try
            {
                began(frameDeltaSeconds);
            }
            catch (Exception ex)
            {
                ReportException(ex);
            }
        }

        Scenes.ProcessPending();

        t.UnscaledDeltaTime = frameDeltaSeconds;
        t.UnscaledTime += frameDeltaSeconds;
        t.RealTime += realDeltaSeconds ?? frameDeltaSeconds;
        t.DeltaTime = Math.Min(frameDeltaSeconds, t.MaximumDeltaTime) * t.TimeScale;
        t.GameTime += t.DeltaTime;

        // Sound keeps real time: a slowed or paused game does not stretch a clip.
        Audio.Advance(t.UnscaledDeltaTime);

        t.fixedAccumulator += t.DeltaTime;
        var step = t.FixedDeltaTime;
        while (t.fixedAccumulator >= step - 1e-7)
        {
            t.fixedAccumulator -= step;
            t.FixedTime += step;
            t.InFixedStep = true;
            RunPendingStarts();
            RunList(fixedUpdates, static c => c.FixedUpdate());
            Coroutines.Resume(WaitPhase.FixedStep);
            RaiseGuarded(AfterFixedStep);
            t.InFixedStep = false;
        }

        RunPendingStarts();
        RunList(updates, static c => c.Update());
        Coroutines.Resume(WaitPhase.Update);
        RunList(lateUpdates, static c => c.LateUpdate());
        RaiseGuarded(Render);
        Coroutines.Resume(WaitPhase.EndOfFrame);
        FlushDestroyQueue();
        Input.EndFrame();
        if (listsHaveHoles)
        {
            updates.RemoveAll(static c => c is null);
            fixedUpdates.RemoveAll(static c => c is null);
            lateUpdates.RemoveAll(static c => c is null);
            ReindexSlots();
            listsHaveHoles = false;
        }

        t.FrameCount++;
        t.InFrame = false;
    }

    // A failing hook (a renderer, a contact pass) must not leave the frame half run.
    private void RaiseGuarded(Action? hook)
    {
        if (hook is null)
        {
            return;
        }

        try
        {
            hook();
        }
        catch (Exception ex)
        {
            ReportException(ex);
        }
    }

    internal void ReportException(Exception ex)
    {
        UncaughtExceptionCount++;
        if (UncaughtExceptions.Count < MaxKeptExceptions)
        {
            UncaughtExceptions.Add(ex);
        }

        Log.Error(ex.Message);
    }

    internal void Register(GameObject go)
    {
        var scene = Scenes.CreationScene;
        go.Scene = scene;
        scene.AddRoot(go);
    }

    internal void MoveToScene(GameObject go, Scene scene, bool asRoot)
    {
        if (go.Scene != scene)
        {
            go.Scene?.RemoveRoot(go);
            SetSceneRecursive(go, scene);
        }

        if (asRoot)
        {
            scene.AddRoot(go);
        }
        else
        {
            scene.RemoveRoot(go);
        }
    }

    internal void ComponentAdded(Component c)
    {
        if (!c.TakesLifecycle)
        {
            return;
        }

        var overrides = LifecycleOverrides.Of(c.GetType());
        if (overrides.Update)
        {
            c.UpdateSlot = updates.Count;
            updates.Add(c);
        }

        if (overrides.FixedUpdate)
        {
            c.FixedUpdateSlot = fixedUpdates.Count;
            fixedUpdates.Add(c);
        }

        if (overrides.LateUpdate)
        {
            c.LateUpdateSlot = lateUpdates.Count;
            lateUpdates.Add(c);
        }

        if (constructionDepth > 0)
        {
            constructionQueue.Add(c);
            return;
        }

        if (c.GameObject.ActiveInHierarchy)
        {
            CallAwake(c);
            if (c.Enabled && c.Alive)
            {
                CallOnEnable(c);
            }
        }
    }

    internal void EndConstruction()
    {
        if (--constructionDepth > 0)
        {
            return;
        }

        // Awake all first so OnEnable can rely on every sibling being awake. An Awake may build
        // more objects (a service filling its pools from templates), which ends a construction of
        // its own in here, so each batch gets its own list.
        var batch = constructionBatches.Count > 0 ? constructionBatches.Pop() : new List<Component>();
        batch.AddRange(constructionQueue);
        constructionQueue.Clear();
        try
        {
            for (var i = 0; i < batch.Count; i++)
            {
                var c = batch[i];
                if (c.Alive && c.GameObject.ActiveInHierarchy)
                {
                    CallAwake(c);
                }
            }

            for (var i = 0; i < batch.Count; i++)
            {
                var c = batch[i];
                if (c.Alive && c.Awoken && c.Enabled && c.GameObject.ActiveInHierarchy && !c.EnabledCalled)
                {
                    CallOnEnable(c);
                }
            }
        }
        finally
        {
            batch.Clear();
            constructionBatches.Push(batch);
        }
    }

    internal void ComponentEnabledChanged(Component c)
    {
        if (!c.TakesLifecycle || !c.Awoken || !c.GameObject.ActiveInHierarchy || c.Destroyed)
        {
            return;
        }

        if (c.Enabled && !c.EnabledCalled)
        {
            CallOnEnable(c);
        }
        else if (!c.Enabled && c.EnabledCalled)
        {
            CallOnDisable(c);
        }
    }

    internal void RefreshActivation(GameObject go)
    {
        var parent = go.Transform.Parent;
        var shouldBeActive = go.ActiveSelf && (parent is null || parent.GameObject.ActiveInHierarchy);
        if (shouldBeActive == go.ActiveInHierarchy)
        {
            return;
        }

        go.ActiveInHierarchy = shouldBeActive;
        if (!shouldBeActive)
        {
            Coroutines.StopAllOn(go);
        }

        for (var i = 0; i < go.components.Count; i++)
        {
            var c = go.components[i];
            if (!c.TakesLifecycle || c.Destroyed || IsQueuedForConstruction(c))
            {
                continue;
            }

            if (shouldBeActive)
            {
                CallAwake(c);
                if (c.Enabled && !c.EnabledCalled && c.Alive)
                {
                    CallOnEnable(c);
                }
            }
            else if (c.EnabledCalled)
            {
                CallOnDisable(c);
            }
        }

        var children = go.Transform.children;
        for (var i = 0; i < children.Count; i++)
        {
            RefreshActivation(children[i].GameObject);
        }
    }

    internal void RequestDestroy(EngineObject? obj)
    {
        if (obj is null || obj.Destroyed || obj.DestroyRequested)
        {
            return;
        }

        if (obj is Transform)
        {
            Log.Error("A transform cannot be destroyed on its own; destroy its object");
            return;
        }

        obj.DestroyRequested = true;
        destroyQueue.Add(obj);
    }

    internal void DestroyNow(EngineObject? obj)
    {
        switch (obj)
        {
            case null:
                return;
            case GameObject go:
                DestroyObject(go);
                break;
            case Transform:
                Log.Error("A transform cannot be destroyed on its own; destroy its object");
                break;
            case Component c:
                DestroyComponent(c);
                break;
            default:
                obj.Destroyed = true;
                break;
        }
    }

    private static void SetSceneRecursive(GameObject go, Scene scene)
    {
        go.Scene = scene;
        foreach (var child in go.Transform.children)
        {
            SetSceneRecursive(child.GameObject, scene);
        }
    }

    private bool IsQueuedForConstruction(Component c) => constructionDepth > 0 && constructionQueue.Contains(c);

    private void DestroyObject(GameObject go)
    {
        if (go.Destroyed)
        {
            return;
        }

        // Children go first, as a torn-down subtree, the last one first. A destruction handler
        // may add, reorder or take away children meanwhile: keep going until none is left.
        var children = go.Transform.children;
        while (children.Count > 0)
        {
            var child = children[^1];
            if (child.GameObject.Destroyed)
            {
                children.RemoveAt(children.Count - 1);
                continue;
            }

            DestroyObject(child.GameObject);
        }

        Coroutines.StopAllOn(go);
        for (var i = go.components.Count - 1; i >= 0; i--)
        {
            var c = go.components[i];
            if (c.EnabledCalled)
            {
                CallOnDisable(c);
            }
        }

        for (var i = go.components.Count - 1; i >= 0; i--)
        {
            var c = go.components[i];
            if (c.Awoken)
            {
                Invoke(c, static x => x.OnDestroy());
            }

            Unlist(c);
            c.Destroyed = true;
        }

        var parent = go.Transform.Parent;
        if (parent is not null)
        {
            parent.children.Remove(go.Transform);
        }
        else
        {
            go.Scene?.RemoveRoot(go);
        }

        go.ActiveInHierarchy = false;
        go.Destroyed = true;
    }

    private void DestroyComponent(Component c)
    {
        if (c.Destroyed)
        {
            return;
        }

        Coroutines.StopAll(c);
        if (c.EnabledCalled)
        {
            CallOnDisable(c);
        }

        if (c.Awoken)
        {
            Invoke(c, static x => x.OnDestroy());
        }

        Unlist(c);
        c.GameObject.components.Remove(c);
        c.Destroyed = true;
    }

    private void Unlist(Component c)
    {
        if (c.UpdateSlot >= 0)
        {
            updates[c.UpdateSlot] = null;
            c.UpdateSlot = -1;
            listsHaveHoles = true;
        }

        if (c.FixedUpdateSlot >= 0)
        {
            fixedUpdates[c.FixedUpdateSlot] = null;
            c.FixedUpdateSlot = -1;
            listsHaveHoles = true;
        }

        if (c.LateUpdateSlot >= 0)
        {
            lateUpdates[c.LateUpdateSlot] = null;
            c.LateUpdateSlot = -1;
            listsHaveHoles = true;
        }
    }

    private void ReindexSlots()
    {
        for (var i = 0; i < updates.Count; i++)
        {
            updates[i]!.UpdateSlot = i;
        }

        for (var i = 0; i < fixedUpdates.Count; i++)
        {
            fixedUpdates[i]!.FixedUpdateSlot = i;
        }

        for (var i = 0; i < lateUpdates.Count; i++)
        {
            lateUpdates[i]!.LateUpdateSlot = i;
        }
    }

    private void FlushDestroyQueue()
    {
        // Destroying may ask for more destruction; keep going until nothing is left.
        for (var i = 0; i < destroyQueue.Count; i++)
        {
            DestroyNow(destroyQueue[i]);
        }

        destroyQueue.Clear();
    }

    private void RunPendingStarts()
    {
        for (var i = 0; i < pendingStarts.Count; i++)
        {
            var c = pendingStarts[i];
            if (c.Started || !c.IsActiveAndEnabled)
            {
                continue;
            }

            c.Started = true;
            Invoke(c, static x => x.Start());
        }

        pendingStarts.Clear();
    }

    private void RunList(List<Component?> list, Action<Component> call)
    {
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var c = list[i];
            if (c is not null && c.Started && c.EnabledCalled && !c.Destroyed)
            {
                Invoke(c, call);
            }
        }
    }

    private void CallAwake(Component c)
    {
        if (c.Awoken)
        {
            return;
        }

        c.Awoken = true;
        Invoke(c, static x => x.Awake());
    }

    private void CallOnEnable(Component c)
    {
        c.EnabledCalled = true;
        Invoke(c, static x => x.OnEnable());
        if (!c.Started && !c.Destroyed)
        {
            pendingStarts.Add(c);
        }
    }

    private void CallOnDisable(Component c)
    {
        c.EnabledCalled = false;
        Invoke(c, static x => x.OnDisable());
    }

    private void Invoke(Component c, Action<Component> call)
    {
        try
        {
            call(c);
        }
        catch (Exception ex)
        {
            ReportException(ex);
        }
    }

    /// <summary>The last service of a kind this thread asked a world for.</summary>
    private static class ServiceCache<T>
        where T : class
    {
        [ThreadStatic]
        public static World? World;

        [ThreadStatic]
        public static int Version;

        [ThreadStatic]
        public static T? Value;
    }
}
