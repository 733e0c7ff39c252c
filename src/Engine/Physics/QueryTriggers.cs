namespace OstrelVolley.Engine.Physics;

/// <summary>Whether a query reports trigger colliders.</summary>
public enum QueryTriggers
{
    /// <summary>Casts and overlaps pass through triggers.</summary>
    Ignore,

    /// <summary>Triggers are hit like solid colliders.</summary>
    Collide,
}
