namespace OstrelVolley.Game.Game;

/// <summary>The trophy road of the data manager: the characters a rising score earns.</summary>
public sealed class TrophyRoadRewards
{
    private readonly DataManager data;

    public TrophyRoadRewards(DataManager data) => this.data = data;

    /// <summary>Grants every character trophy whose score was passed by this change: oldScore &lt; score ≤ newScore.</summary>
    public void ApplyTrophies(int oldScore, int newScore)
    {
        var entries = data.trophyRoad?.TrophyEntries?.Entries;
        if (entries is null)
        {
            return;
        }

        foreach (var entry in entries)
        {
            if (entry.type == TrophyEntry.Type.CHARACTER && oldScore < entry.score && entry.score <= newScore)
            {
                data.AddItemToPlayerInventory(new InventoryItem(entry.ID, InventoryType.Character));
            }
        }
    }
}
