using System.ComponentModel;
using System.Text;
using System.Xml.Serialization;
using OstrelVolley.Engine.Logging;
using OstrelVolley.Game.Framework;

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

    /// <summary>The balance; setting it announces the new value to the menus ("menuUpdateCoins").</summary>
    [XmlIgnore]
    public float Coins
    {
        get => coins;
        set
        {
            coins = value;
            MessageSystem.Broadcast(MSMessages.menuUpdateCoins, value);
        }
    }

    /// <summary>
    /// The balance as the stored document holds it ("Coins"). Reading a stored record is not a
    /// change the menus need to hear about, so the serialiser goes through here, silently.
    /// </summary>
    [XmlElement("Coins")]
    [EditorBrowsable(EditorBrowsableState.Never)]
    public float StoredCoins
    {
        get => coins;
        set => coins = value;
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
