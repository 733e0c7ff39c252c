using OstrelVolley.Engine.Curves;
using OstrelVolley.Game.Players;

namespace OstrelVolley.Game.Game;

/// <summary>
/// The designer values of the data manager, kept as a data asset ("Data/Settings/DataManagerSettings").
/// Members carry the names of the data manager's fields. Other assets are named by their resource
/// path ("Data/Settings/BallSettings"), object templates by their template name ("HumanPlayer").
/// </summary>
public class DataManagerSettings
{
    public bool clearSaveDataOnStart;
    public string? levelListScriptable;
    public string? side1PlayerPrefab;
    public string? ballPrefab;
    public string? baseCharacterPrefab;
    public string? defaultBallSettings;
    public float ballSlowdownDuration = 0.5f;
    public bool slowdownBall = true;
    public float maxTargetOffset = 5f;
    public string? defaultTouchInputSettings;
    public float autoMoveMaxScoringDistance = 11f;
    public AnimationCurve? distanceScoringCurve;
    public AnimationCurve? heightScoringCurve;
    public float distanceScoreWeight = 1f;
    public float heightScoreWeight = 1f;
    public string? characterListScriptable;
    public string? upgradeScales;
    public CharacterProperties? minProperties;
    public CharacterProperties? maxProperties;
    public bool autoScaleCharacterProperties;
    public AnimationCurve? autoScaleCharacterListPropertyCurve;
    public CharacterProperties? autoScaleminProperties;
    public CharacterProperties? autoScalemaxProperties;
    public string? trophyRoad;
    public float pointsRewardMultiplierWinNew = 1f;
    public float pointsRewardMultiplierWinOld = 1f;
    public float coinRewardMultiplierWinNew = 1f;
    public float coinRewardMultiplierWinOld = 1f;
    public int rewardLose;
    public int currencyRewardLose;
    public string? ProductList;
    public float NumberOfCoinsToGiveWhenGivingPlayerCoins = 10f;
}
