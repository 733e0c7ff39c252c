using System.Globalization;
using OstrelVolley.Engine.Logging;

namespace OstrelVolley.Game.Game;

/// <summary>
/// Brings a loaded save record into the range play can produce: a damaged or hand-edited file
/// must not leave NaN coins, an overflowing score or a level limit past the level list. Every
/// valid value is kept; each field brought back is named in one warning.
/// </summary>
public static class SaveDataRanges
{
    /// <summary>Above any balance or amount play reaches, and far from overflow when rewards are added.</summary>
    public const float MaxCoins = 1_000_000_000f;

    /// <summary>The highest score the leaderboard accepts.</summary>
    public const int MaxScore = 1_000_000_000;

    public const int MaxAmountOwned = 1_000_000;

    /// <summary>More distinct items than the game sells or grants.</summary>
    public const int MaxInventoryItems = 1_000;

    /// <summary>The longest name the name dialog lets the player type.</summary>
    public const int MaxUserNameLength = 16;

    /// <summary>Identifiers of characters and products are short names from the designer data.</summary>
    public const int MaxIdentifierLength = 64;

    /// <summary>
    /// Repairs the record in place. <paramref name="levelCount"/> is the length of the level list
    /// (0 when unknown, then only the lower bounds apply). Answers the number of fields changed.
    /// </summary>
    public static int Apply(SaveData data, int levelCount)
    {
        ArgumentNullException.ThrowIfNull(data);
        var fixes = 0;

        var coins = data.Coins;
        if (!float.IsFinite(coins) || coins < 0f || coins > MaxCoins)
        {
            var repaired = float.IsNaN(coins) || coins < 0f ? 0f : MaxCoins;
            data.Coins = repaired;
            fixes += Warn("coins", Show(coins), Show(repaired));
        }

        if (data.score is < 0 or > MaxScore)
        {
            var was = data.score;
            data.score = Math.Clamp(data.score, 0, MaxScore);
            fixes += Warn("score", Show(was), Show(data.score));
        }

        // One past the last level once the last one is won.
        var limitMax = levelCount > 0 ? levelCount : int.MaxValue;
        if (data.unlockedLevelLimit < 0 || data.unlockedLevelLimit > limitMax)
        {
            var was = data.unlockedLevelLimit;
            data.unlockedLevelLimit = Math.Clamp(data.unlockedLevelLimit, 0, limitMax);
            fixes += Warn("unlockedLevelLimit", Show(was), Show(data.unlockedLevelLimit));
        }

        var lastMax = levelCount > 0 ? levelCount - 1 : int.MaxValue;
        if (data.lastPlayedLevel < 0 || data.lastPlayedLevel > lastMax)
        {
            var was = data.lastPlayedLevel;
            data.lastPlayedLevel = Math.Clamp(data.lastPlayedLevel, 0, lastMax);
            fixes += Warn("lastPlayedLevel", Show(was), Show(data.lastPlayedLevel));
        }

        if (data.userName is null || data.userName.Length > MaxUserNameLength)
        {
            var was = data.userName?.Length ?? 0;
            data.userName = Cut(data.userName ?? string.Empty, MaxUserNameLength);
            fixes += Warn("userName", was + " characters long", "its first " + data.userName.Length);
        }

        if (data.selectedCharacterIdentifier is { Length: > MaxIdentifierLength } selected)
        {
            data.selectedCharacterIdentifier = null;
            fixes += Warn("selectedCharacterIdentifier", selected.Length + " characters long", "none (the default character)");
        }

        fixes += RepairInventory(data);
        return fixes;
    }

    private static int RepairInventory(SaveData data)
    {
        var items = data.InventoryItems ??= new List<InventoryItem>();
        var problems = new List<string>();

        var dropped = items.RemoveAll(item => item is null || string.IsNullOrEmpty(item.ID) || item.ID.Length > MaxIdentifierLength);
        if (dropped > 0)
        {
            problems.Add(dropped + " entries without a usable ID were left out");
        }

        // The inventory keeps the last record of an ID; the earlier ones are never read.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var unique = new List<InventoryItem>(Math.Min(items.Count, MaxInventoryItems));
        for (var i = items.Count - 1; i >= 0; i--)
        {
            if (seen.Add(items[i].ID))
            {
                unique.Add(items[i]);
            }
        }

        unique.Reverse();
        var repeated = items.Count - unique.Count;
        if (repeated > 0)
        {
            problems.Add(repeated + " repeated IDs were kept once each");
        }

        if (unique.Count > MaxInventoryItems)
        {
            problems.Add("of " + unique.Count + " items the first " + MaxInventoryItems + " were kept");
            unique.RemoveRange(MaxInventoryItems, unique.Count - MaxInventoryItems);
        }

        if (unique.Count != items.Count)
        {
            items.Clear();
            items.AddRange(unique);
        }

        var badAmounts = 0;
        foreach (var item in items)
        {
            if (item.AmountOwned is < 1 or > MaxAmountOwned)
            {
                item.AmountOwned = Math.Clamp(item.AmountOwned, 1, MaxAmountOwned);
                badAmounts++;
            }
        }

        if (badAmounts > 0)
        {
            problems.Add(badAmounts + " amounts outside 1.." + MaxAmountOwned + " were brought into that range");
        }

        if (problems.Count == 0)
        {
            return 0;
        }

        Log.Warning("Stored progress: InventoryItems held what play cannot reach; " + string.Join(", ", problems));
        return 1;
    }

    private static int Warn(string field, string was, string now)
    {
        Log.Warning("Stored progress: " + field + " was " + was + ", which play cannot reach; set to " + now);
        return 1;
    }

    private static string Show(float value) => value.ToString(CultureInfo.InvariantCulture);

    private static string Show(int value) => value.ToString(CultureInfo.InvariantCulture);

    // Never splits a surrogate pair.
    private static string Cut(string text, int limit)
    {
        if (text.Length <= limit)
        {
            return text;
        }

        var cut = limit;
        if (cut > 0 && char.IsHighSurrogate(text[cut - 1]))
        {
            cut--;
        }

        return text[..cut];
    }
}
