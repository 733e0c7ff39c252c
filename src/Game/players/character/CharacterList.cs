namespace OstrelVolley.Game.Players;

/// <summary>
/// The roster: the character a fresh save starts with, and the purchasable characters in shop order.
/// </summary>
public class CharacterList
{
    /// <summary>Selected on a fresh save; always owned and shown first.</summary>
    public string? defaultCharID;

    public List<string> charIDList = new();
}
