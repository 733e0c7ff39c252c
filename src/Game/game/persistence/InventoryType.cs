namespace OstrelVolley.Game.Game;

/// <summary>What kind of thing an inventory item is. Stored by member name.</summary>
public enum InventoryType
{
    Character = 0,
}
