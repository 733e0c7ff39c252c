/*
 * Pins the exact text of a stored SaveData and what happens when that text is loaded, whether
 * clean, incomplete, unexpected, malformed, empty or missing. Most tests put text in an in-memory
 * store, load it through StoredRecordLoader or XMLManager, then check the record, the log entries
 * and what was flushed. HandMade and HandMadeXml are two forms of one record and have to change
 * together. Log sinks and message listeners are global, so the class installs its own sink for
 * each test and puts a console sink back afterwards. The last two tests cover the coin
 * announcement and the printed summary.
 */
using OstrelVolley.Engine.Logging;
using OstrelVolley.Game.Framework;
using OstrelVolley.Game.Game;

namespace OstrelVolley.Game.Tests.Game;

public sealed class SaveDataStoreTests : IDisposable
{
    /// <summary>
    /// The expected log texts and the "saveData.unreadable" literals repeat this key, so a change
    /// here must be made there too.
    /// </summary>
    private const string Key = "saveData";

    // Exactly what the .NET serialiser writes for HandMade(): released versions read and write this.
    private const string HandMadeXml =
        "<?xml version=\"1.0\" encoding=\"utf-16\"?>\n" +
        "<SaveData xmlns:xsi=\"http://www.w3.org/2001/XMLSchema-instance\" xmlns:xsd=\"http://www.w3.org/2001/XMLSchema\">\n" +
        "  <userName>Mia</userName>\n" +
        "  <acceptedDataCollection>true</acceptedDataCollection>\n" +
        "  <unlockedLevelLimit>4</unlockedLevelLimit>\n" +
        "  <lastPlayedLevel>3</lastPlayedLevel>\n" +
        "  <showUnlockLevel>true</showUnlockLevel>\n" +
        "  <selectedCharacterIdentifier>heron</selectedCharacterIdentifier>\n" +
        "  <score>1250</score>\n" +
        "  <InventoryItems>\n" +
        "    <InventoryItem>\n" +
        "      <ID>heron</ID>\n" +
        "      <InventoryType>Character</InventoryType>\n" +
        "      <AmountOwned>1</AmountOwned>\n" +
        "    </InventoryItem>\n" +
        "    <InventoryItem>\n" +
        "      <ID>crane</ID>\n" +
        "      <InventoryType>Character</InventoryType>\n" +
        "      <AmountOwned>2</AmountOwned>\n" +
        "    </InventoryItem>\n" +
        "  </InventoryItems>\n" +
        "  <Coins>37.1</Coins>\n" +
        "</SaveData>";

    /// <summary>
    /// The mismatch warning belongs to text that can be parsed but holds unexpected content, and to
    /// empty text; the exception warning belongs to text on which reading throws. Both are compared
    /// to the letter, spelling included.
    /// </summary>
    private const string MismatchWarning = "There was a missmatch issue deserializing: saveData. Setting to default value";
    private const string ExceptionWarning = "There was an exception deserializing: saveData. Setting to default value";

    /// <summary>
    /// xUnit creates a new instance of the class for each test, so the log and the store start
    /// empty and the counts below start from zero.
    /// </summary>
    private readonly CapturingLogSink log = new();
    private readonly MemoryKeyValueStore store = new();

    public SaveDataStoreTests() => Log.SetSinks(log);

    public void Dispose() => Log.SetSinks(new ConsoleLogSink());

    /// <summary>
    /// Values differ from the defaults where possible, so a lost element is noticed. The
    /// constructor gives an item an amount of 1, which the second item overrides with 2. 37.1 has
    /// no exact float form, yet must appear in the text as 37.1.
    /// </summary>
    private static SaveData HandMade()
    {
        var data = new SaveData
        {
            userName = "Mia",
            acceptedDataCollection = true,
            unlockedLevelLimit = 4,
            lastPlayedLevel = 3,
            showUnlockLevel = true,
            selectedCharacterIdentifier = "heron",
            score = 1250,
            Coins = 37.1f,
        };
        data.InventoryItems.Add(new InventoryItem("heron", InventoryType.Character));
        data.InventoryItems.Add(new InventoryItem("crane", InventoryType.Character) { AmountOwned = 2 });
        return data;
    }

    /// <summary>
    /// Compares member by member, with the items in order and the coins without tolerance. A member
    /// added to HandMade needs a line here, or losing it on load goes unnoticed.
    /// </summary>
    private static void AssertSameAsHandMade(SaveData data)
    {
        Assert.Equal("Mia", data.userName);
        Assert.True(data.acceptedDataCollection);
        Assert.Equal(4, data.unlockedLevelLimit);
        Assert.Equal(3, data.lastPlayedLevel);
        Assert.True(data.showUnlockLevel);
        Assert.Equal("heron", data.selectedCharacterIdentifier);
        Assert.Equal(1250, data.score);
        Assert.Equal(37.1f, data.Coins);
        Assert.Equal(new[] { ("heron", 1), ("crane", 2) }, data.InventoryItems.Select(i => (i.ID, i.AmountOwned)));
        Assert.All(data.InventoryItems, i => Assert.Equal(InventoryType.Character, i.InventoryType));
    }

    [Fact]
    public void SerialiserWritesTheStoredDocumentShape()
    {
        Assert.Equal(HandMadeXml, XMLManager.ToXmlText(HandMade()));
    }

    [Fact]
    public void SavedRecordReadsBackIdenticallyAndEverySaveFlushes()
    {
        XMLManager.SaveToPlayerPrefs(store, HandMade(), Key);

        // One save means one flush. Flushed shows what was committed, whereas GetString would also
        // see a value that was set and not yet saved.
        Assert.Equal(1, store.SaveCount);
        Assert.Equal(HandMadeXml, store.Flushed[Key]);
        Assert.True(XMLManager.LoadFromPlayerPrefs<SaveData>(store, Key, out var loaded));
        AssertSameAsHandMade(loaded);
        // Writing the loaded record again must give the same text, so repeated loading and saving
        // does not drift.
        Assert.Equal(store.GetString(Key), XMLManager.ToXmlText(loaded));
    }

    [Fact]
    public void DefaultRecordLeavesNullStringOutAndEmptyStringEmpty()
    {
        var text = XMLManager.ToXmlText(new SaveData());

        // A null string has no element and an empty one has an empty element. That difference lets
        // both come back as they were: the missing element leaves the member null, the empty
        // element sets "".
        Assert.Contains("  <userName />\n", text);
        Assert.DoesNotContain("selectedCharacterIdentifier", text);
        Assert.Contains("  <InventoryItems />\n  <Coins>0</Coins>\n", text);
        Assert.True(XMLManager.TryReadCleanly<SaveData>(text, out var loaded));
        Assert.Null(loaded.selectedCharacterIdentifier);
        Assert.Equal("", loaded.userName);
        Assert.Empty(loaded.InventoryItems);
    }

    [Fact]
    public void DocumentAsTheSerialiserWritesItLoadsCleanly()
    {
        store.SetString(Key, HandMadeXml);

        var loaded = StoredRecordLoader.LoadData(store, Key, new SaveData());

        AssertSameAsHandMade(loaded);
        // A clean load has no side effects: one info entry, no flush and no backup key.
        Assert.Equal(new[] { new LogEntry(LogLevel.Info, "DataManager, LoadData. Has prefs key: saveData") }, log.Entries);
        Assert.Equal(0, store.SaveCount);
        Assert.False(store.HasKey(StoredRecordLoader.BackupKeyFor(Key)));
    }

    [Fact]
    public void ElementsAreMatchedByNameAndMissingOnesKeepDefaults()
    {
        // Coins first, no score, no list, no Coins in the second: all still a clean read.
        const string reordered =
            "<?xml version=\"1.0\" encoding=\"utf-16\"?>\n<SaveData>\n  <Coins>12.5</Coins>\n  <userName>Mia</userName>\n</SaveData>";
        const string noCoins =
            "<?xml version=\"1.0\" encoding=\"utf-16\"?>\n<SaveData>\n  <score>80</score>\n  <InventoryItems>\n" +
            "    <InventoryItem>\n      <ID>heron</ID>\n    </InventoryItem>\n  </InventoryItems>\n</SaveData>";

        Assert.True(XMLManager.TryReadCleanly<SaveData>(reordered, out var first));
        Assert.Equal(12.5f, first.Coins);
        Assert.Equal("Mia", first.userName);
        Assert.Equal(0, first.score);
        // The list was absent from the text, so this is the empty list a new SaveData starts with,
        // not null.
        Assert.Empty(first.InventoryItems);

        store.SetString(Key, noCoins);
        var second = StoredRecordLoader.LoadData(store, Key, new SaveData());
        Assert.Equal(0f, second.Coins);
        Assert.Equal(80, second.score);
        var item = Assert.Single(second.InventoryItems);
        // The stored item has nothing but an ID; the type Character and the amount 1 are the
        // defaults of a new InventoryItem.
        Assert.Equal(("heron", InventoryType.Character, 1), (item.ID, item.InventoryType, item.AmountOwned));
        Assert.Empty(log.Texts(LogLevel.Warning));
    }

    /// <summary>
    /// The rows add an unknown element to the root, an unknown attribute to the root and an unknown
    /// element inside a list item. Each is well-formed XML, so the serialiser would skip it by
    /// default; here it must count as a mismatch.
    /// </summary>
    [Theory]
    [InlineData("<score>1250</score>", "<score>1250</score>\n  <trophies>3</trophies>")]
    [InlineData("<SaveData ", "<SaveData version=\"2\" ")]
    [InlineData("<AmountOwned>2</AmountOwned>", "<AmountOwned>2</AmountOwned>\n      <Colour>red</Colour>")]
    public void UnexpectedContentResetsTheRecordButKeepsTheTextUnderTheBackupKey(string find, string replace)
    {
        var newerVersion = HandMadeXml.Replace(find, replace);
        // Replace returns the text unchanged when it finds nothing, so this guards against a row
        // that no longer matches HandMadeXml and would test a clean load instead.
        Assert.NotEqual(HandMadeXml, newerVersion);
        store.SetString(Key, newerVersion);
        var defaults = new SaveData();

        var loaded = StoredRecordLoader.LoadData(store, Key, defaults);

        Assert.Same(defaults, loaded);
        Assert.Equal(new[] { MismatchWarning }, log.Texts(LogLevel.Warning));
        // The refused text moves to the backup key and the main key gets the default record. The
        // single flush covers both, so the old text is not replaced on disk before its backup is
        // written.
        Assert.Equal(newerVersion, store.Flushed["saveData.unreadable"]);
        Assert.Equal(XMLManager.ToXmlText(new SaveData()), store.Flushed[Key]);
        Assert.Equal(1, store.SaveCount);
    }

    /// <summary>
    /// The rows are an unclosed root, plain text, a word where an int belongs, a different root
    /// element and a document type declaration with an entity. The last must be refused as a whole,
    /// not read with the entity expanded.
    /// </summary>
    [Theory]
    [InlineData("<SaveData><score>12</score>")]
    [InlineData("not xml at all")]
    [InlineData("<SaveData><score>twelve</score></SaveData>")]
    [InlineData("<OtherRecord />")]
    [InlineData("<!DOCTYPE SaveData [<!ENTITY a \"aaaaaaaa\">]><SaveData><userName>&a;</userName></SaveData>")]
    public void MalformedDocumentGivesTheExceptionWarningAndKeepsTheText(string text)
    {
        store.SetString(Key, text);
        var defaults = new SaveData();

        var loaded = StoredRecordLoader.LoadData(store, Key, defaults);

        Assert.Same(defaults, loaded);
        Assert.Equal(new[] { ExceptionWarning }, log.Texts(LogLevel.Warning));
        Assert.Equal(text, store.Flushed["saveData.unreadable"]);
        Assert.Equal(XMLManager.ToXmlText(new SaveData()), store.Flushed[Key]);
    }

    [Fact]
    public void MalformedDocumentThrowsFromTheStoreRead()
    {
        store.SetString(Key, "<SaveData>");

        // XMLManager lets the failure through; turning it into a warning and a default record is
        // the work of StoredRecordLoader. ThrowsAny also accepts types derived from
        // InvalidOperationException.
        Assert.ThrowsAny<InvalidOperationException>(() => XMLManager.LoadFromPlayerPrefs<SaveData>(store, Key, out _));
    }

    [Fact]
    public void EmptyStoredTextIsAMismatchWithNothingToKeep()
    {
        store.SetString(Key, "");
        // An earlier backup is already in place. Empty text must not overwrite it, since that
        // would swap kept progress for nothing.
        store.SetString("saveData.unreadable", "older progress");

        // The direct read returns false without logging, so the single warning asserted below
        // comes from LoadData.
        Assert.False(XMLManager.LoadFromPlayerPrefs<SaveData>(store, Key, out _));
        StoredRecordLoader.LoadData(store, Key, new SaveData());

        Assert.Equal(new[] { MismatchWarning }, log.Texts(LogLevel.Warning));
        Assert.Equal("older progress", store.GetString("saveData.unreadable"));
    }

    [Fact]
    public void MissingKeyOrForcedInitStoresTheDefault()
    {
        var first = StoredRecordLoader.LoadData(store, Key, new SaveData());
        // The stored score becomes 5 before the forced load, so a 0 afterwards shows that the
        // stored record was ignored.
        first.score = 5;
        XMLManager.SaveToPlayerPrefs(store, first, Key);
        var reset = StoredRecordLoader.LoadData(store, Key, new SaveData(), forceInit: true);

        Assert.Equal(0, reset.score);
        // Forced initialisation still reports that the key exists, then logs the same "No saved
        // data found" line as a missing key.
        Assert.Equal(
            new[]
            {
                "DataManager, LoadData. NO prefs key: saveData",
                "No saved data found with key: saveData. Setting to default",
                "DataManager, LoadData. Has prefs key: saveData",
                "No saved data found with key: saveData. Setting to default",
            },
            log.Texts(LogLevel.Info));
        Assert.Equal(XMLManager.ToXmlText(new SaveData()), store.Flushed[Key]);
        Assert.False(store.HasKey("saveData.unreadable"));
        // The three flushes are the default for the missing key, the explicit save and the default
        // from the forced load.
        Assert.Equal(3, store.SaveCount);
    }

    [Fact]
    public void SettingCoinsAnnouncesTheNewBalanceWithoutADataManagerButReadingAStoredRecordDoesNot()
    {
        // Listeners are global: the reset here drops those left by earlier code, and the one in
        // the finally block removes this test's listener even when an assertion fails.
        MessageSystem.Reset();
        var heard = new List<float>();
        Callback<float> listener = heard.Add;
        MessageSystem.AddListener(MSMessages.menuUpdateCoins, listener);
        try
        {
            var data = new SaveData { Coins = 20f };
            // The compound assignment reads the balance and sets it once, so it announces 20 - 7.5
            // = 12.5 a single time. The read that follows also yields 12.5, and an announcement
            // from it would add a third entry to heard.
            data.Coins -= 7.5f;
            Assert.True(XMLManager.TryReadCleanly<SaveData>(XMLManager.ToXmlText(data), out var read));
            Assert.Equal(12.5f, read.Coins);
        }
        finally
        {
            MessageSystem.Reset();
        }

        Assert.Equal(new[] { 20f, 12.5f }, heard);
    }

    [Fact]
    public void PrintLogsTheRecordLineByLine()
    {
        var data = HandMade();
        data.Coins = 12.5f;

        data.Print();

        // The whole list is compared, so an added, missing or reordered line fails. The labels are
        // those of the log and not always the member names, userName and score have no line, and
        // the item IDs are joined without a separator.
        Assert.Equal(
            new[]
            {
                "-------",
                "SaveData:",
                "acceptedDatacollection: True",
                "unlockedLevelLimit: 4",
                "lastPlayedLevel: 3",
                "showUnlockLevel: True",
                "currentCharacterIdentifier: heron",
                "coins: 12.5",
                "Items: heroncrane",
                "-------",
            },
            log.Texts(LogLevel.Info));
    }
}
