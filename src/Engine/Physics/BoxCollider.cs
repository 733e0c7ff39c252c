namespace OstrelVolley.Engine.Physics;

/// <summary>A box in the object's local frame: the transform's rotation and scale apply to it.</summary>
public sealed class BoxCollider : Collider
{
    /// <summary>Centre of the box in local coordinates.</summary>
    public Vector3 Center { get; set; }

    /// <summary>Full size of the box along the local axes.</summary>
    public Vector3 Size { get; set; } = Vector3.One;

    internal override void GetWorldShape(out WorldShape shape)
    {
        var t = Transform;
        var halfExtents = Vector3.Abs(Size * t.LossyScale) * 0.5f;
        WorldShape.Box(t.TransformPoint(Center), t.Rotation, halfExtents, out shape);
    }
}
