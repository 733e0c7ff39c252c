using OstrelVolley.Engine.Curves;

namespace OstrelVolley.Game.Match;

/// <summary>The designer curves that turn a shot's distance into its base arc height and speed.</summary>
public sealed class BallDistanceCurveData
{
    /// <summary>Shot distance in world units to base arc height.</summary>
    public AnimationCurve ballDistanceToHeightCurve = new();

    /// <summary>Shot distance in world units to base horizontal speed in units per second.</summary>
    public AnimationCurve ballDistanceToSpeedCurve = new();
}
