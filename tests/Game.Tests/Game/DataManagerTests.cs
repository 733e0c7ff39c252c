/*
 * Checks the data manager from the outside: what it loads and stores at start-up, and how it
 * handles purchases, trophies, levels, coins, character scaling, shots and online scores. Each
 * test prepares the fixture's store, settings or assets, starts a manager, calls it, and compares
 * the live record, the flushed record and the log. Preparation comes before `CreateAndStart`,
 * since stored records and settings are read during start-up. Listeners are added before or after
 * that call depending on whether start-up messages should be counted. Log texts are compared word
 * for word, so rewording a message in the manager breaks tests here.
 */
using System.Collections;
using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Curves;
using OstrelVolley.Engine.Logging;
using OstrelVolley.Engine.Resources;
using OstrelVolley.Game.Framework;
using OstrelVolley.Game.Game;
using OstrelVolley.Game.Match;
using OstrelVolley.Game.Players;

namespace OstrelVolley.Game.Tests.Game;

public sealed class DataManagerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of this class for each test case, so every case, including each
    /// row of a theory, gets its own fixture and disposes of it afterwards.
    /// </summary>
    private readonly DataManagerFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// With an empty store, each of the three records logs a pair of lines, one for the missing key
    /// and one for the default, in the order save data, analytics, ball settings.
    /// </summary>
    [Fact]
    public void FirstStartStoresEveryRecordAndSelectsTheDefaultCharacter()
    {
        var data = f.CreateAndStart();

        Assert.Equal(
            new[]
            {
                "DataManager, LoadData. NO prefs key: saveData",
                "No saved data found with key: saveData. Setting to default",
                "DataManager, LoadData. NO prefs key: analyticsData",
                "No saved data found with key: analyticsData. Setting to default",
                "DataManager, LoadData. NO prefs key: BallSettings",
                "No saved data found with key: BallSettings. Setting to default",
            },
            f.LogSink.Texts(LogLevel.Info));
        Assert.Empty(f.LogSink.Texts(LogLevel.Warning));
        // Ordinal order puts capitals first, so "BallSettings" comes before "analyticsData".
        Assert.Equal(new[] { "BallSettings", "analyticsData", "saveData" }, f.Store.Flushed.Keys.Order(StringComparer.Ordinal));
        Assert.Equal("hero", data.SaveData.selectedCharacterIdentifier);
        Assert.Equal("hero", f.StoredSaveData().selectedCharacterIdentifier);
        // Three keys but four saves: start-up flushes more often than once per record. An extra
        // write during start-up fails here.
        Assert.Equal(4, f.Store.SaveCount);

        // The stored ball settings are the asset's values, and the store now takes precedence.
        Assert.Equal(12f, data.BallSettings.ballDistanceCurveData.ballDistanceToSpeedCurve.Evaluate(20f));
        // The manager must work on its own copies, or a change to the live settings would alter
        // the shared asset.
        Assert.NotSame(f.BallAsset.settings, data.BallSettings);
        Assert.NotSame(f.TouchAsset.settings, data.TouchInputSettings);
        Assert.Equal(3000f, data.TouchInputSettings.maxSwipeSpeed);
        // Touch settings are taken from the asset without being stored, unlike the ball settings
        // above.
        Assert.False(f.Store.HasKey(DataManager.touchInputSettingsKey));
    }

    /// <summary>
    /// The inventory exists twice, as the list in the save record and as the manager's lookup by
    /// identifier. A reset has to empty both. Adding "c" afterwards forces a write, which would
    /// expose a leftover "b" in the stored list.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AResetForgetsTheOldInventorySoTheNextWriteCannotBringItBack(bool all)
    {
        var saved = new SaveData { Coins = 500f };
        saved.InventoryItems.Add(new InventoryItem("b", InventoryType.Character));
        f.StoreSaveData(saved);
        var data = f.CreateAndStart();
        Assert.True(data.PlayerOwnsItem("b"));

        if (all)
        {
            data.ResetAllData();
        }
        else
        {
            data.ResetSaveData();
        }

        Assert.False(data.PlayerOwnsItem("b"));
        data.AddItemToPlayerInventory(new InventoryItem("c", InventoryType.Character));
        Assert.Equal(new[] { "c" }, f.StoredSaveData().InventoryItems.Select(i => i.ID));
    }

    /// <summary>
    /// The asset says gravity 20 and the store says 11, so the value read tells which source was
    /// used.
    /// </summary>
    [Fact]
    public void StoredRecordsAreUsedOnTheNextStart()
    {
        var saved = new SaveData { userName = "Mia", score = 300, unlockedLevelLimit = 2, selectedCharacterIdentifier = "b", Coins = 42f };
        saved.InventoryItems.Add(new InventoryItem("b", InventoryType.Character));
        f.StoreSaveData(saved);
        f.BallAsset.settings.gravity = 20f;
        f.Store.SetString(DataManager.ballSettingsKey, XMLManager.ToXmlText(new BallSettings { gravity = 11f }));

        var data = f.CreateAndStart();

        Assert.Equal(("Mia", 300, 2, "b", 42f), (data.SaveData.userName, data.SaveData.score, data.SaveData.unlockedLevelLimit, data.SaveData.selectedCharacterIdentifier, data.SaveData.Coins));
        Assert.True(data.PlayerOwnsItem("b"));
        // The lookup holds the same item objects as the saved list, so a change to an item through
        // one is seen through the other.
        Assert.Same(data.SaveData.InventoryItems[0], data.PlayerInventoryItems["b"]);
        Assert.Equal(11f, data.BallSettings.gravity);

        // Resetting drops the stored 11 and goes through the same default path as a first start,
        // which yields the asset's 20.
        data.ResetSettings();

        Assert.Equal(20f, data.BallSettings.gravity);
        Assert.Contains("No saved data found with key: BallSettings. Setting to default", f.LogSink.Texts(LogLevel.Info));
    }

    /// <summary>
    /// The inserted element is unknown to the reader, so the text does not read cleanly. The record
    /// is then dropped as a whole: even the score of 900, which is still readable, becomes 0.
    /// </summary>
    [Fact]
    public void SaveDataFromAnotherVersionResetsToDefaultsAndKeepsTheTextAside()
    {
        var saved = new SaveData { score = 900, unlockedLevelLimit = 5, selectedCharacterIdentifier = "c", Coins = 250f };
        saved.InventoryItems.Add(new InventoryItem("c", InventoryType.Character));
        var newer = XMLManager.ToXmlText(saved).Replace("  <score>", "  <trophies>3</trophies>\n  <score>");
        f.Store.SetString(DataManager.saveDataKey, newer);

        var data = f.CreateAndStart();

        Assert.Equal(new[] { "There was a missmatch issue deserializing: saveData. Setting to default value" }, f.LogSink.Texts(LogLevel.Warning));
        Assert.Equal((0, 0, 0f), (data.SaveData.score, data.SaveData.unlockedLevelLimit, data.SaveData.Coins));
        Assert.Empty(data.SaveData.InventoryItems);
        Assert.Empty(data.PlayerInventoryItems);
        Assert.Equal("hero", data.SaveData.selectedCharacterIdentifier);
        // The rejected text is kept unchanged under a separate backup key, because the main key is
        // overwritten with defaults.
        Assert.Equal(newer, f.Store.Flushed[StoredRecordLoader.BackupKeyFor(DataManager.saveDataKey)]);
    }

    /// <summary>
    /// A missing element, unlike an unknown one, is no mismatch: the field keeps its default of 0
    /// and the rest of the record survives. The replaced text must match the writer's indentation
    /// and line ending exactly; otherwise nothing is removed and the coins come back as 30.
    /// </summary>
    [Fact]
    public void SaveDataWithoutItsCoinsLoadsWithNone()
    {
        var text = XMLManager.ToXmlText(new SaveData { score = 70, Coins = 30f, selectedCharacterIdentifier = "a" });
        f.Store.SetString(DataManager.saveDataKey, text.Replace("  <Coins>30</Coins>\n", ""));

        var data = f.CreateAndStart();

        Assert.Equal((0f, 70, "a"), (data.SaveData.Coins, data.SaveData.score, data.SaveData.selectedCharacterIdentifier));
        Assert.Empty(f.LogSink.Texts(LogLevel.Warning));
    }

    /// <summary>
    /// The clearing line is the first one logged, so the deletion comes before any record is loaded
    /// and the stored score of 500 is not picked up. It covers keys that other code wrote, such as
    /// "notificationsEnabled".
    /// </summary>
    [Fact]
    public void ClearingOnStartDeletesEveryKeyButTheDeviceIdentifier()
    {
        f.Settings.clearSaveDataOnStart = true;
        f.StoreSaveData(new SaveData { score = 500 });
        f.Store.SetString("notificationsEnabled", "1");
        f.Store.SetString(DataManager.deviceUniqueIdKey, "device-1");

        var data = f.CreateAndStart();

        Assert.Equal("Clearing save data on startup", f.LogSink.Texts(LogLevel.Info).First());
        Assert.Equal(0, data.SaveData.score);
        Assert.False(f.Store.HasKey("notificationsEnabled"));
        Assert.Equal("device-1", data.DeviceUniqueID);
    }

    /// <summary>
    /// Reading the identifier creates and flushes it, and a second read must return the same value.
    /// Clearing the preferences then leaves exactly two keys, the device identifier and the
    /// leaderboard key.
    /// </summary>
    [Fact]
    public void DeviceIdentifierAndLeaderboardKeyAreMadeOnceAndOutliveAProgressReset()
    {
        var first = f.CreateAndStart();
        var id = first.DeviceUniqueID;
        f.Store.SetString(LeaderboardPlayerKey.PreferencesKey, "kept");

        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.Equal(id, first.DeviceUniqueID);
        Assert.Equal(id, f.Store.Flushed[DataManager.deviceUniqueIdKey]);

        first.ClearPlayerPrefs();
        Assert.Equal(new[] { DataManager.deviceUniqueIdKey, LeaderboardPlayerKey.PreferencesKey }, f.Store.Flushed.Keys.Order(StringComparer.Ordinal));
        Assert.Equal("kept", f.Store.Flushed[LeaderboardPlayerKey.PreferencesKey]);

        // A new manager has no value in memory, so an equal identifier proves that it came from
        // the store.
        EngineObject.DestroyImmediate(first.GameObject);
        var second = f.CreateAndStart();
        Assert.Equal(id, second.DeviceUniqueID);
    }

    /// <summary>
    /// Ownership of the default character is a rule of its own, not an inventory entry. Code that
    /// reads just the inventory will therefore miss "hero".
    /// </summary>
    [Fact]
    public void DefaultCharacterIsOwnedWithoutAnItem()
    {
        var data = f.CreateAndStart();

        Assert.True(data.PlayerOwnsItem("hero"));
        Assert.False(data.PlayerOwnsItem("a"));
        Assert.Empty(data.SaveData.InventoryItems);
    }

    /// <summary>
    /// The balance must be at least the price: 60 - 50 leaves 10, and 100 - 100 leaves 0, while
    /// 149.5 falls short of 150. "locked" costs 1 against a balance of 100, so its refusal can come
    /// from the sale flag alone.
    /// </summary>
    [Theory]
    [InlineData("a", 60f, true, 10f)]      // affordable
    [InlineData("b", 100f, true, 0f)]      // price equal to the balance
    [InlineData("c", 149.5f, false, 149.5f)] // cannot afford: refused, balance unchanged
    [InlineData("locked", 100f, false, 100f)] // not on sale
    public void PurchaseTakesThePriceOnlyWhenItMay(string productID, float coins, bool bought, float coinsAfter)
    {
        f.StoreSaveData(new SaveData { Coins = coins, selectedCharacterIdentifier = "hero" });
        var data = f.CreateAndStart();
        // The listener and the save count are taken after start-up, so they measure the purchase
        // by itself.
        var heard = new List<float>();
        MessageSystem.AddListener<float>(MSMessages.menuUpdateCoins, heard.Add);
        var saves = f.Store.SaveCount;

        var result = data.PurchaseItemForPlayer(data.GetProductDataForID(productID));

        Assert.Equal(bought, result);
        Assert.Equal(coinsAfter, data.SaveData.Coins);
        Assert.Equal(bought, data.PlayerOwnsItem(productID));
        if (bought)
        {
            // A purchase announces the new balance exactly once, and both the coins and the item
            // must have reached the store.
            Assert.Equal(new[] { coinsAfter }, heard);
            var stored = f.StoredSaveData();
            Assert.Equal(coinsAfter, stored.Coins);
            Assert.Equal(new[] { productID }, stored.InventoryItems.Select(i => i.ID));
        }
        else
        {
            // A refusal leaves no trace: no message to the menus and no write.
            Assert.Empty(heard);
            Assert.Equal(saves, f.Store.SaveCount);
        }

        // The warning belongs to the unaffordable case; the product that is not on sale is refused
        // without it.
        Assert.Equal(productID == "c", f.LogSink.Texts(LogLevel.Warning).Contains("Cannot buy c: it costs 150 and the balance is 149.5"));
    }

    /// <summary>
    /// The identifier has to be checked before the price is taken. In the other order, the balance
    /// of 100 would drop to 90 with no item to show for it.
    /// </summary>
    [Fact]
    public void AProductWithoutAnIdentifierIsRefusedAndTheBalanceKept()
    {
        f.StoreSaveData(new SaveData { Coins = 100f, selectedCharacterIdentifier = "hero" });
        var data = f.CreateAndStart();

        Assert.False(data.PurchaseItemForPlayer(new ProductData(null!, "Broken", InventoryType.Character, purchasable: true, price: 10f, oneTimePurchase: true)));

        Assert.Equal((100f, 100f), (data.SaveData.Coins, f.StoredSaveData().Coins));
        Assert.Equal(new[] { "DataManager: a product without an identifier cannot be bought" }, f.LogSink.Texts(LogLevel.Error));
    }

    /// <summary>
    /// "a" is one-time and already owned, so it is refused although 100 coins would cover its price
    /// of 50. "potion" is not one-time: it costs 5, leaving 95, and raises the amount on the
    /// existing entry from 1 to 2 without adding a second entry.
    /// </summary>
    [Fact]
    public void OwnedProductsAreBoughtAgainOnlyWhenNotOneTime()
    {
        var saved = new SaveData { Coins = 100f, selectedCharacterIdentifier = "hero" };
        saved.InventoryItems.Add(new InventoryItem("a", InventoryType.Character));
        saved.InventoryItems.Add(new InventoryItem("potion", InventoryType.Character));
        f.StoreSaveData(saved);
        var data = f.CreateAndStart();
        var storedBefore = f.Store.Flushed[DataManager.saveDataKey];

        Assert.False(data.PurchaseItemForPlayer(data.GetProductDataForID("a")));
        Assert.Equal(100f, data.SaveData.Coins);

        Assert.True(data.PurchaseItemForPlayer(data.GetProductDataForID("potion")));
        Assert.Equal(95f, data.SaveData.Coins);
        Assert.Equal(2, data.PlayerInventoryItems["potion"].AmountOwned);
        Assert.Equal(storedBefore, f.Store.Flushed[DataManager.saveDataKey]);

        // A null product is refused with an error in the log, not an exception.
        Assert.False(data.PurchaseItemForPlayer(null));
        Assert.Equal(new[] { "<color=green>Product data was null!!!</color>" }, f.LogSink.Texts(LogLevel.Error));
    }

    /// <summary>
    /// An unknown identifier gives false or null and does not throw. The balance of 100 matches the
    /// price of "b", so the affordability check includes equality here as well.
    /// </summary>
    [Fact]
    public void ProductQueriesAnswerFromTheProductList()
    {
        f.StoreSaveData(new SaveData { Coins = 100f, selectedCharacterIdentifier = "hero" });
        var data = f.CreateAndStart();

        Assert.True(data.PlayerCanAffordProduct("b"));
        Assert.False(data.PlayerCanAffordProduct("c"));
        Assert.False(data.PlayerCanAffordProduct("unknown"));
        Assert.True(data.PlayerCanBuyMultipleOfItem("potion"));
        Assert.False(data.PlayerCanBuyMultipleOfItem("a"));
        Assert.False(data.PlayerCanBuyMultipleOfItem("unknown"));
        Assert.True(data.ItemIsAvailableForPurchase("a"));
        Assert.False(data.ItemIsAvailableForPurchase("locked"));
        Assert.Null(data.GetProductDataForID("unknown"));
    }

    /// <summary>
    /// A trophy counts when its score is above the old score and at most the new one. From 89 to
    /// 100 both 90 and 100 are passed; starting at 90 leaves out the one at 90; an unchanged score
    /// grants nothing. The item trophy at 95 lies inside the first two ranges and is still not
    /// granted, because it is not a character.
    /// </summary>
    [Theory]
    [InlineData(89, 100, new[] { "a", "b" })]
    [InlineData(90, 100, new[] { "b" })]
    [InlineData(100, 100, new string[0])]
    [InlineData(0, 94, new[] { "a" })]
    public void TrophiesAreGrantedForTheScoresPassed(int oldScore, int newScore, string[] granted)
    {
        var data = f.CreateAndStart();

        data.ApplyTrophies(oldScore, newScore);

        Assert.Equal(granted, data.PlayerInventoryItems.Keys);
        Assert.Equal(granted, f.StoredSaveData().InventoryItems.Select(i => i.ID));
    }

    /// <summary>
    /// The broken entry sits at 50, ahead of the valid ones, so going from 0 to 120 meets it first.
    /// An exception there would lose "a", "b" and the new score; it must cost no more than one
    /// logged error.
    /// </summary>
    [Fact]
    public void ATrophyWithoutAnIdentifierIsSkippedAndTheRewardsAreStillBooked()
    {
        // Loading returns the registered object, so this insertion changes the trophy road that
        // the manager uses.
        var road = PackagedResources.Load<TrophyRoadScriptable>("Data/Settings/TrophyRoad")!;
        road.TrophyEntries.Entries.Insert(0, new TrophyEntry { score = 50, ID = null!, type = TrophyEntry.Type.CHARACTER });
        var data = f.CreateAndStart();

        Assert.Equal(120, data.Progress.BookRewards(120, 5f));

        Assert.Equal(new[] { "a", "b" }, f.StoredSaveData().InventoryItems.Select(i => i.ID));
        Assert.Equal(120, f.StoredSaveData().score);
        Assert.Equal(new[] { "DataManager: an inventory item without an identifier was not added" }, f.LogSink.Texts(LogLevel.Error));
    }

    /// <summary>
    /// The index counts positions in the identifier list, including the entry that has no level, so
    /// "two" is at 2. The list of level data leaves the gap out, which puts "two" at position 1
    /// there; the two kinds of index must not be mixed.
    /// </summary>
    [Fact]
    public void LevelsAreLookedUpByTheirIndexInTheList()
    {
        var data = f.CreateAndStart();

        Assert.Equal("one", data.GetLevelWithIndex(0)!.identifier);
        Assert.Equal("two", data.GetLevelWithIndex(2)!.identifier);
        Assert.Empty(f.LogSink.Texts(LogLevel.Error));

        Assert.Null(data.GetLevelWithIndex(-1));
        Assert.Null(data.GetLevelWithIndex(3));
        // An index inside the range can still give null, when its identifier has no level behind
        // it. The log then names the identifier and the index.
        Assert.Null(data.GetLevelWithIndex(1));
        Assert.Equal(new[] { "one", "two" }, data.GetLevelDataList()!.Select(l => l.identifier));
        Assert.Equal(
            new[] { "Level index out of range", "Level index out of range", "No level exists with identifier: gone in level list index: 1" },
            f.LogSink.Texts(LogLevel.Error));
    }

    /// <summary>
    /// Each lookup reports the missing list for itself, hence two equal errors. Start-up gets
    /// through without a level list.
    /// </summary>
    [Fact]
    public void WithoutALevelListTheLookupsReportIt()
    {
        f.Settings.levelListScriptable = null;
        var data = f.CreateAndStart();

        Assert.Null(data.GetLevelWithIndex(0));
        Assert.Null(data.GetLevelDataList());
        Assert.Equal(new[] { "Missing level list", "Missing level list" }, f.LogSink.Texts(LogLevel.Error));
    }

    /// <summary>
    /// The event is static and the fixture does not clear it, so the handler is removed in the
    /// finally block even when the call throws. Left attached, it would also run for later tests.
    /// </summary>
    [Fact]
    public void ResettingThePointsStoresZeroAndDeletesTheOnlineEntry()
    {
        f.StoreSaveData(new SaveData { score = 740, selectedCharacterIdentifier = "hero" });
        var data = f.CreateAndStart();
        var deletions = 0;
        Action delete = () => deletions++;
        DataManager.SetScoreToZero += delete;
        try
        {
            data.SetPlayerPointsToZero();
        }
        finally
        {
            DataManager.SetScoreToZero -= delete;
        }

        Assert.Equal(0, f.StoredSaveData().score);
        Assert.Equal(1, deletions);
    }

    /// <summary>
    /// The fixture gives 10 coins at a time, so 4 becomes 14. Two reductions then end at 0 and not
    /// below. The last gift makes the balance positive again, so that setting it to zero has
    /// something to do.
    /// </summary>
    [Fact]
    public void DebugCoinCommandsChangeAndStoreTheBalanceButNeverBelowZero()
    {
        f.StoreSaveData(new SaveData { Coins = 4f, selectedCharacterIdentifier = "hero" });
        var data = f.CreateAndStart();

        data.GivePlayerSomeCoins();
        Assert.Equal(14f, f.StoredSaveData().Coins);
        data.ReducePlayerCoins();
        data.ReducePlayerCoins();
        Assert.Equal(0f, f.StoredSaveData().Coins);
        data.GivePlayerSomeCoins();
        data.SetPlayerCoinsToZero();
        Assert.Equal(0f, f.StoredSaveData().Coins);
    }

    /// <summary>
    /// The coins setter itself sends the menu message, which is why plain assignment is enough and
    /// no manager is needed. The listener is added before start-up so that a message caused by
    /// loading the stored 30 would be caught.
    /// </summary>
    [Fact]
    public void LoadingTheStoredCoinsIsSilentAndEveryChangeReachesTheMenusAlsoWithoutADataManager()
    {
        f.StoreSaveData(new SaveData { Coins = 30f, selectedCharacterIdentifier = "hero" });
        var heard = new List<float>();
        MessageSystem.AddListener<float>(MSMessages.menuUpdateCoins, heard.Add);

        var data = f.CreateAndStart();
        Assert.Empty(heard);

        data.SaveData.Coins += 5f;
        Assert.Equal(new[] { 35f }, heard);

        EngineObject.DestroyImmediate(data.GameObject);
        // With the manager destroyed, a bare record still announces its change.
        new SaveData().Coins = 1f;
        Assert.Equal(new[] { 35f, 1f }, heard);
    }

    /// <summary>
    /// With 120 coins, "a" is affordable but owned, "b" at 100 qualifies and "c" at 150 is too
    /// dear. "potion" costs just 5 and is still not listed.
    /// </summary>
    [Fact]
    public void NotificationsListAffordableCharactersNotOwnedInShopOrder()
    {
        var saved = new SaveData { Coins = 120f, selectedCharacterIdentifier = "hero" };
        saved.InventoryItems.Add(new InventoryItem("a", InventoryType.Character));
        f.StoreSaveData(saved);
        var data = f.CreateAndStart();
        var updates = 0;
        MessageSystem.AddListener(MSMessages.menuUpdateCharacterNotifications, () => updates++);

        Assert.Equal(new[] { "b" }, data.CharacterNotifications);
        Assert.True(data.CheckForCharacterNotifications());
        Assert.True(data.CheckForCharacterNotification("b"));

        // Consuming the last notification empties the list and tells the menus once.
        data.ConsumeCharacterNotification("b");

        Assert.False(data.CheckForCharacterNotifications());
        Assert.Equal(1, updates);
    }

    /// <summary>
    /// The switch has to be set before the manager is created, because it is read during start-up.
    /// "hero" is not among the stored items, since the default character is owned without one.
    /// </summary>
    [Fact]
    public void DebugSwitchUnlocksEveryRosterCharacterBeforeTheFirstFrame()
    {
        DataManager.DebugUnlockAllCharacters = () => true;

        var data = f.CreateAndStart();

        Assert.Equal(new[] { "a", "b", "c" }, f.StoredSaveData().InventoryItems.Select(i => i.ID));
        Assert.Empty(data.CharacterNotifications);
    }

    /// <summary>
    /// The selected identifier is looked up on each call, so the result follows the reset from "b"
    /// to "hero". An empty or unknown identifier gives null and does not fall back to the default
    /// character.
    /// </summary>
    [Fact]
    public void PlayerOneGetsTheSelectedCharacterAsACopy()
    {
        f.StoreSaveData(new SaveData { selectedCharacterIdentifier = "b" });
        var data = f.CreateAndStart();

        var player = data.GetPlayer1Data();
        Assert.Equal("b", player.characterData!.identifier);

        data.ResetSaveData();
        Assert.Equal("hero", data.GetPlayer1Data().characterData!.identifier);
        Assert.Null(data.GetCharacterDataWithIdentifier(""));
        Assert.Null(data.GetCharacterDataWithIdentifier("nobody"));
    }

    /// <summary>
    /// Scaling sets each property to min + (max - min) * curve(t), where t is the character's place
    /// divided by the number of listed identifiers. The default character takes place 0.
    /// </summary>
    [Fact]
    public void AutoScalingBlendsTheRosterAlongTheCurve()
    {
        f.Settings.autoScaleCharacterProperties = true;
        f.Settings.autoScaleminProperties = new CharacterProperties { moveSpeed = 4f, dashSpeed = 8f, reach = 1f, accuracy = 0.5f, power = 1f, maxjumpHeight = 1f };
        f.Settings.autoScalemaxProperties = new CharacterProperties { moveSpeed = 8f, dashSpeed = 12f, reach = 2f, accuracy = 0.9f, power = 2f, maxjumpHeight = 2f };
        // Squares its time, so each roster place shows where on the curve it was read.
        f.Settings.autoScaleCharacterListPropertyCurve = new AnimationCurve(new Keyframe(0f, 0f, 0f, 0f), new Keyframe(1f, 1f, 2f, 2f));
        var roster = PackagedResources.Load<CharacterListScriptable>("Data/CharacterList/Roster")!;
        // An identifier without data still counts in the divisor. With four listed, "c" is read at
        // 3/4, where three would have put it at 1.
        roster.characterList.charIDList.Add("missing");

        var data = f.CreateAndStart();

        // Four listed: the default at curve(0), the roster at curve(0.25), curve(0.5), curve(0.75); curve(1) names no character.
        var expected = new (string Id, float T)[] { ("hero", 0f), ("a", 0.25f), ("b", 0.5f), ("c", 0.75f) };
        foreach (var (id, t) in expected)
        {
            // For "c", t is 0.75 and the weight 0.5625, giving a move speed of 6.25, an accuracy
            // of 0.725 and a jump height of 1.5625.
            var weight = t * t;
            var properties = data.GetCharacterDataWithIdentifier(id)!.properties;
            Assert.Equal(4f + 4f * weight, properties.moveSpeed, 4);
            Assert.Equal(0.5f + 0.4f * weight, properties.accuracy, 4);
            Assert.Equal(1f + weight, properties.maxjumpHeight, 4);
        }

        // The asset keeps its speed of 5, so scaling is applied to the manager's copies. Writing
        // into the asset would make a second start scale values that were already scaled.
        var asset = PackagedResources.Load<CharacterDataScriptable>("Data/Characters/a")!;
        Assert.Equal(5f, asset.characterData.properties.moveSpeed);
    }

    /// <summary>
    /// With three listed characters the step is 1/3, so the speeds are 4, about 5.33, about 6.67
    /// and 8. The last one reaches the maximum exactly.
    /// </summary>
    [Fact]
    public void AutoScalingPutsTheLastRosterCharacterAtTheCurvesEnd()
    {
        f.Settings.autoScaleCharacterProperties = true;
        f.Settings.autoScaleminProperties = new CharacterProperties { moveSpeed = 4f };
        f.Settings.autoScalemaxProperties = new CharacterProperties { moveSpeed = 8f };
        f.Settings.autoScaleCharacterListPropertyCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);

        var data = f.CreateAndStart();

        Assert.Equal(new[] { 4f, 4f + 4f / 3f, 4f + 8f / 3f, 8f }, new[] { "hero", "a", "b", "c" }.Select(id => data.GetCharacterDataWithIdentifier(id)!.properties.moveSpeed));
    }

    /// <summary>
    /// The ball travels from z = -4 to z = 6, a distance of 10. There the stored curves give speed
    /// 20 and height 2, which become 20 * 1.5 = 30 and 2 * 0.5 + 0.25 = 1.25. The asset's curve
    /// would give 8.5 at that distance, so using it by mistake fails the speed check.
    /// </summary>
    [Fact]
    public void ShotSettingsComeFromTheCurrentBallSettings()
    {
        // Stored settings take precedence over the asset: a speed curve of 2 per unit of distance.
        var stored = new BallSettings();
        stored.ballDistanceCurveData.ballDistanceToSpeedCurve = AnimationCurve.Linear(0f, 0f, 20f, 40f);
        stored.ballDistanceCurveData.ballDistanceToHeightCurve = AnimationCurve.Linear(0f, 1f, 20f, 3f);
        f.Store.SetString(DataManager.ballSettingsKey, XMLManager.ToXmlText(stored));
        var data = f.CreateAndStart();
        var hit = new BallHitData(new Vector3(0f, 0f, 6f), 1.5f, 0.5f, 0.25f) { ballStartPosition = new Vector3(0f, 0f, -4f) };

        var settings = data.GetBallTrajectorySettings(hit);

        Assert.Equal(30f, settings.projSpeed, 4);
        Assert.Equal(1.25f, settings.arcPeak, 4);
        Assert.Equal(hit.ballStartPosition, settings.startingPos);
        Assert.Equal(hit.ballDestination, settings.target);
    }

    /// <summary>
    /// The source is assigned before start-up, when the manager subscribes to it. A null list means
    /// no table yet: the score stays at 500 and the manager keeps listening. The first real list,
    /// even an empty one, settles the matter: 820 is higher, so it is adopted, stored and
    /// announced, and the manager unsubscribes.
    /// </summary>
    [Fact]
    public void HigherOnlineScoreIsAdoptedOnceFromTheFirstTable()
    {
        var board = new FakeLeaderboard { UserEntryScore = 820 };
        DataManager.LeaderboardSource = board;
        f.StoreSaveData(new SaveData { score = 500, selectedCharacterIdentifier = "hero" });
        var data = f.CreateAndStart();
        var totals = new List<int>();
        MessageSystem.AddListener<int>(MSMessages.menuUpdateTotalScore, totals.Add);

        board.Raise(null);
        Assert.Equal(500, data.SaveData.score);
        Assert.True(board.HasListeners);

        board.Raise(new List<string>());
        Assert.Equal(820, data.SaveData.score);
        Assert.Equal(820, f.StoredSaveData().score);
        Assert.Equal(new[] { 820 }, totals);
        Assert.False(board.HasListeners);
    }

    /// <summary>
    /// A lower score also ends the subscription, so the comparison happens once per manager. The
    /// second manager starts from the stored 500 and finds no entry for the player, which changes
    /// nothing either.
    /// </summary>
    [Fact]
    public void LowerOrMissingOnlineScoreKeepsTheLocalOne()
    {
        var board = new FakeLeaderboard { UserEntryScore = 100 };
        DataManager.LeaderboardSource = board;
        f.StoreSaveData(new SaveData { score = 500, selectedCharacterIdentifier = "hero" });
        var data = f.CreateAndStart();

        board.Raise(new List<string>());
        Assert.Equal(500, data.SaveData.score);
        Assert.False(board.HasListeners);

        EngineObject.DestroyImmediate(data.GameObject);
        board.UserEntryScore = null;
        var again = f.CreateAndStart();
        board.Raise(new List<string>());
        Assert.Equal(500, again.SaveData.score);
    }

    /// <summary>
    /// The highest accepted score is `MaxScore` itself; one more is refused, as is the largest
    /// integer. A refusal logs one warning, leaves both the live and the stored score at 500, and
    /// still ends the subscription.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue, 500)]
    [InlineData(SaveDataRanges.MaxScore + 1, 500)]
    [InlineData(SaveDataRanges.MaxScore, SaveDataRanges.MaxScore)]
    public void AnOnlineScoreNoPlayCanReachIsNotAdopted(int online, int kept)
    {
        var board = new FakeLeaderboard { UserEntryScore = online };
        DataManager.LeaderboardSource = board;
        f.StoreSaveData(new SaveData { score = 500, selectedCharacterIdentifier = "hero" });
        var data = f.CreateAndStart();

        board.Raise(new List<string>());

        Assert.Equal((kept, kept), (data.SaveData.score, f.StoredSaveData().score));
        // The expected score doubles as the marker for refusal: rows that keep 500 must log the
        // warning, and the accepted row must not.
        Assert.Equal(kept == 500 ? 1 : 0, f.LogSink.Texts(LogLevel.Warning).Count(t => t.StartsWith("DataManager: the leaderboard's score for this player", StringComparison.Ordinal)));
        Assert.False(board.HasListeners);
    }

    /// <summary>
    /// Stands in for the online table, letting a test decide when a list arrives and which score
    /// belongs to the player.
    /// </summary>
    private sealed class FakeLeaderboard : ILeaderboardScoreSource
    {
        public event Action<IList?>? ScoreListUpdated;

        public int? UserEntryScore { get; set; }

        /// <summary>
        /// An event can be inspected only inside the type that declares it, so this exposes whether
        /// the manager is still subscribed.
        /// </summary>
        public bool HasListeners => ScoreListUpdated is not null;

        public void Raise(IList? list) => ScoreListUpdated?.Invoke(list);
    }
}
