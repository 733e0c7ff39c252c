/*
 * Owns a world's scenes, their builders and the queue of asynchronous operations. LoadAsync and
 * UnloadAsync only enqueue; ProcessPending later runs each operation through Build or Unload and
 * finishes it, while LoadNow calls Build directly. Build creates the scene, runs its builder with
 * that scene on the building stack, then raises SceneLoaded. Unload tears the scene down before
 * raising SceneUnloaded. Exceptions from queued work and from event listeners are reported to the
 * world, so one failure does not stop the rest.
 */
using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Logging;

namespace OstrelVolley.Engine.Scenes;

/// <summary>The world's scene bookkeeping behind <see cref="SceneManager"/>.</summary>
public sealed class SceneRegistry
{
    /// <summary>Name of the scene that holds objects kept alive across loads.</summary>
    public const string KeptSceneName = "KeptAcrossLoads";

    private readonly World world;
    private readonly Dictionary<string, Action<Scene>> builders = new(StringComparer.Ordinal);
    private readonly List<Scene> loaded = new();
    private readonly Queue<SceneOperation> pending = new();
    /// <summary>
    /// A stack, because a builder may itself load another scene; the innermost scene receives new
    /// objects until its build ends.
    /// </summary>
    private readonly Stack<Scene> building = new();
    /// <summary>
    /// Handles count up from 1 and are not reused within this registry, so two scenes of the same
    /// name still differ.
    /// </summary>
    private int nextHandle = 1;
    private Scene? kept;

    internal SceneRegistry(World world) => this.world = world;

    public event Action<Scene, LoadSceneMode>? SceneLoaded;

    public event Action<Scene>? SceneUnloaded;

    public Scene? ActiveScene { get; private set; }

    public IReadOnlyList<Scene> Loaded => loaded;

    /// <summary>The scene new objects go to: the one being built, else the active one.</summary>
    internal Scene CreationScene
    {
        get
        {
            if (building.Count > 0)
            {
                return building.Peek();
            }

            // With nothing active, an empty scene is created and made active, so new objects have
            // somewhere to go.
            return ActiveScene ??= CreateEmpty("Untitled");
        }
    }

    /// <summary>
    /// Created on first use and not activated, so ordinary new objects do not land among the kept
    /// ones.
    /// </summary>
    internal Scene KeptScene => kept ??= CreateEmpty(KeptSceneName, activate: false);

    public void RegisterBuilder(string sceneName, Action<Scene> builder) => builders[sceneName] = builder;

    public bool HasBuilder(string sceneName) => builders.ContainsKey(sceneName);

    /// <summary>
    /// Names need not be unique; the earliest loaded match wins.
    /// </summary>
    public Scene? Find(string sceneName) => loaded.Find(s => s.Name == sceneName);

    public bool SetActive(Scene scene)
    {
        if (!scene.IsLoaded)
        {
            return false;
        }

        ActiveScene = scene;
        return true;
    }

    public Scene CreateEmpty(string sceneName) => CreateEmpty(sceneName, activate: ActiveScene is null);

    internal SceneOperation LoadAsync(string sceneName, LoadSceneMode mode)
    {
        var op = new SceneOperation(sceneName, isLoad: true, mode);
        pending.Enqueue(op);
        return op;
    }

    internal SceneOperation UnloadAsync(string sceneName)
    {
        var op = new SceneOperation(sceneName, isLoad: false, LoadSceneMode.Additive);
        pending.Enqueue(op);
        return op;
    }

    internal Scene LoadNow(string sceneName, LoadSceneMode mode)
    {
        var scene = Build(sceneName, mode);
        if (scene is null)
        {
            throw new InvalidOperationException($"Scene {sceneName} has no builder");
        }

        return scene;
    }

    /// <summary>Carries out the operations asked for before this frame; new ones wait for the next.</summary>
    internal void ProcessPending()
    {
        // The count is fixed up front. With two operations queued, if the first one's Completed
        // handler queues a third, the loop still runs twice and the third stays queued.
        var count = pending.Count;
        for (var i = 0; i < count; i++)
        {
            var op = pending.Dequeue();
            bool failed;
            try
            {
                failed = !Process(op);
            }
            catch (Exception ex)
            {
                // A builder that throws: its scene is gone again and the load counts as failed.
                world.ReportException(ex);
                failed = true;
            }

            try
            {
                // Called for failures too, so a routine waiting on the operation is released.
                // IsDone is set before the handlers run, so one that throws still leaves it done.
                op.Finish(failed);
            }
            catch (Exception ex)
            {
                world.ReportException(ex);
            }
        }
    }

    private bool Process(SceneOperation op)
    {
        if (op.IsLoad)
        {
            op.Scene = Build(op.SceneName, op.Mode);
            return op.Scene is not null;
        }

        var scene = Find(op.SceneName);
        op.Scene = scene;
        if (scene is null)
        {
            Log.Warning("Cannot unload scene " + op.SceneName + ": it is not loaded");
            return false;
        }

        Unload(scene);
        return true;
    }

    internal void Unload(Scene scene)
    {
        // Teardown comes first, so listeners receive a scene that is already empty, marked
        // unloaded and absent from Loaded.
        TearDown(scene);
        if (SceneUnloaded is { } handlers)
        {
            foreach (var handler in handlers.GetInvocationList())
            {
                Raise(() => ((Action<Scene>)handler)(scene));
            }
        }
    }

    private void TearDown(Scene scene)
    {
        // Walks backwards so removals do not shift roots still to be visited. If destroying C in
        // [A, B, C] also removes A, only B is left: index 1 is skipped and index 0 destroys B.
        for (var i = scene.roots.Count - 1; i >= 0; i--)
        {
            // A destruction handler may take other roots with it.
            if (i < scene.roots.Count)
            {
                world.DestroyNow(scene.roots[i]);
            }
        }

        scene.roots.Clear();
        scene.IsLoaded = false;
        loaded.Remove(scene);
        if (ActiveScene == scene)
        {
            // Falls back to the earliest loaded scene other than the kept one, or null when there
            // is none.
            ActiveScene = loaded.Find(s => s != kept);
        }
    }

    // Scene events are rare; each listener gets its call even when an earlier one throws.
    private void Raise(Action call)
    {
        try
        {
            call();
        }
        catch (Exception ex)
        {
            world.ReportException(ex);
        }
    }

    internal void UnloadAllImmediately()
    {
        for (var i = loaded.Count - 1; i >= 0; i--)
        {
            Unload(loaded[i]);
        }
    }

    private Scene? Build(string sceneName, LoadSceneMode mode)
    {
        // Checked before anything is unloaded, so a Single load of an unknown name leaves the
        // current scenes in place.
        if (!builders.TryGetValue(sceneName, out var builder))
        {
            Log.Error("Scene " + sceneName + " cannot be loaded: no builder is registered under that name");
            return null;
        }

        if (mode == LoadSceneMode.Single)
        {
            // Runs backwards because Unload removes the entry from this same list.
            for (var i = loaded.Count - 1; i >= 0; i--)
            {
                if (loaded[i] != kept)
                {
                    Unload(loaded[i]);
                }
            }
        }

        // A Single load always takes over as active; an additive one does so only when no scene is
        // active.
        var scene = CreateEmpty(sceneName, activate: ActiveScene is null || mode == LoadSceneMode.Single);
        // Must precede the builder, so that CreationScene answers with this scene while it runs.
        building.Push(scene);
        try
        {
            // The construction scope closes before the pop, so whatever runs on closing still
            // creates into this scene, and before SceneLoaded is raised.
            using (world.BeginConstruction())
            {
                builder(scene);
            }
        }
        catch
        {
            // Half a scene is worse than none: what the builder made goes again, unannounced.
            building.Pop();
            TearDown(scene);
            throw;
        }

        building.Pop();
        if (SceneLoaded is { } handlers)
        {
            foreach (var handler in handlers.GetInvocationList())
            {
                Raise(() => ((Action<Scene, LoadSceneMode>)handler)(scene, mode));
            }
        }

        return scene;
    }

    private Scene CreateEmpty(string sceneName, bool activate)
    {
        // Marked loaded and listed at once, so Find already returns the scene while its builder is
        // still running.
        var scene = new Scene(sceneName, nextHandle++) { IsLoaded = true };
        loaded.Add(scene);
        if (activate)
        {
            ActiveScene = scene;
        }

        return scene;
    }
}
