using OstrelVolley.Engine.Core;

namespace OstrelVolley.Engine.Physics;

/// <summary>Base of the collider shapes that casts and trigger contacts test against.</summary>
public abstract class Collider : Component
{
    /// <summary>Triggers report contacts but are ignored by casts that skip triggers.</summary>
    public bool IsTrigger { get; set; }
}
