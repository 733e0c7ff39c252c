namespace OstrelVolley.Game.Players;

/// <summary>The data asset holding the shop's stat-bar scales.</summary>
public class CharacterUpgradeDataScriptable
{
    public CharacterUpgradeData characterUpgradeData = new();
}
