using OstrelVolley.Engine.Logging;

namespace OstrelVolley.Engine.Physics;

/// <summary>
/// A capsule along one local axis: <see cref="Height"/> is the full length including the round
/// ends and is never less than the diameter. The radius scales with the larger of the two other
/// axes of the world scale, the height with the scale along its own axis.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private int direction = 1;

    public Vector3 Center { get; set; }

    public float Radius { get; set; } = 0.5f;

    public float Height { get; set; } = 2f;

    /// <summary>The local axis the capsule runs along: 0 = x, 1 = y, 2 = z.</summary>
    public int Direction
    {
        get => direction;
        set
        {
            if (value is < 0 or > 2)
            {
                Log.Error($"Capsule direction {value} is not 0, 1 or 2");
                return;
            }

            direction = value;
        }
    }

    internal override void GetWorldShape(out WorldShape shape)
    {
        var t = Transform;
        var scale = Vector3.Abs(t.LossyScale);
        var (axis, along, across) = direction switch
        {
            0 => (Vector3.UnitX, scale.X, MathF.Max(scale.Y, scale.Z)),
            2 => (Vector3.UnitZ, scale.Z, MathF.Max(scale.X, scale.Y)),
            _ => (Vector3.UnitY, scale.Y, MathF.Max(scale.X, scale.Z)),
        };
        var radius = MathF.Abs(Radius) * across;
        var halfSegment = MathF.Max(0f, (MathF.Abs(Height) * along * 0.5f) - radius);
        var center = t.TransformPoint(Center);
        var worldAxis = Vector3.Transform(axis, t.Rotation) * halfSegment;
        shape = WorldShape.Capsule(center - worldAxis, center + worldAxis, radius);
    }
}
