using OstrelVolley.Game.Match;

namespace OstrelVolley.Game.Tests.Match;

/// <summary>A ball that records the match's requests instead of computing flights.</summary>
public sealed class BallDouble : Ball
{
    public List<int> SlowdownRequests { get; } = new();

    public int Bounces { get; private set; }

    public override void RequestSlowdownBall(int slowdownIndex) => SlowdownRequests.Add(slowdownIndex);

    public override void Bounce() => Bounces++;

    /// <summary>Gives the ball a flight aimed at <paramref name="target"/>.</summary>
    public void AimAt(Vector3 target)
    {
        trajectory = new BallTrajectoryData
        {
            succeededInCreatingArc = true,
            trajectorySettings = new BallTrajectorySettings(10f, 2f, target, Transform.Position),
            trajectoryPoints = { Transform.Position, target },
        };
    }
}
