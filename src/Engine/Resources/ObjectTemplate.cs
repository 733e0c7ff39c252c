using OstrelVolley.Engine.Core;

namespace OstrelVolley.Engine.Resources;

/// <summary>
/// A named builder of a fresh object graph. It belongs to no scene; each instantiation builds a
/// new copy and only then wakes its components, so the builder can wire references freely.
/// </summary>
public sealed class ObjectTemplate
{
    private readonly Action<GameObject> build;
    private readonly Func<Transform>? createRootTransform;

    /// <param name="createRootTransform">Makes the root's transform; user-interface templates give a rect transform.</param>
    public ObjectTemplate(string name, Action<GameObject> build, Func<Transform>? createRootTransform = null)
    {
        Name = name;
        this.build = build;
        this.createRootTransform = createRootTransform;
    }

    public string Name { get; }

    /// <summary>Builds a copy under <paramref name="parent"/> (or at the scene root) in the template's own placement.</summary>
    public GameObject Instantiate(Transform? parent = null)
    {
        using (World.Current.BeginConstruction())
        {
            var root = CreateRoot();
            if (parent is not null)
            {
                root.Transform.SetParent(parent, keepWorld: false);
            }

            build(root);
            return root;
        }
    }

    /// <summary>Builds a copy placed at a world position and rotation.</summary>
    public GameObject Instantiate(Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        using (World.Current.BeginConstruction())
        {
            var root = CreateRoot();
            if (parent is not null)
            {
                root.Transform.SetParent(parent, keepWorld: false);
            }

            build(root);
            root.Transform.Position = position;
            root.Transform.Rotation = rotation;
            return root;
        }
    }

    public override string ToString() => Name;

    private GameObject CreateRoot() => createRootTransform is null ? new GameObject(Name) : new GameObject(Name, createRootTransform());
}
