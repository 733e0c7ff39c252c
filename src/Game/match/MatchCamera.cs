using OstrelVolley.Engine.Core;

namespace OstrelVolley.Game.Match;

/// <summary>
/// The match camera's aim: a fixed pivot across the net and the things it keeps in view (the
/// human's character always, the ball's landing point after the opponent has played it).
/// </summary>
public class MatchCamera : Component
{
    /// <summary>Set by the match to the centre of side 2's court area.</summary>
    public Vector3 pivotPoint = Vector3.Zero;

    public readonly List<Vector3> pointsToFollow = new();
    public readonly List<Transform> transformsToFollow = new();

    public Vector3 PivotPoint => pivotPoint;

    public IReadOnlyList<Vector3> PointsToFollow => pointsToFollow;

    public IReadOnlyList<Transform> TransformsToFollow => transformsToFollow;

    public void Initialize(Vector3 pivot) => pivotPoint = pivot;

    /// <summary>Adds the transform unless it is already followed.</summary>
    public void AddTransformToFollow(Transform transformToAdd)
    {
        if (!transformsToFollow.Contains(transformToAdd))
        {
            transformsToFollow.Add(transformToAdd);
        }
    }

    public void RemoveTransformFollow(Transform transformToRemove) => transformsToFollow.Remove(transformToRemove);

    public void ClearTransformFollows() => transformsToFollow.Clear();

    /// <summary>Appends the point; the same point twice weighs twice in the aim.</summary>
    public void AddPointToFollow(Vector3 point) => pointsToFollow.Add(point);

    public void ClearPointFollows() => pointsToFollow.Clear();
}
