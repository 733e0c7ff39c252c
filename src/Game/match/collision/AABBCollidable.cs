using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Mathematics;
using OstrelVolley.Engine.Physics;

namespace OstrelVolley.Game.Match;

/// <summary>A world-aligned box measured from a box collider; its queries respect the layer collision settings.</summary>
public class AABBCollidable : AbstractCollidable
{
    public BoxCollider? boxCollider;

    public Bounds bounds;

    /// <summary>
    /// The box at the collider object's position plus the collider's centre, sized by the
    /// collider's size times the object's world scale. Rotation is not taken into account.
    /// </summary>
    public override void Initialize()
    {
        if (!IsAlive(boxCollider))
        {
            return;
        }

        var colliderTransform = boxCollider!.Transform;
        bounds = new Bounds(colliderTransform.Position + boxCollider.Center, boxCollider.Size * colliderTransform.LossyScale);
    }

    public override bool IsCollidingWith(GameObject objectToCheck) =>
        Prepare(objectToCheck.Layer) && bounds.Contains(objectToCheck.Transform.Position);

    /// <summary>The ray from the previous towards the current position (not just the segment) meets the box.</summary>
    public override bool IsCollidingWith(GameObject objectToCheck, Vector3 previousPosition) =>
        Prepare(objectToCheck.Layer) && bounds.IntersectRay(previousPosition, objectToCheck.Transform.Position - previousPosition, out _);

    public override bool IsCollidingWith(Collider colliderToCheck) =>
        Prepare(colliderToCheck.GameObject.Layer) && bounds.Intersects(colliderToCheck.Bounds);

    /// <summary>Re-measures a moved box; false when the two layers do not collide.</summary>
    private bool Prepare(int otherLayer)
    {
        if (isMoving && HasMoved())
        {
            Initialize();
        }

        return !Layers.GetIgnoreLayerCollision(GameObject.Layer, otherLayer);
    }
}
