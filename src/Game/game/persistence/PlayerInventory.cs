using OstrelVolley.Engine.Logging;

namespace OstrelVolley.Game.Game;

/// <summary>
/// The items the player owns, by ID: the same item objects as the save data's list, which is
/// rewritten and stored whenever a new item comes in.
/// </summary>
public sealed class PlayerInventory
{
    private readonly DataManager data;

    public PlayerInventory(DataManager data) => this.data = data;

    public Dictionary<string, InventoryItem> Items { get; private set; } = new();

    /// <summary>Builds the items from the save data as it is now (on creation, before the first frame, after a reset).</summary>
    public void Rebuild() => Items = FromSaveData();

    /// <summary>The save data's items by ID; a later duplicate ID replaces an earlier one.</summary>
    public Dictionary<string, InventoryItem> FromSaveData()
    {
        var items = new Dictionary<string, InventoryItem>();
        foreach (var item in data.SaveData.InventoryItems)
        {
            if (item?.ID is not null)
            {
                items[item.ID] = item;
            }
        }

        return items;
    }

    /// <summary>A new item is added and stored; one already held only counts one more, unsaved.</summary>
    public void Add(InventoryItem item)
    {
        // Designer data without an identifier (say a trophy entry missing its ID) must not stop the booking of a level.
        if (item.ID is null)
        {
            Log.Error("DataManager: an inventory item without an identifier was not added");
            return;
        }

        if (Items.TryGetValue(item.ID, out var held))
        {
            held.AmountOwned += 1;
            return;
        }

        Items.Add(item.ID, item);
        WriteToSaveData();
    }

    /// <summary>The save data's list becomes the items in the inventory's order, and every record is stored.</summary>
    public void WriteToSaveData()
    {
        var list = data.SaveData.InventoryItems;
        list.Clear();
        foreach (var item in Items.Values)
        {
            list.Add(item);
        }

        data.SaveAllData();
    }
}
