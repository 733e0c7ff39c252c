using OstrelVolley.Engine.Resources;
using OstrelVolley.Game.Match;

namespace OstrelVolley.Game.Game;

/// <summary>
/// Makes the tuning a match plays with from the data manager's designer values and its ball and
/// touch records. For the world's context it keeps one and makes it again only when one of those
/// has changed, so reading it outside a match costs nothing.
/// </summary>
public sealed class MatchTuningSource
{
    private readonly DataManager data;
    private readonly Func<string?, ObjectTemplate?> templates;
    private MatchTuning? current;

    public MatchTuningSource(DataManager data)
    {
        this.data = data;
        templates = data.Catalogue.GetPrefabWithIdentifier;
    }

    /// <summary>The tuning as the values stand now, kept while they stay so.</summary>
    public MatchTuning Current => current is not null && IsCurrent(current) ? current : current = Create();

    /// <summary>A new tuning as the values stand now.</summary>
    public MatchTuning Create() => new()
    {
        SlowdownBall = data.slowdownBall,
        BallSlowdownDuration = data.ballSlowdownDuration,
        MaxTargetOffset = data.maxTargetOffset,
        AutoMoveMaxScoringDistance = data.autoMoveMaxScoringDistance,
        DistanceScoreWeight = data.distanceScoreWeight,
        HeightScoreWeight = data.heightScoreWeight,
        DistanceScoringCurve = data.distanceScoringCurve,
        HeightScoringCurve = data.heightScoringCurve,
        BallSettings = data.ballSettings,
        TouchInputSettings = data.touchInputSettings,
        BaseCharacterPrefab = data.baseCharacterPrefab,
        Templates = templates,
    };

    private bool IsCurrent(MatchTuning tuning) =>
        tuning.SlowdownBall == data.slowdownBall
        && tuning.BallSlowdownDuration.Equals(data.ballSlowdownDuration)
        && tuning.MaxTargetOffset.Equals(data.maxTargetOffset)
        && tuning.AutoMoveMaxScoringDistance.Equals(data.autoMoveMaxScoringDistance)
        && tuning.DistanceScoreWeight.Equals(data.distanceScoreWeight)
        && tuning.HeightScoreWeight.Equals(data.heightScoreWeight)
        && ReferenceEquals(tuning.DistanceScoringCurve, data.distanceScoringCurve)
        && ReferenceEquals(tuning.HeightScoringCurve, data.heightScoringCurve)
        && ReferenceEquals(tuning.BallSettings, data.ballSettings)
        && ReferenceEquals(tuning.TouchInputSettings, data.touchInputSettings)
        && ReferenceEquals(tuning.BaseCharacterPrefab, data.baseCharacterPrefab);
}
