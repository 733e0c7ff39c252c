using OstrelVolley.Engine.Resources;
using OstrelVolley.Game.Game;
using OstrelVolley.Game.Players;

namespace OstrelVolley.Game.Match;

/// <summary>One match of a level: which controller, environment and opponent, and what it pays.</summary>
public class MatchData
{
    public string? matchControllerPrefabID;
    public string? environmentID;
    public string? opponentPlayerPrefabID;
    public string? opponentCharacterID;

    /// <summary>Identifier of the computer opponent's settings.</summary>
    public string? aiSettings;

    /// <summary>When set, the opponent plays with <see cref="overrideOpponentProperties"/> instead of its character's own.</summary>
    public bool useOverrideOpponentProperties;

    public CharacterProperties overrideOpponentProperties = new();

    /// <summary>Kept with the level; the match plays to its controller's scoreToWin.</summary>
    public int pointsToWin = 5;

    public int rewardPoints;

    public float rewardCoins;

    public ObjectTemplate? GetMatchController() => Resolve(static (d, m) => MatchDataResolver.MatchController(d, m));

    public EnvironmentData? GetEnvironmentData() => Resolve(static (d, m) => MatchDataResolver.Environment(d, m));

    public ObjectTemplate? GetOpponentPlayerPrefab() => Resolve(static (d, m) => MatchDataResolver.OpponentPlayerPrefab(d, m));

    public CharacterData? GetOpponentCharacterData() => Resolve(static (d, m) => MatchDataResolver.OpponentCharacter(d, m));

    /// <summary>The opponent's template with its own copy of the character (see <see cref="MatchDataResolver.OpponentPlayer"/>).</summary>
    public PlayerData? GetOpponentPlayerData(string? playerCharacterID = null)
    {
        var data = DataManager.Instance;
        return data is null ? null : MatchDataResolver.OpponentPlayer(data, this, playerCharacterID);
    }

    /// <summary>The opponent as a player of <paramref name="playerCharacterID"/> meets it (see <see cref="MatchDataResolver.OpponentCharacter(DataManager, MatchData, string?)"/>).</summary>
    public CharacterData? GetOpponentCharacterData(string? playerCharacterID)
    {
        var data = DataManager.Instance;
        return data is null ? null : MatchDataResolver.OpponentCharacter(data, this, playerCharacterID);
    }

    private T? Resolve<T>(Func<DataManager, MatchData, T?> lookup)
        where T : class
    {
        var data = DataManager.Instance;
        return data is null ? null : lookup(data, this);
    }
}
