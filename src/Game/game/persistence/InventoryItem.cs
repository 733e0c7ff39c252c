namespace OstrelVolley.Game.Game;

/// <summary>One thing the player owns, kept in the save data's item list.</summary>
public sealed class InventoryItem
{
    public InventoryItem()
    {
    }

    public InventoryItem(string id, InventoryType inventoryType)
    {
        ID = id;
        InventoryType = inventoryType;
    }

    public string ID { get; set; } = "";

    public InventoryType InventoryType { get; set; } = InventoryType.Character;

    public int AmountOwned { get; set; } = 1;
}
