namespace OstrelVolley.Game.Players;

/// <summary>
/// Full scale of each stat bar in the character shop. Display only: the attributes in play are
/// always the character's own properties.
/// </summary>
public class CharacterUpgradeData
{
    public int moveSpeed;
    public int dashSpeed;
    public int accuracy;
    public int power;
    public int reach;
}
