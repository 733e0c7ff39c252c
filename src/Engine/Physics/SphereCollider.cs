namespace OstrelVolley.Engine.Physics;

/// <summary>A sphere around a local centre; its radius grows with the largest axis of the world scale.</summary>
public sealed class SphereCollider : Collider
{
    public Vector3 Center { get; set; }

    public float Radius { get; set; } = 0.5f;

    internal override void GetWorldShape(out WorldShape shape)
    {
        var t = Transform;
        shape = WorldShape.Sphere(t.TransformPoint(Center), MathF.Abs(Radius) * MaxAbs(t.LossyScale));
    }
}
