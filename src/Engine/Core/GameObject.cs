/*
 * Binds a transform and an ordered list of components into one object known to the world.
 * Construction links the transform, puts it first in the list and then registers the object with
 * World.Current; both AddComponent overloads go through AttachComponent, which links a component
 * before announcing it. Lookups scan the list in the order of adding and pass over destroyed
 * entries, while the child and parent searches repeat that scan along the transform tree.
 * Activation is split: SetActive stores the object's own flag and leaves the rest to the world.
 */
using OstrelVolley.Engine.Scenes;

namespace OstrelVolley.Engine.Core;

/// <summary>A node of the scene graph: a name, a tag, a layer, a transform and components.</summary>
public sealed class GameObject : EngineObject
{
    /// <summary>
    /// The transform is at index 0 from construction on. Entries may already be destroyed, so code
    /// that walks the list has to check Destroyed as the lookups here do.
    /// </summary>
    internal readonly List<Component> components = new();
    private bool activeSelf = true;

    /// <summary>Creates an active object at the root of the scene being built, or of the active scene.</summary>
    public GameObject(string name = "GameObject")
        : this(name, new Transform())
    {
    }

    /// <summary>Creates an object with a special transform (user-interface objects use a rect transform).</summary>
    public GameObject(string name, Transform transform)
        : base(name)
    {
        // A transform serves one object only; sharing it would redirect its GameObject link and
        // leave the first owner with a transform that points elsewhere.
        if (transform.GameObject is not null)
        {
            throw new ArgumentException("The transform already belongs to an object", nameof(transform));
        }

        Transform = transform;
        transform.GameObject = this;
        transform.Name = name;
        // Added directly, not through AttachComponent, so no ComponentAdded call is made for the
        // transform here.
        components.Add(transform);
        // Comes last, so the world receives an object whose transform and component list are
        // already in place.
        World.Current.Register(this);
    }

    public Transform Transform { get; }

    public string Tag { get; set; } = "Untagged";

    public int Layer { get; set; }

    public Scene Scene { get; internal set; } = null!;

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy { get; internal set; } = true;

    /// <summary>
    /// A live view, not a snapshot: it changes as components are added and can include destroyed
    /// ones.
    /// </summary>
    public IReadOnlyList<Component> Components => components;

    /// <summary>
    /// An exact, case-sensitive match: "player" does not equal "Player".
    /// </summary>
    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool value)
    {
        if (activeSelf == value)
        {
            return;
        }

        // Set before the refresh, so the world finds the new value when it looks at this object.
        // Setting the same value again returns early and triggers no refresh.
        activeSelf = value;
        World.Current.RefreshActivation(this);
    }

    public T AddComponent<T>()
        where T : Component, new()
    {
        // The component's constructor runs before it is attached, so its GameObject and Transform
        // cannot be used there.
        var component = new T();
        AttachComponent(component);
        return component;
    }

    /// <summary>Adds a component made elsewhere (for components that need constructor arguments).</summary>
    public T AddComponent<T>(T component)
        where T : Component
    {
        AttachComponent(component);
        return component;
    }

    /// <summary>
    /// Returns the earliest added match. T may also be an interface or base class. A component
    /// whose destruction is requested but not yet carried out is still found.
    /// </summary>
    public T? GetComponent<T>()
        where T : class
    {
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T found && !components[i].Destroyed)
            {
                return found;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        // On failure the out value is null despite its non-nullable type, so callers must test the
        // result first.
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>
    /// Appends without clearing, which lets GetComponentsInChildren gather a whole subtree in one
    /// list; a caller reusing a list clears it first.
    /// </summary>
    public void GetComponents<T>(List<T> results)
        where T : class
    {
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T found && !components[i].Destroyed)
            {
                results.Add(found);
            }
        }
    }

    public List<T> GetComponents<T>()
        where T : class
    {
        var results = new List<T>();
        GetComponents(results);
        return results;
    }

    /// <summary>Depth-first: this object first, then its children in order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        // An inactive object ends the search for its entire branch, not just for itself.
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        var children = Transform.children;
        for (var i = 0; i < children.Count; i++)
        {
            var found = children[i].GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }

        GetComponents(results);
        var children = Transform.children;
        for (var i = 0; i < children.Count; i++)
        {
            children[i].GameObject.GetComponentsInChildren(results, includeInactive);
        }
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var results = new List<T>();
        GetComponentsInChildren(results, includeInactive);
        return results;
    }

    public T? GetComponentInParent<T>()
        where T : class
    {
        // Starts with this object and climbs to the root, so the nearest match wins. Unlike the
        // child searches, it ignores whether objects are active.
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.GameObject.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    private void AttachComponent(Component component)
    {
        // Refuses only once destruction has been carried out; an object merely marked for it still
        // accepts components.
        if (Destroyed)
        {
            throw new InvalidOperationException($"Cannot add a component to destroyed object {Name}");
        }

        component.GameObject = this;
        // Copied once: renaming the object later does not rename its components.
        component.Name = Name;
        components.Add(component);
        // Announced last, so the world can already reach the object through the component and find
        // it in the list.
        World.Current.ComponentAdded(component);
    }
}
