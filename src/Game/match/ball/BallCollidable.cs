using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Physics;

namespace OstrelVolley.Game.Match;

/// <summary>Marks a collider the ball can hit: names it for the match and gives its bounce factors.</summary>
public class BallCollidable : Component
{
    /// <summary>The match reacts to the net's two identifiers; anything else is scenery.</summary>
    public string? identifier;

    /// <summary>Its trigger flag decides whether the ball bounces off it.</summary>
    public Collider? myCollider;

    public BounceProperty bounceProperties = new();
}
