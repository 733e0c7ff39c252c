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

    /// <summary>Asked whether each finished swipe is logged.</summary>
    public Func<bool>? LogTouchInput { get; set; }

    public bool LogsTouchInput => LogTouchInput?.Invoke() ?? false;

    public void ShowTrajectory(IReadOnlyList<Vector3>? points) => TrajectoryShown?.Invoke(points);

    public void ClearTrajectory() => TrajectoryCleared?.Invoke();
}
