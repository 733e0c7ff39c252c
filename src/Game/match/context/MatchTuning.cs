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

    /// <summary>The templates of this match's character models by identifier, resolved when the match is set up.</summary>
    public IReadOnlyDictionary<string, ObjectTemplate>? ModelTemplates { get; init; }

    /// <summary>Outside a match: object templates looked up by identifier in the game's content.</summary>
    public Func<string?, ObjectTemplate?>? TemplateLookup { get; init; }

    public BounceProperty? BasicBounceProperties => BallSettings?.basicBounceProperties;

    public ObjectTemplate? GetPrefabWithIdentifier(string? identifier)
    {
        if (identifier is not null && ModelTemplates is not null && ModelTemplates.TryGetValue(identifier, out var template))
        {
            return template;
        }

        return TemplateLookup?.Invoke(identifier);
    }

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
