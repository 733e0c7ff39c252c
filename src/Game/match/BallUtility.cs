using OstrelVolley.Engine.Core;

namespace OstrelVolley.Game.Match;

/// <summary>Flight-path edits shared by the ball.</summary>
public static class BallUtility
{
    /// <summary>
    /// Makes the ball hang at point <paramref name="slowdownIndex"/> for <paramref name="slowdownTime"/>
    /// seconds by repeating that point once per physics step; the rest of the path is unchanged
    /// and lands that much later.
    /// </summary>
    public static void InsertSlowDown(BallTrajectoryData trajectory, int slowdownIndex, float slowdownTime, out int slowdownEndIndex)
    {
        var steps = (int)Math.Round(slowdownTime / Time.FixedDeltaTime, MidpointRounding.ToEven);
        slowdownEndIndex = slowdownIndex + steps;
        if (steps <= 0)
        {
            return;
        }

        var point = trajectory.trajectoryPoints[slowdownIndex];
        trajectory.trajectoryPoints.InsertRange(slowdownIndex, Enumerable.Repeat(point, steps));
    }
}
