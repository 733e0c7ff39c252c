/*
 * Answers each tuning question by reading the wrapped data manager at the moment of the call, and
 * keeps no copy of its own. A value changed on the manager therefore shows in the next read,
 * unlike the values MatchTuningSource copies into a MatchTuning.
 */
using OstrelVolley.Engine.Curves;
using OstrelVolley.Engine.Resources;
using OstrelVolley.Game.Match;
using OstrelVolley.Game.Players;

namespace OstrelVolley.Game.Game;

/// <summary>The data manager's designer values as play reads them.</summary>
public sealed class DataManagerMatchTuning : IMatchTuning
{
    public DataManagerMatchTuning(DataManager data) => Data = data;

    public DataManager Data { get; }

    public bool SlowdownBall => Data.slowdownBall;

    public float BallSlowdownDuration => Data.ballSlowdownDuration;

    public float MaxTargetOffset => Data.maxTargetOffset;

    public float AutoMoveMaxScoringDistance => Data.autoMoveMaxScoringDistance;

    public float DistanceScoreWeight => Data.distanceScoreWeight;

    public float HeightScoreWeight => Data.heightScoreWeight;

    public AnimationCurve DistanceScoringCurve => Data.distanceScoringCurve;

    public AnimationCurve HeightScoringCurve => Data.heightScoringCurve;

    /// <summary>
    /// Null while the manager has no ball settings, so callers must handle a missing bounce record.
    /// </summary>
    public BounceProperty? BasicBounceProperties => Data.ballSettings?.basicBounceProperties;

    public TouchInputSettings? TouchInputSettings => Data.touchInputSettings;

    public ObjectTemplate? BaseCharacterPrefab => Data.baseCharacterPrefab;

    public ObjectTemplate? GetPrefabWithIdentifier(string? identifier) => Data.GetPrefabWithIdentifier(identifier);

    public AISettings? GetAISettingsWithIdentifier(string? identifier) => Data.GetAISettingsWithIdentifier(identifier);

    /// <summary>
    /// Passes the caller's object straight through; use the returned settings rather than assuming
    /// that object was filled.
    /// </summary>
    public BallTrajectorySettings GetBallTrajectorySettings(BallHitData ballHitData, BallTrajectorySettings into) =>
        Data.GetBallTrajectorySettings(ballHitData, into);
}
