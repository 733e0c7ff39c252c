/*
 * Gives static access to the SceneRegistry of whichever world is current at the moment of the
 * call. It holds no state itself, so its events, scenes and builders belong to that world.
 * Register a builder before loading its scene: LoadScene throws without one, while LoadSceneAsync
 * returns an operation that later finishes as failed. The component searches go through the loaded
 * scenes in load order.
 */
using OstrelVolley.Engine.Core;

namespace OstrelVolley.Engine.Scenes;

/// <summary>Named scenes made by registered builders, loaded additively and asynchronously.</summary>
public static class SceneManager
{
    /// <summary>
    /// The handler is attached to the world current when subscribing, so it must be removed while
    /// that same world is current.
    /// </summary>
    public static event Action<Scene, LoadSceneMode>? SceneLoaded
    {
        add => World.Current.Scenes.SceneLoaded += value;
        remove => World.Current.Scenes.SceneLoaded -= value;
    }

    public static event Action<Scene>? SceneUnloaded
    {
        add => World.Current.Scenes.SceneUnloaded += value;
        remove => World.Current.Scenes.SceneUnloaded -= value;
    }

    public static Scene? ActiveScene => World.Current.Scenes.ActiveScene;

    public static int SceneCount => World.Current.Scenes.Loaded.Count;

    /// <summary>
    /// This is the registry's live list, not a snapshot, so loading or unloading a scene while
    /// enumerating it throws.
    /// </summary>
    public static IReadOnlyList<Scene> LoadedScenes => World.Current.Scenes.Loaded;

    public static void RegisterBuilder(string sceneName, Action<Scene> builder) => World.Current.Scenes.RegisterBuilder(sceneName, builder);

    public static bool HasBuilder(string sceneName) => World.Current.Scenes.HasBuilder(sceneName);

    /// <summary>
    /// Only queues the request; nothing is built until the registry next processes its pending
    /// operations.
    /// </summary>
    public static SceneOperation LoadSceneAsync(string sceneName, LoadSceneMode mode = LoadSceneMode.Additive) =>
        World.Current.Scenes.LoadAsync(sceneName, mode);

    /// <summary>Builds a scene now, for start-up and tests. Raises the loaded event at once.</summary>
    public static Scene LoadScene(string sceneName, LoadSceneMode mode = LoadSceneMode.Additive) =>
        World.Current.Scenes.LoadNow(sceneName, mode);

    public static SceneOperation UnloadSceneAsync(string sceneName) => World.Current.Scenes.UnloadAsync(sceneName);

    public static Scene? GetSceneByName(string sceneName) => World.Current.Scenes.Find(sceneName);

    public static bool SetActiveScene(Scene scene) => World.Current.Scenes.SetActive(scene);

    /// <summary>
    /// The new scene is empty and needs no builder; it becomes active only when no scene is.
    /// </summary>
    public static Scene CreateScene(string sceneName) => World.Current.Scenes.CreateEmpty(sceneName);

    /// <summary>First component of type T in any loaded scene, inactive objects included.</summary>
    public static T? FindComponent<T>()
        where T : class
    {
        foreach (var scene in World.Current.Scenes.Loaded)
        {
            var found = scene.FindComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public static List<T> FindComponents<T>()
        where T : class
    {
        var results = new List<T>();
        foreach (var scene in World.Current.Scenes.Loaded)
        {
            results.AddRange(scene.FindComponents<T>());
        }

        return results;
    }
}
