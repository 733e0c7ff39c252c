using OstrelVolley.Engine.Core;
using OstrelVolley.Game.Framework;

namespace OstrelVolley.Game.Match;

/// <summary>The landing marker: a flat disc the ball shows where a shot will come down.</summary>
public class BallLandingSpot : Component
{
    public PooledObject? pooledObject;
}
