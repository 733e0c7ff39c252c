using OstrelVolley.Engine.Curves;
using OstrelVolley.Engine.Resources;
using OstrelVolley.Game.Players;

namespace OstrelVolley.Game.Match;

/// <summary>
/// The designer tuning a match plays with, handed over as values when the match is set up: the
/// ball's flight and hang, the reach and aim of the players, the base character. The ball and
/// touch records are the data manager's own, so live edits of them act at once; a reset of them
/// hands the running match a new tuning.
/// </summary>
public sealed class MatchTuning
{
    public bool SlowdownBall { get; init; }

    public float BallSlowdownDuration { get; init; }

    public float MaxTargetOffset { get; init; }

    public float AutoMoveMaxScoringDistance { get; init; }

    public float DistanceScoreWeight { get; init; }

    public float HeightScoreWeight { get; init; }

    public AnimationCurve? DistanceScoringCurve { get; init; }

    public AnimationCurve? HeightScoringCurve { get; init; }

    public BallSettings? BallSettings { get; init; }

    public TouchInputSettings? TouchInputSettings { get; init; }

    public ObjectTemplate? BaseCharacterPrefab { get; init; }

    /// <summary>Object templates by the identifiers the data uses (character models).</summary>
    public Func<string?, ObjectTemplate?>? Templates { get; init; }

    public BounceProperty? BasicBounceProperties => BallSettings?.basicBounceProperties;

    public ObjectTemplate? GetPrefabWithIdentifier(string? identifier) => Templates?.Invoke(identifier);

    /// <summary>The flight of a hit from the ball settings' distance curves, written into <paramref name="into"/>.</summary>
    public BallTrajectorySettings GetBallTrajectorySettings(BallHitData ballHitData, BallTrajectorySettings into) =>
        BallUtility.CalculateBallTrajectorySettings(
            ballHitData.ballStartPosition,
            ballHitData.ballDestination,
            ballHitData.speedMultiplier,
            ballHitData.heightMultiplier,
            ballHitData.heightAddition,
            BallSettings?.ballDistanceCurveData,
            into);
}
