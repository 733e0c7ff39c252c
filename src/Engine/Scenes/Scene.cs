/*
 * Keeps an ordered list of root objects and searches their trees for components, inactive ones
 * included. SceneRegistry creates each scene, sets IsLoaded, and empties the list when the scene
 * is torn down. Root order matters, since searches walk the list from front to back.
 */
using OstrelVolley.Engine.Core;

namespace OstrelVolley.Engine.Scenes;

/// <summary>A named set of root objects, loaded and unloaded as a whole.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> roots = new();

    internal Scene(string name, int handle)
    {
        Name = name;
        Handle = handle;
    }

    public string Name { get; }

    public int Handle { get; }

    public bool IsLoaded { get; internal set; }

    public IReadOnlyList<GameObject> RootObjects => roots;

    /// <summary>Every component of type T on any object of this scene, inactive ones included.</summary>
    public T? FindComponent<T>()
        where T : class
    {
        foreach (var root in roots)
        {
            var found = root.GetComponentInChildren<T>(includeInactive: true);
            // A match that is a dead EngineObject is passed over, and the search goes on with the
            // next root.
            if (found is not null && (found is not EngineObject eo || EngineObject.IsAlive(eo)))
            {
                return found;
            }
        }

        return null;
    }

    public List<T> FindComponents<T>()
        where T : class
    {
        var results = new List<T>();
        foreach (var root in roots)
        {
            root.GetComponentsInChildren(results, includeInactive: true);
        }

        return results;
    }

    public override string ToString() => Name;

    internal int RootIndexOf(GameObject go) => roots.IndexOf(go);

    internal void MoveRoot(GameObject go, int index)
    {
        if (roots.Remove(go))
        {
            // The clamp uses the count after removal: moving A to index 5 in [A, B, C] clamps to 2
            // and gives [B, C, A].
            roots.Insert(Math.Clamp(index, 0, roots.Count), go);
        }
    }

    internal void RemoveRoot(GameObject go) => roots.Remove(go);

    internal void AddRoot(GameObject go)
    {
        // Adding a root twice leaves one entry, at its first position.
        if (!roots.Contains(go))
        {
            roots.Add(go);
        }
    }
}
