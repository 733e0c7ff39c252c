using OstrelVolley.Engine.Curves;
using OstrelVolley.Engine.Resources;
using OstrelVolley.Game.Players;

namespace OstrelVolley.Game.Match;

/// <summary>The designer tuning and content that play reads: the ball's flight, the reach and aim of the players, their templates.</summary>
public interface IMatchTuning
{
    bool SlowdownBall { get; }

    float BallSlowdownDuration { get; }

    float MaxTargetOffset { get; }

    float AutoMoveMaxScoringDistance { get; }

    float DistanceScoreWeight { get; }

    float HeightScoreWeight { get; }

    AnimationCurve DistanceScoringCurve { get; }

    AnimationCurve HeightScoringCurve { get; }

    BounceProperty? BasicBounceProperties { get; }

    TouchInputSettings? TouchInputSettings { get; }

    ObjectTemplate? BaseCharacterPrefab { get; }

    ObjectTemplate? GetPrefabWithIdentifier(string? identifier);

    AISettings? GetAISettingsWithIdentifier(string? identifier);

    BallTrajectorySettings GetBallTrajectorySettings(BallHitData ballHitData, BallTrajectorySettings into);
}
