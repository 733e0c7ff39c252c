using OstrelVolley.Engine.Resources;
using OstrelVolley.Game.Match;
using OstrelVolley.Game.Players;

namespace OstrelVolley.Game.Game;

/// <summary>
/// Makes the tuning a match plays with from the data manager's designer values and its ball and
/// touch records, with its characters' models resolved. For the world's context it keeps one that
/// looks templates up in the content and makes it again only when one of those values has changed,
/// so reading it outside a match costs nothing.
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
    public MatchTuning Current => current is not null && IsCurrent(current) ? current : current = Create(null, templates);

    /// <summary>A match's tuning: the values as they stand now and the models of its characters, resolved now.</summary>
    public MatchTuning CreateFor(IEnumerable<CharacterData?> characters)
    {
        var models = new Dictionary<string, ObjectTemplate>();
        foreach (var character in characters)
        {
            var identifier = character?.modelPrefabID;
            if (!string.IsNullOrEmpty(identifier) && !models.ContainsKey(identifier) && data.GetPrefabWithIdentifier(identifier) is { } model)
            {
                models.Add(identifier, model);
            }
        }

        return Create(models, null);
    }

    private MatchTuning Create(IReadOnlyDictionary<string, ObjectTemplate>? models, Func<string?, ObjectTemplate?>? lookup) => new()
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
        ModelTemplates = models,
        TemplateLookup = lookup,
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
