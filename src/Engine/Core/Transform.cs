/*
 * Stores a node's pose relative to its parent and works out world values by recursing up the
 * Parent chain on each read, so moving a parent needs no update of its children. World setters
 * convert back through the parent and store only local values. SetParent keeps Parent, both child
 * lists and the scene's root list in agreement, then has the World re-check which objects are
 * active. World also edits the child lists directly when it destroys objects.
 */
namespace OstrelVolley.Engine.Core;

/// <summary>
/// Position, rotation and scale of a <see cref="GameObject"/> relative to its parent, and its
/// ordered children. World values are derived on demand; hierarchies here are shallow.
/// </summary>
public class Transform : Component
{
    /// <summary>
    /// List order is sibling order: SetParent appends, SetSiblingIndex moves, and Find takes the
    /// first match.
    /// </summary>
    internal readonly List<Transform> children = new();
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;

    public Transform? Parent { get; private set; }

    public int ChildCount => children.Count;

    public IReadOnlyList<Transform> Children => children;

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.Parent is not null)
            {
                t = t.Parent;
            }

            return t;
        }
    }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set => localPosition = value;
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set => localRotation = SafeRotation(value);
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set => localScale = value;
    }

    public Vector3 Position
    {
        get => Parent is null ? localPosition : Parent.TransformPoint(localPosition);
        set => localPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get => Parent is null ? localRotation : Quaternion.Normalize(Parent.Rotation * localRotation);
        set
        {
            var rotation = SafeRotation(value);
            // World rotation is parent times local, so the parent's inverse goes on the left;
            // swapping the factors would turn about the wrong axes.
            localRotation = Parent is null ? rotation : Quaternion.Normalize(Quaternion.Inverse(Parent.Rotation) * rotation);
        }
    }

    /// <summary>World scale, ignoring the skew that rotated non-uniform parents would cause.</summary>
    public Vector3 LossyScale => Parent is null ? localScale : Parent.LossyScale * localScale;

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set
        {
            // A vector of length 1e-6 or less gives no usable heading, so the rotation stays as it
            // was.
            if (value.LengthSquared() > 1e-12f)
            {
                Rotation = LookRotationTowards(value, Vector3.UnitY);
            }
        }
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>
    /// World skips such components before listing them, so a transform gets no Awake, OnEnable or
    /// per-frame calls.
    /// </summary>
    internal override bool TakesLifecycle => false;

    public Transform GetChild(int index) => children[index];

    public int GetSiblingIndex() => Parent is null ? GameObject.Scene?.RootIndexOf(GameObject) ?? 0 : Parent.children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (Parent is null)
        {
            GameObject.Scene?.MoveRoot(GameObject, index);
            return;
        }

        // Removing first means the count no longer includes this child: with three siblings,
        // int.MaxValue clamps to 2, which is the end of the remaining two.
        Parent.children.Remove(this);
        Parent.children.Insert(Math.Clamp(index, 0, Parent.children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>A direct child by name, or a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        var current = this;
        // Each name is looked up only among the children of the previous match. With two children
        // called "a", "a/b" searches just the first, even if only the second holds a "b".
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var child in current.children)
            {
                if (child.GameObject.Name == part)
                {
                    next = child;
                    break;
                }
            }

            if (next is null)
            {
                return null;
            }

            current = next;
        }

        return current;
    }

    public bool IsChildOf(Transform other)
    {
        // The walk starts at this transform, so it counts as its own child; SetParent relies on
        // that to refuse parenting to itself.
        for (var t = this; t is not null; t = t.Parent)
        {
            if (t == other)
            {
                return true;
            }
        }

        return false;
    }

    public void SetParent(Transform? newParent, bool keepWorld = true)
    {
        if (newParent == Parent)
        {
            return;
        }

        // A cycle would leave Root and IsChildOf looping forever and the world getters recursing
        // without end.
        if (newParent is not null && newParent.IsChildOf(this))
        {
            throw new InvalidOperationException($"Cannot parent {GameObject.Name} under its own descendant");
        }

        // These are derived through the current parent, so they must be read before Parent
        // changes.
        var worldPosition = Position;
        var worldRotation = Rotation;
        var worldScale = LossyScale;

        if (Parent is not null)
        {
            Parent.children.Remove(this);
        }
        else
        {
            GameObject.Scene?.RemoveRoot(GameObject);
        }

        Parent = newParent;
        if (newParent is not null)
        {
            newParent.children.Add(this);
            // Also carries the whole subtree into the parent's scene if that differs, and takes
            // this object off the scene's root list.
            World.Current.MoveToScene(GameObject, newParent.GameObject.Scene, asRoot: false);
        }
        else
        {
            World.Current.MoveToScene(GameObject, GameObject.Scene!, asRoot: true);
        }

        if (keepWorld)
        {
            Position = worldPosition;
            Rotation = worldRotation;
            var parentScale = newParent?.LossyScale ?? Vector3.One;
            // World scale 2 under a parent scale of 4 becomes local 0.5. On an axis where the
            // parent's scale is 0, the world value is stored as it is, avoiding a division by
            // zero.
            localScale = new Vector3(
                parentScale.X == 0 ? worldScale.X : worldScale.X / parentScale.X,
                parentScale.Y == 0 ? worldScale.Y : worldScale.Y / parentScale.Y,
                parentScale.Z == 0 ? worldScale.Z : worldScale.Z / parentScale.Z);
        }

        // Comes last because activity depends on the new parent, and the Awake, OnEnable or
        // OnDisable calls it can trigger then see the final pose.
        World.Current.RefreshActivation(GameObject);
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public Vector3 TransformPoint(Vector3 local)
    {
        // Scale, then rotate, then move: with scale 2, no rotation and position (5,0,0), the point
        // (1,0,0) becomes (7,0,0) in the parent's space. The parent then repeats this with its own
        // values.
        var world = Vector3.Transform(local * localScale, localRotation) + localPosition;
        return Parent is null ? world : Parent.TransformPoint(world);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        // Undoes TransformPoint in reverse, outermost ancestor first: (7,0,0) less (5,0,0) is
        // (2,0,0), and dividing by scale 2 gives back (1,0,0).
        var inParent = Parent is null ? world : Parent.InverseTransformPoint(world);
        var unrotated = Vector3.Transform(inParent - localPosition, Quaternion.Inverse(localRotation));
        return SafeDivide(unrotated, localScale);
    }

    /// <summary>
    /// Uses rotation alone, so position and scale have no effect and the vector keeps its length.
    /// </summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>
    /// Goes through the world position, so the offset follows world axes even under a rotated or
    /// scaled parent.
    /// </summary>
    public void Translate(Vector3 worldOffset) => Position += worldOffset;

    /// <summary>Turns the forward axis towards a point, keeping up as close to <paramref name="up"/> as possible.</summary>
    public void LookAt(Vector3 target, Vector3 up)
    {
        var direction = target - Position;
        if (direction.LengthSquared() > 1e-12f)
        {
            Rotation = LookRotationTowards(direction, up);
        }
    }

    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    /// <summary>Pooled requests pass an all-zero rotation meaning "as the template stands".</summary>
    /// <summary>Pooled requests pass an all-zero rotation meaning "as the template stands".</summary>
    internal static Quaternion SafeRotation(Quaternion q) => Mathematics.Rotation.Normalize(q);

    private static Quaternion LookRotationTowards(Vector3 forward, Vector3 up) => Mathematics.Rotation.LookRotation(forward, up);

    /// <summary>
    /// A zero scale flattens its axis and cannot be inverted; answering 0 there keeps infinities
    /// and NaN out of local positions.
    /// </summary>
    private static Vector3 SafeDivide(Vector3 v, Vector3 s) => new(
        s.X == 0 ? 0 : v.X / s.X,
        s.Y == 0 ? 0 : v.Y / s.Y,
        s.Z == 0 ? 0 : v.Z / s.Z);
}
