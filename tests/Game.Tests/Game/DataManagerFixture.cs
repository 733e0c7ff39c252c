/*
 * Sets up and tears down the environment that the data manager tests run in, with no disk or real
 * services behind it. The constructor fills static places (messages, packaged resources, log
 * sinks, the manager's store) with known data. A test may then adjust `Settings`, the assets or
 * the store, and must do so before it creates the manager, which reads them while starting.
 * `Create` or `CreateAndStart` brings the manager up, and `StoredSaveData` reads back what it
 * wrote. `Dispose` clears the same static places, so one test's data does not reach the next.
 */
using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Curves;
using OstrelVolley.Engine.Hosting;
using OstrelVolley.Engine.Logging;
using OstrelVolley.Engine.Resources;
using OstrelVolley.Game.Framework;
using OstrelVolley.Game.Game;
using OstrelVolley.Game.Match;
using OstrelVolley.Game.Players;

namespace OstrelVolley.Game.Tests.Game;

/// <summary>
/// A small data set in the packaged resources: characters "hero" (default), "a", "b", "c"; one-time
/// products for a (50), b (100), c (150) and a multi-purchase "potion" (5); two levels with an
/// unknown third identifier in the list; character trophies at 90 and 100 and an item one at 95.
/// The data manager reads it from a store in memory.
/// </summary>
public sealed class DataManagerFixture : IDisposable
{
    public DataManagerFixture()
    {
        // Messages and resources are static, so anything an earlier test left behind would be
        // heard or loaded here too.
        MessageSystem.Reset();
        PackagedResources.Clear();
        Host = new HeadlessHost();
        Log.SetSinks(LogSink);
        // The store has to be in place before the manager is added, because its creation steps run
        // at once.
        DataManager.Store = Store;

        foreach (var id in new[] { "hero", "a", "b", "c" })
        {
            PackagedResources.Register("Data/Characters/" + id, new CharacterDataScriptable { characterData = Character(id) });
        }

        PackagedResources.Register("Data/CharacterList/Roster", new CharacterListScriptable
        {
            characterList = new CharacterList { defaultCharID = "hero", charIDList = { "a", "b", "c" } },
        });

        // The last two arguments are purchasable and one-time: "potion" may be bought repeatedly,
        // and "locked" is cheap at 1 but not on sale.
        var products = new ProductListScriptable();
        products.Products["a"] = new ProductData("a", "A", InventoryType.Character, true, 50f, true);
        products.Products["b"] = new ProductData("b", "B", InventoryType.Character, true, 100f, true);
        products.Products["c"] = new ProductData("c", "C", InventoryType.Character, true, 150f, true);
        products.Products["potion"] = new ProductData("potion", "Potion", InventoryType.Character, true, 5f, false);
        products.Products["locked"] = new ProductData("locked", "Locked", InventoryType.Character, false, 1f, true);
        PackagedResources.Register("Data/Settings/ProductList", products);

        PackagedResources.Register("Data/Settings/TrophyRoad", new TrophyRoadScriptable
        {
            TrophyEntries = new TrophyRoad
            {
                Entries =
                {
                    new TrophyEntry { score = 90, ID = "a", type = TrophyEntry.Type.CHARACTER },
                    new TrophyEntry { score = 95, ID = "trinket", type = TrophyEntry.Type.ITEM },
                    new TrophyEntry { score = 100, ID = "b", type = TrophyEntry.Type.CHARACTER },
                },
            },
        });

        // "gone" gets no level resource, which leaves a gap at index 1 of the list registered
        // below.
        PackagedResources.Register("Data/Levels/LevelData/One", new LevelData { identifier = "one", levelDisplayName = "One" });
        PackagedResources.Register("Data/Levels/LevelData/Two", new LevelData { identifier = "two", levelDisplayName = "Two" });
        PackagedResources.Register("Data/Levels/LevelList/List", new LevelListScriptable
        {
            levelList = new LevelList { levelIdentifiers = new[] { "one", "gone", "two" } },
        });

        BallAsset = new BallSettingsScriptable();
        BallAsset.settings.ballDistanceCurveData.ballDistanceToSpeedCurve = AnimationCurve.Linear(0f, 5f, 20f, 12f);
        BallAsset.settings.basicBounceProperties = new BounceProperty(0.5f, 0.7f, 0.4f);
        PackagedResources.Register("Data/Settings/BallSettings", BallAsset);

        TouchAsset = new TouchInputSettingsScriptable();
        TouchAsset.settings.maxSwipeSpeed = 3000f;
        TouchAsset.settings.normalizedSwipeSpeedToSpeedMultiplierCurve = AnimationCurve.Linear(0f, 0.8f, 1f, 1.3f);
        PackagedResources.Register("Data/Settings/TouchInputSettings", TouchAsset);

        // The object itself is registered, so a change a test makes to `Settings` before creating
        // the manager takes effect.
        PackagedResources.Register(DataManager.SettingsResourcePath, Settings);
    }

    public HeadlessHost Host { get; }

    public CapturingLogSink LogSink { get; } = new();

    /// <summary>
    /// Property initializers run before the constructor body, which is why the body can already
    /// hand out the store, the log sink and the settings.
    /// </summary>
    public MemoryKeyValueStore Store { get; } = new();

    public BallSettingsScriptable BallAsset { get; }

    public TouchInputSettingsScriptable TouchAsset { get; }

    /// <summary>
    /// These paths must match the ones registered in the constructor, or the manager will not find
    /// its data.
    /// </summary>
    public DataManagerSettings Settings { get; } = new()
    {
        levelListScriptable = "Data/Levels/LevelList/List",
        characterListScriptable = "Data/CharacterList/Roster",
        defaultBallSettings = "Data/Settings/BallSettings",
        defaultTouchInputSettings = "Data/Settings/TouchInputSettings",
        trophyRoad = "Data/Settings/TrophyRoad",
        ProductList = "Data/Settings/ProductList",
        NumberOfCoinsToGiveWhenGivingPlayerCoins = 10f,
    };

    /// <summary>
    /// Every character gets the same properties, so any difference between them in a test comes
    /// from the manager's scaling.
    /// </summary>
    public static CharacterData Character(string identifier) => new()
    {
        identifier = identifier,
        displayName = identifier,
        height = 1.8f,
        modelPrefabID = "CharacterModel_" + identifier,
        properties = new CharacterProperties { moveSpeed = 5f, dashSpeed = 9f, reach = 1f, accuracy = 0.8f, power = 1f, maxjumpHeight = 1.2f },
    };

    /// <summary>Creates the data manager (its creation steps run at once).</summary>
    public DataManager Create() => new GameObject("Services").AddComponent<DataManager>();

    /// <summary>Creates the data manager and runs one frame, so the before-first-frame steps have run too.</summary>
    public DataManager CreateAndStart()
    {
        var data = Create();
        Host.Frame();
        return data;
    }

    /// <summary>Stores a save record as the game would have written it.</summary>
    public void StoreSaveData(SaveData data) => Store.SetString(DataManager.saveDataKey, XMLManager.ToXmlText(data));

    /// <summary>
    /// Reads the flushed text, not the live record, so a change that was made in memory but not
    /// saved shows up as a failure. Text that does not parse cleanly fails the test here.
    /// </summary>
    public SaveData StoredSaveData()
    {
        Assert.True(XMLManager.TryReadCleanly<SaveData>(Store.Flushed[DataManager.saveDataKey], out var stored));
        return stored;
    }

    /// <summary>
    /// The store, leaderboard source and debug switch are static and would outlive this fixture if
    /// they were not set back to null.
    /// </summary>
    public void Dispose()
    {
        World.Reset();
        MessageSystem.Reset();
        PackagedResources.Clear();
        DataManager.Store = null;
        DataManager.LeaderboardSource = null;
        DataManager.DebugUnlockAllCharacters = null;
        Log.SetSinks(new ConsoleLogSink());
    }
}
