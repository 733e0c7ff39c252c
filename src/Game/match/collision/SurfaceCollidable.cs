using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Physics;
using OstrelVolley.Game.Framework;

namespace OstrelVolley.Game.Match;

/// <summary>
/// A rectangle centred on the object, <see cref="width"/> along its right axis and
/// <see cref="height"/> along its up axis, that only moving objects can cross.
/// </summary>
public class SurfaceCollidable : AbstractCollidable
{
    public float width = 1f;

    public float height = 1f;

    /// <summary>Nothing to measure: the rectangle follows its transform.</summary>
    public override void Initialize()
    {
    }

    /// <summary>A rectangle has no inside.</summary>
    public override bool IsCollidingWith(GameObject objectToCheck) => false;

    /// <summary>Whether the move from <paramref name="previousPosition"/> to the object's position crosses the rectangle.</summary>
    public override bool IsCollidingWith(GameObject objectToCheck, Vector3 previousPosition) =>
        PositionUtils.LinePlaneIntersect(previousPosition, objectToCheck.Transform.Position, width / 2f, height / 2f, Transform);

    public override bool IsCollidingWith(Collider colliderToCheck) => false;
}
