/*
 * Checks how the data manager deals with stored records that are out of range, incomplete or
 * unreadable. Each test puts a record into the fixture's store, lets Create run the start, then
 * looks at the loaded values, the warnings and what was written back. Values out of range are
 * corrected field by field, while text that cannot be parsed is replaced by defaults and kept
 * under a backup key. The store must be filled before Create, because the records are read there.
 */
using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Curves;
using OstrelVolley.Engine.Logging;
using OstrelVolley.Game.Game;
using OstrelVolley.Game.Match;

namespace OstrelVolley.Game.Tests.Game;

/// <summary>Damaged or hand-edited records, stored as the game would find them, through the data manager's start.</summary>
public sealed class DamagedProgressTests : IDisposable
{
    /// <summary>
    /// Owns the store and the log sink as well as the managers it creates, so a second Create in
    /// one test finds what the first one stored.
    /// </summary>
    private readonly DataManagerFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// The first text selects the damage in the test's switch, the second is the field its warning
    /// must name. A new row needs a case of its own, as an unknown text falls into the default and
    /// adds items.
    /// </summary>
    public static TheoryData<string, string> DamagedSaves => new()
    {
        { "NaN coins", "coins" },
        { "negative coins", "coins" },
        { "infinite coins", "coins" },
        { "overflowing score", "score" },
        { "level limit below the first level", "unlockedLevelLimit" },
        { "level limit past the last level", "unlockedLevelLimit" },
        { "last played level past the list", "lastPlayedLevel" },
        { "a megabyte of name", "userName" },
        { "an endless amount owned", "InventoryItems" },
        { "more items than the game has", "InventoryItems" },
    };

    [Theory]
    [MemberData(nameof(DamagedSaves))]
    public void AValueNoPlayCanProduceIsBroughtIntoRangeWithOneWarningNamingIt(string damage, string field)
    {
        // A healthy record to damage in one place. Its values lie within the ranges, so they must
        // come back unchanged, and a second warning would mean that a good field was touched.
        var save = new SaveData { userName = "Mia", score = 1250, Coins = 37f, unlockedLevelLimit = 2, lastPlayedLevel = 1, selectedCharacterIdentifier = "a" };
        save.InventoryItems.Add(new InventoryItem("a", InventoryType.Character) { AmountOwned = 2 });
        switch (damage)
        {
            case "NaN coins": save.Coins = float.NaN; break;
            case "negative coins": save.Coins = -5f; break;
            case "infinite coins": save.Coins = float.PositiveInfinity; break;
            case "overflowing score": save.score = int.MaxValue; break;
            case "level limit below the first level": save.unlockedLevelLimit = -1; break;
            case "level limit past the last level": save.unlockedLevelLimit = 99; break;
            case "last played level past the list": save.lastPlayedLevel = 7; break;
            case "a megabyte of name": save.userName = new string('x', 1 << 20); break;
            case "an endless amount owned": save.InventoryItems[0].AmountOwned = int.MaxValue; break;
            default:
                // Added behind the item "a", which makes 1501. Cutting from the end keeps "a" at
                // the front, where the checks below look for it.
                save.InventoryItems.AddRange(Enumerable.Range(0, 1500).Select(i => new InventoryItem("item" + i, InventoryType.Character)));
                break;
        }

        f.StoreSaveData(save);

        var loaded = f.Create().SaveData;

        var warning = Assert.Single(f.LogSink.Texts(LogLevel.Warning));
        // The space after the field name makes the whole name match, not just the beginning of a
        // longer one.
        Assert.StartsWith("Stored progress: " + field + " ", warning);
        Assert.Equal(
            (field == "coins" ? Expected(damage) : 37f, field == "score" ? SaveDataRanges.MaxScore : 1250),
            (loaded.Coins, loaded.score));
        // Brought to the nearer end of the range: -1 becomes 0 and 99 becomes 3.
        Assert.Equal(field == "unlockedLevelLimit" ? (damage.Contains("below") ? 0 : 3) : 2, loaded.unlockedLevelLimit);
        // 7 becomes 2. In the other rows it stays 1, even where the level limit is raised to 0, so
        // one field's correction does not pull the other along.
        Assert.Equal(field == "lastPlayedLevel" ? 2 : 1, loaded.lastPlayedLevel);
        // A name that is too long is cut to its first characters rather than dropped.
        Assert.Equal(field == "userName" ? new string('x', SaveDataRanges.MaxUserNameLength) : "Mia", loaded.userName);
        Assert.Equal("a", loaded.InventoryItems[0].ID);
        Assert.Equal(damage == "an endless amount owned" ? SaveDataRanges.MaxAmountOwned : 2, loaded.InventoryItems[0].AmountOwned);
        Assert.Equal(damage == "more items than the game has" ? SaveDataRanges.MaxInventoryItems : 1, loaded.InventoryItems.Count);
        Assert.Equal("a", loaded.selectedCharacterIdentifier);
    }

    /// <summary>
    /// Infinity is treated as too much and becomes the maximum; NaN and negative amounts become 0.
    /// </summary>
    private static float Expected(string damage) => damage == "infinite coins" ? SaveDataRanges.MaxCoins : 0f;

    [Fact]
    public void BallSettingsNoFlightCanUseAreRepairedFromTheDesignerValuesKeepingTheRest()
    {
        var stored = new BallSettings();
        // A curve without keys gives no speed for any distance, so the whole curve is replaced.
        stored.ballDistanceCurveData.ballDistanceToSpeedCurve = new AnimationCurve();
        // Only the middle argument, the speed multiplier, is unusable. It becomes 0.7, while 0.3
        // and 0.2 are kept: the repair works on single values, not on the whole group.
        stored.basicBounceProperties = new BounceProperty(0.3f, 0f, 0.2f);
        f.Store.SetString(DataManager.ballSettingsKey, XMLManager.ToXmlText(stored));

        var settings = f.Create().BallSettings;

        Assert.Equal(12f, settings.ballDistanceCurveData.ballDistanceToSpeedCurve.Evaluate(20f));
        Assert.Equal((0.3f, 0.7f, 0.2f), (settings.basicBounceProperties.arcPeakMultiplier, settings.basicBounceProperties.speedMultiplier, settings.basicBounceProperties.distanceMultiplier));
        // The field name is the fourth word of the warning, so rewording the text before it breaks
        // this check.
        Assert.Equal(
            new[] { "ballDistanceToSpeedCurve", "basicBounceProperties.speedMultiplier" },
            f.LogSink.Texts(LogLevel.Warning).Select(t => t.Split(' ')[3]));
    }

    [Fact]
    public void ARepairedBallRecordIsStoredSoTheNextStartFindsItWhole()
    {
        var stored = new BallSettings();
        stored.ballDistanceCurveData.ballDistanceToSpeedCurve = new AnimationCurve();
        // A usable value that marks the record as the stored one. If the second start fell back to
        // fresh settings, 11 would be gone.
        stored.gravity = 11f;
        f.Store.SetString(DataManager.ballSettingsKey, XMLManager.ToXmlText(stored));
        // Removes the first manager so that the second Create is a new start that has only the
        // store to go by.
        EngineObject.DestroyImmediate(f.Create().GameObject);
        Assert.NotEmpty(f.LogSink.Texts(LogLevel.Warning));
        // The first start is expected to warn; clearing the log leaves just the second start's
        // warnings for the check below.
        f.LogSink.Clear();

        var settings = f.Create().BallSettings;

        Assert.Empty(f.LogSink.Texts(LogLevel.Warning));
        Assert.Equal((12f, 11f), (settings.ballDistanceCurveData.ballDistanceToSpeedCurve.Evaluate(20f), settings.gravity));
    }

    [Theory]
    [InlineData(DataManager.analyticsDataKey)]
    [InlineData(DataManager.ballSettingsKey)]
    public void AnUnreadableStatisticsOrBallRecordFallsBackAloneAndTheProgressStays(string key)
    {
        // The status is static, so a new one makes sure that no notice from an earlier test is
        // still there.
        GameServices.SaveStatus = new SaveStatus();
        f.StoreSaveData(new SaveData { score = 640, Coins = 12f, selectedCharacterIdentifier = "a" });
        // Breaks off before the elements are closed, so the XML cannot be parsed. The 4 sessions
        // are not rescued: the default of 0 is expected.
        f.Store.SetString(key, "<" + key + "><totalSessions>4");

        var data = f.Create();

        Assert.Equal(new[] { "There was an exception deserializing: " + key + ". Setting to default value" }, f.LogSink.Texts(LogLevel.Warning));
        Assert.Equal("<" + key + "><totalSessions>4", f.Store.Flushed[StoredRecordLoader.BackupKeyFor(key)]);
        Assert.Equal((0, 12f, 640), (data.AnalyticsData.totalSessions, data.SaveData.Coins, f.StoredSaveData().score));
        Assert.Equal(12f, data.BallSettings.ballDistanceCurveData.ballDistanceToSpeedCurve.Evaluate(20f));
        // The notice is for lost progress. Losing statistics or ball settings is logged and backed
        // up, but the player is not told.
        Assert.Null(GameServices.SaveStatus.Notice);
    }

    [Fact]
    public void EveryUnreadableRecordIsKeptUnderItsOwnNumberAndOnlyTheNewestFewRemain()
    {
        var texts = new[] { "<SaveData>first", "<SaveData>second", "<SaveData>third", "<SaveData>fourth" };
        foreach (var text in texts)
        {
            f.Store.SetString(DataManager.saveDataKey, text);
            // Each call fails on the text and puts it aside; the returned default is not needed
            // here.
            StoredRecordLoader.LoadData(f.Store, DataManager.saveDataKey, new SaveData());
        }

        // Numbers go on and are not reused: the fourth backup pushes out the first, leaving 2, 3
        // and 4, oldest first. The first backup has no number in its key.
        Assert.Equal(
            new[] { "saveData.unreadable.2", "saveData.unreadable.3", "saveData.unreadable.4" },
            StoredRecordLoader.BackupKeysOf(f.Store, DataManager.saveDataKey));
        Assert.Equal(texts[1..], StoredRecordLoader.BackupKeysOf(f.Store, DataManager.saveDataKey).Select(f.Store.GetString));
    }

    [Fact]
    public void AnUnreadableProgressRecordIsKeptAsideAndThePlayerIsTold()
    {
        GameServices.SaveStatus = new SaveStatus();
        // The score element is complete but the root is not closed. Nothing is taken from such a
        // text, so the score is 0 and not 12.
        f.Store.SetString(DataManager.saveDataKey, "<SaveData><score>12</score>");

        var data = f.Create();

        Assert.Equal(0, data.SaveData.score);
        Assert.Equal("<SaveData><score>12</score>", f.Store.GetString("saveData.unreadable"));
        Assert.Equal(DataManager.ProgressKeptAsideNotice, GameServices.SaveStatus.Notice);
        // Replaces the static status so that this notice does not reach later tests.
        GameServices.SaveStatus = new SaveStatus();
    }

    [Theory]
    [InlineData("")]
    [InlineData("has spaces and ;")]
    [InlineData("a very long identifier that no leaderboard takes as a player name at all, far too long")]
    public void ADeviceIdentifierNoLeaderboardCanTakeIsMadeAnew(string stored)
    {
        f.Store.SetString(DataManager.deviceUniqueIdKey, stored);

        var id = f.Create().DeviceUniqueID;

        Assert.Matches("^[0-9a-f]{32}$", id);
        // The new identifier is flushed at once, so the next start finds it and the player keeps
        // the same one.
        Assert.Equal(id, f.Store.Flushed[DataManager.deviceUniqueIdKey]);
    }
}
