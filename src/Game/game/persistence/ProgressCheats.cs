namespace OstrelVolley.Game.Game;

/// <summary>
/// The developer's shortcuts through the progress (the debug console's coin, score and unlock
/// commands and the unlock-all switch). Each change is stored at once with every record.
/// </summary>
public sealed class ProgressCheats
{
    private readonly DataManager data;

    public ProgressCheats(DataManager data) => this.data = data;

    private float Amount => data.NumberOfCoinsToGiveWhenGivingPlayerCoins;

    public void GiveCoins()
    {
        data.SaveData.Coins += Amount;
        data.SaveAllData();
    }

    /// <summary>Takes the debug amount off the balance, never below zero.</summary>
    public void ReduceCoins()
    {
        data.SaveData.Coins = Math.Max(0f, data.SaveData.Coins - Amount);
        data.SaveAllData();
    }

    public void SetCoinsToZero()
    {
        data.SaveData.Coins = 0f;
        data.SaveAllData();
    }

    /// <summary>Stores a score of zero, then has the player's online entry deleted.</summary>
    public void SetPointsToZero()
    {
        data.SaveData.score = 0;
        data.SaveAllData();
        GameStartServices.Current.ScoreSetToZero?.Invoke();
    }

    /// <summary>An item for every roster character, in roster order (each new one is stored as it is added).</summary>
    public void UnlockAllCharacters()
    {
        var roster = data.CharacterList;
        if (roster is null)
        {
            return;
        }

        foreach (var id in roster.charIDList)
        {
            data.AddItemToPlayerInventory(new InventoryItem(id, InventoryType.Character));
        }
    }

    /// <summary>The developer switches read before the first frame: unlock every character when asked.</summary>
    public void ApplyDebugSwitches()
    {
        if (DataManager.DebugUnlockAllCharacters?.Invoke() == true)
        {
            UnlockAllCharacters();
        }
    }
}
