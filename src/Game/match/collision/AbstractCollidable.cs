using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Mathematics;
using OstrelVolley.Engine.Physics;

namespace OstrelVolley.Game.Match;

/// <summary>
/// A collision shape that answers its own queries without the physics engine, for test scenes
/// that check single mechanics. Moving shapes re-measure themselves when their object has moved.
/// </summary>
public abstract class AbstractCollidable : Component
{
    /// <summary>Re-measure the shape whenever its object has moved.</summary>
    public bool isMoving;

    /// <summary>Outline the shape for the developer.</summary>
    public bool debug;

    public Color debugColor = Color.Red;

    /// <summary>Where the object stood when the shape was last measured.</summary>
    public Vector3 lastPosition;

    /// <summary>Measures the shape from the object as it stands.</summary>
    public abstract void Initialize();

    /// <summary>Whether the object's position lies in the shape.</summary>
    public abstract bool IsCollidingWith(GameObject objectToCheck);

    /// <summary>Whether the object's move from <paramref name="previousPosition"/> meets the shape.</summary>
    public abstract bool IsCollidingWith(GameObject objectToCheck, Vector3 previousPosition);

    /// <summary>Whether the collider's bounds meet the shape.</summary>
    public abstract bool IsCollidingWith(Collider colliderToCheck);

    /// <summary>True, and remembered, when the object is no longer where it was last measured.</summary>
    public bool HasMoved()
    {
        var position = Transform.Position;
        if (position == lastPosition)
        {
            return false;
        }

        lastPosition = position;
        return true;
    }

    public Ray GetRay(Vector3 startingPoint, Vector3 endingPoint) => new(startingPoint, endingPoint - startingPoint);

    protected override void Awake()
    {
        Initialize();
        lastPosition = Transform.Position;
    }
}
