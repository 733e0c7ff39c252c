namespace OstrelVolley.Game.Match;

/// <summary>
/// What play reports for the developer tools, which subscribe here; play never calls the tools.
/// Kept per world.
/// </summary>
public sealed class MatchDiagnostics
{
    /// <summary>A new flight path of the ball.</summary>
    public event Action<IReadOnlyList<Vector3>?>? TrajectoryShown;

    /// <summary>The ball has no flight path any more.</summary>
    public event Action? TrajectoryCleared;

    /// <summary>Whether each finished swipe is logged; the developer tools keep it up to date.</summary>
    public bool LogsTouchInput { get; set; }

    public void ShowTrajectory(IReadOnlyList<Vector3>? points) => TrajectoryShown?.Invoke(points);

    public void ClearTrajectory() => TrajectoryCleared?.Invoke();
}
