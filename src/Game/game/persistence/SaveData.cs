using System.Text;
using OstrelVolley.Engine.Logging;

namespace OstrelVolley.Game.Game;

/// <summary>
/// The player's progress, stored as XML under "saveData". The member order is the element order
/// of the stored document, so new members go at the end and nothing is renamed.
/// </summary>
public sealed class SaveData
{
    public string userName = "";
    public bool acceptedDataCollection;
    public int unlockedLevelLimit;
    public int lastPlayedLevel;
    public bool showUnlockLevel;
    public string? selectedCharacterIdentifier;
    public int score;

    // Only reachable through Coins, so every change is announced; the balance is stored as Coins.
    private float coins;

    public List<InventoryItem> InventoryItems = new();

    /// <summary>
    /// Raised with the new balance whenever any save data's coins are set. The data manager
    /// forwards it to the message bus as the coin-update message for the menus.
    /// </summary>
    public static event Action<float>? CoinsChanged
    {
        add => GameStartServices.Current.CoinsChanged += value;
        remove => GameStartServices.Current.CoinsChanged -= value;
    }

    public float Coins
    {
        get => coins;
        set
        {
            coins = value;
            GameStartServices.Current.CoinsChanged?.Invoke(value);
        }
    }

    public void Print()
    {
        var items = new StringBuilder();
        foreach (var item in InventoryItems)
        {
            items.Append(item.ID);
        }

        Log.Info("-------");
        Log.Info("SaveData:");
        Log.Info("acceptedDatacollection: " + acceptedDataCollection);
        Log.Info("unlockedLevelLimit: " + unlockedLevelLimit);
        Log.Info("lastPlayedLevel: " + lastPlayedLevel);
        Log.Info("showUnlockLevel: " + showUnlockLevel);
        Log.Info("currentCharacterIdentifier: " + selectedCharacterIdentifier);
        Log.Info("coins: " + coins);
        Log.Info("Items: " + items);
        Log.Info("-------");
    }
}
