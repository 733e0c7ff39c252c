/*
 * Exercises PreferencesStore in memory and on disk: typed values, saving, and what opening does
 * with a missing, half-saved, damaged or unreadable file. Most tests change one store, call Save,
 * and open a second store on the same path, so that the second one sees only what reached the
 * file. Save writes a ".tmp" file beside the real one and then puts it in its place, while damaged
 * files are kept as ".corrupt-1", ".corrupt-2" and so on. Log messages go to a capturing sink,
 * because the tests also check what is reported and at which level.
 */
using OstrelVolley.Engine.Logging;
using OstrelVolley.Engine.Preferences;
using OstrelVolley.Engine.Storage;
using Prefs = OstrelVolley.Engine.Preferences.Preferences;

namespace OstrelVolley.Engine.Tests.Preferences;

public sealed class PreferencesStoreTests : IDisposable
{
    private readonly string directory;
    private readonly string path;
    private readonly CapturingLogSink log = new();

    /// <summary>
    /// The random folder name keeps tests and runs from seeing each other's files. The log sinks
    /// are set through a static call, so Dispose has to put a console sink back.
    /// </summary>
    public PreferencesStoreTests()
    {
        directory = Path.Combine(Path.GetTempPath(), "ostrel-prefs-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(directory);
        path = Path.Combine(directory, "prefs.json");
        Log.SetSinks(log);
    }

    public void Dispose()
    {
        // The sinks come first, so a delete that throws still leaves console logging in place. The
        // recursive delete also takes any temp files, kept copies and pipes a test made.
        Log.SetSinks(new ConsoleLogSink());
        Directory.Delete(directory, recursive: true);
    }

    [Fact]
    public void ValuesAreTypedAndReadAsAnotherTypeGiveTheDefault()
    {
        var store = new PreferencesStore();
        store.SetString("name", "Ada");
        store.SetInt("coins", 42);
        store.SetFloat("volume", 0.75f);

        Assert.Equal("Ada", store.GetString("name"));
        Assert.Equal(42, store.GetInt("coins"));
        Assert.Equal(0.75f, store.GetFloat("volume"));

        // A value is not converted between types: reading text as an int, an int as a float or a
        // float as text gives the caller's default, or 0 or "" when none is passed.
        Assert.Equal(0, store.GetInt("name"));
        Assert.Equal(-1f, store.GetFloat("coins", -1f));
        Assert.Equal("none", store.GetString("volume", "none"));
        Assert.Equal("", store.GetString("missing"));
        Assert.Equal(7, store.GetInt("missing", 7));

        // A key holds one value of one type, so setting a float replaces the int, and reading it
        // as an int falls back to 0.
        store.SetFloat("coins", 1.5f);
        Assert.Equal(0, store.GetInt("coins"));
        Assert.Equal(1.5f, store.GetFloat("coins"));
    }

    [Fact]
    public void HasKeyDeleteKeyDeleteAll()
    {
        var store = new PreferencesStore();
        // A stored 0 equals GetInt's default, so only HasKey can tell it from a missing key.
        store.SetInt("notificationsEnabled", 0);
        store.SetString("saveData", "<SaveData />");

        Assert.True(store.HasKey("notificationsEnabled"));
        Assert.False(store.HasKey("other"));

        store.DeleteKey("notificationsEnabled");
        Assert.False(store.HasKey("notificationsEnabled"));
        Assert.True(store.HasKey("saveData"));
        // Deleting an unknown key must pass without an exception.
        store.DeleteKey("never-there");

        store.DeleteAll();
        Assert.False(store.HasKey("saveData"));
    }

    [Fact]
    public void RoundTripThroughAFileKeepsEveryTypeAndAwkwardText()
    {
        // Mixes characters that JSON has to escape (quotes, line break, tab, U+0001) with letters
        // outside ASCII.
        const string xml = "<?xml version=\"1.0\"?>\n<SaveData>\n  <Coins>10</Coins> & \"quotes\" \u00e9\u4e2d\t\u0001</SaveData>";
        var store = PreferencesStore.OpenFile(path);
        store.SetString("saveData", xml);
        store.SetString("empty", "");
        store.SetInt("min", int.MinValue);
        store.SetInt("notificationsEnabled", 1);
        // The floats are compared without a tolerance, so the file must hold enough digits to give
        // back the same value. NaN and infinity have no JSON number form and need a form of their
        // own.
        store.SetFloat("precise", 0.1f + 0.2f);
        store.SetFloat("huge", float.MaxValue);
        store.SetFloat("nan", float.NaN);
        store.SetFloat("inf", float.NegativeInfinity);
        Assert.True(store.Save());
        Assert.False(store.HasUnsavedChanges);

        var reopened = PreferencesStore.OpenFile(path);

        Assert.Equal(xml, reopened.GetString("saveData"));
        // GetString returns "" for a missing key as well, so HasKey is what proves that the empty
        // text was kept.
        Assert.True(reopened.HasKey("empty"));
        Assert.Equal(int.MinValue, reopened.GetInt("min"));
        Assert.Equal(1, reopened.GetInt("notificationsEnabled"));
        Assert.Equal(0.1f + 0.2f, reopened.GetFloat("precise"));
        Assert.Equal(float.MaxValue, reopened.GetFloat("huge"));
        Assert.True(float.IsNaN(reopened.GetFloat("nan")));
        Assert.Equal(float.NegativeInfinity, reopened.GetFloat("inf"));
        Assert.Empty(log.Entries);
        Assert.False(File.Exists(path + ".tmp"));
    }

    [Fact]
    public void TextSetAsCharactersIsReadWrittenAndReplacedInPlaceWithoutGarbage()
    {
        var store = PreferencesStore.OpenFile(path);
        var first = "<SaveData>\n  <score>1</score> & \u00e9</SaveData>".ToCharArray();
        var second = "<SaveData>\n  <score>22</score> & \u00e9</SaveData>".ToCharArray();
        store.SetString("saveData", first.AsSpan());
        Assert.True(store.Save());
        var read = store.GetString("saveData");
        Assert.Equal(new string(first), read);
        // The second read returns the very same string object, so repeated reads of unchanged text
        // build no new string.
        Assert.Same(read, store.GetString("saveData"));

        // The same text again changes nothing; another text of a size that fits reuses the buffer.
        store.SetString("saveData", first.AsSpan());
        Assert.False(store.HasUnsavedChanges);
        store.SetString("saveData", second.AsSpan());
        Assert.True(store.HasUnsavedChanges);
        // By now both texts have been stored once, so the buffer already fits the longer one ("22"
        // against "1") and the swaps below are measured without any growth.
        store.SetString("saveData", first.AsSpan());
        var before = GC.GetAllocatedBytesForCurrentThread();
        store.SetString("saveData", second.AsSpan());
        store.SetString("saveData", first.AsSpan());
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // A string set over characters, characters over a string, and one too long for the buffer.
        var longer = new string('x', 5000);
        store.SetString("saveData", longer.AsSpan());
        Assert.Equal(longer, store.GetString("saveData"));
        store.SetString("saveData", "plain");
        Assert.Equal("plain", store.GetString("saveData"));
        store.SetString("saveData", second.AsSpan());
        Assert.True(store.Save());
        Assert.Equal(new string(second), PreferencesStore.OpenFile(path).GetString("saveData"));
        // Text set from characters is still a string entry, so reading it as an int gives the
        // default.
        Assert.Equal(0, store.GetInt("saveData"));
    }

    [Fact]
    public void DeletesReachTheFileOnSave()
    {
        var store = PreferencesStore.OpenFile(path);
        store.SetInt("a", 1);
        store.SetInt("b", 2);
        store.Save();
        // A delete counts as a change like a set does; otherwise this Save would leave the old
        // entry in the file.
        store.DeleteKey("a");
        store.Save();

        var reopened = PreferencesStore.OpenFile(path);
        Assert.False(reopened.HasKey("a"));
        Assert.Equal(2, reopened.GetInt("b"));

        reopened.DeleteAll();
        reopened.Save();
        Assert.False(PreferencesStore.OpenFile(path).HasKey("b"));
    }

    [Fact]
    public void MissingFileIsAnEmptyStoreAndNothingIsWrittenUntilAChange()
    {
        // Neither the file nor its two parent folders exist. Opening must cope with that, and the
        // first real save has to create the folders.
        var nested = Path.Combine(directory, "not", "yet", "prefs.json");
        var store = PreferencesStore.OpenFile(nested);

        Assert.False(store.HasKey("saveData"));
        // Save reports success when there is nothing to write, so true does not mean that a file
        // exists.
        Assert.True(store.Save());
        Assert.False(File.Exists(nested));

        store.SetInt("x", 3);
        Assert.True(store.Save());
        Assert.Equal(3, PreferencesStore.OpenFile(nested).GetInt("x"));
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void WithoutSaveNothingReachesTheFileAndSaveOnEverySetWritesEachChange()
    {
        var store = PreferencesStore.OpenFile(path);
        store.SetInt("coins", 5);
        Assert.True(store.HasUnsavedChanges);
        // A second store on the same path reads only the file, so it cannot see the first store's
        // pending value.
        Assert.False(PreferencesStore.OpenFile(path).HasKey("coins"));

        var eager = PreferencesStore.OpenFile(path, saveOnEverySet: true);
        // With saveOnEverySet no call to Save is needed: the set and the delete below each reach
        // the file on their own.
        eager.SetInt("coins", 6);
        Assert.Equal(6, PreferencesStore.OpenFile(path).GetInt("coins"));
        eager.DeleteKey("coins");
        Assert.False(PreferencesStore.OpenFile(path).HasKey("coins"));
    }

    [Fact]
    public void CrashBetweenTempWriteAndRenameLeavesTheOldFileWhole()
    {
        var store = PreferencesStore.OpenFile(path);
        store.SetString("saveData", "<old/>");
        store.SetInt("coins", 10);
        store.Save();
        var oldBytes = File.ReadAllBytes(path);

        store.SetString("saveData", "<new/>");
        store.SetInt("coins", 99);
        // The hook runs once the temp file is complete and before it replaces the real one. Its
        // exception leaves Save instead of turning into a false result, which ends the save at
        // that point as a crash would.
        store.BeforeReplace = _ => throw new InvalidOperationException("power cut");
        Assert.Throws<InvalidOperationException>(() => store.Save());

        // The crash left the finished temp file and the untouched old file.
        Assert.True(File.Exists(path + ".tmp"));
        Assert.Equal(oldBytes, File.ReadAllBytes(path));

        // Opening goes by the real file and deletes the temp file, even though that one is
        // complete. The unsaved 99 is therefore lost and 10 remains, without a warning or an
        // error.
        var afterRestart = PreferencesStore.OpenFile(path);

        Assert.Equal("<old/>", afterRestart.GetString("saveData"));
        Assert.Equal(10, afterRestart.GetInt("coins"));
        Assert.False(File.Exists(path + ".tmp"));
        Assert.Empty(log.Texts(LogLevel.Warning));
        Assert.Empty(log.Texts(LogLevel.Error));

        afterRestart.SetInt("coins", 11);
        Assert.True(afterRestart.Save());
        Assert.Equal(11, PreferencesStore.OpenFile(path).GetInt("coins"));
    }

    [Fact]
    public void HalfWrittenTempFileFromACrashIsIgnoredAndCleanedUp()
    {
        var store = PreferencesStore.OpenFile(path);
        store.SetInt("level", 4);
        store.Save();
        // The temp text breaks off in the middle of a property name. The real file is intact, so
        // this is logged as information and not as a warning.
        File.WriteAllText(path + ".tmp", "{\"version\":1,\"entries\":[{\"key\":\"level\",\"ty");

        var reopened = PreferencesStore.OpenFile(path);

        Assert.Equal(4, reopened.GetInt("level"));
        Assert.False(File.Exists(path + ".tmp"));
        Assert.Equal(new[] { $"Removed unfinished preferences save \"{path}.tmp\"" }, log.Texts(LogLevel.Info));
    }

    [Fact]
    public void FirstSaveThatCrashedBeforeTheRenameStartsEmpty()
    {
        // The temp file is valid JSON, yet it must not be promoted: after opening, neither it nor
        // a preferences file exists.
        File.WriteAllText(path + ".tmp", "{\"version\":1,\"entries\":[]}");

        var store = PreferencesStore.OpenFile(path);

        Assert.False(store.HasKey("saveData"));
        Assert.False(File.Exists(path + ".tmp"));
        Assert.False(File.Exists(path));
    }

    /// <summary>
    /// These cases fail as a whole document, so no entry can be rescued. The last one is written as
    /// UTF-8, so its first two characters reach the file as C3 BF C3 BE and not as the bytes FF FE.
    /// </summary>
    [Theory]
    [InlineData("{\"version\":1,\"entries\":[{\"key\":\"coins\",\"type\":\"int\",\"val", "not a JSON document")]
    [InlineData("", "not a JSON document")]
    [InlineData("[1,2]", "the document is not a JSON object")]
    [InlineData("{\"entries\":[]}", "missing or unsupported version (expected 1)")]
    [InlineData("{\"version\":1}", "missing \"entries\" list")]
    [InlineData("\u00ff\u00fe{}", "not a JSON document")]
    public void CorruptFileIsMovedAsideWithAWarningAndTheStoreStartsEmpty(string content, string reason)
    {
        File.WriteAllText(path, content);

        var store = PreferencesStore.OpenFile(path);

        Assert.False(store.HasKey("coins"));
        var aside = path + ".corrupt-1";
        // The damaged file is moved, not copied, which frees the path for the next save.
        Assert.False(File.Exists(path));
        Assert.Equal(content, File.ReadAllText(aside));
        var warning = Assert.Single(log.Texts(LogLevel.Warning));
        // Only the start and the end of the warning are compared, which leaves room for further
        // detail after the reason.
        Assert.StartsWith($"Preferences file \"{path}\" could not be read ({reason}", warning);
        Assert.EndsWith($"; moved it to \"{aside}\" and started with empty preferences", warning);

        store.SetInt("coins", 3);
        Assert.True(store.Save());
        Assert.Equal(3, PreferencesStore.OpenFile(path).GetInt("coins"));
        // Saving new preferences must leave the kept copy as it was.
        Assert.Equal(content, File.ReadAllText(aside));
    }

    // "BAD" is replaced by the damaged bytes; the entry around it is the one that cannot be read.
    [Theory]
    [InlineData("{\"key\":\"name\",\"type\":\"string\",\"value\":\"BAD\"}", new byte[] { 0xC3, 0x28 }, "entry 1 could not be read")]
    [InlineData("{\"key\":\"name\",\"type\":\"string\",\"value\":\"BAD\"}", new byte[] { 0xFF, 0xFE, 0xFD }, "entry 1 could not be read")]
    [InlineData("{\"key\":\"name\",\"type\":\"string\",\"value\":\"BAD\"}", new byte[] { (byte)'\\', (byte)'u', (byte)'d', (byte)'8', (byte)'0', (byte)'0' }, "entry 1 could not be read")]
    [InlineData("{\"key\":\"naBADme\",\"type\":\"string\",\"value\":\"x\"}", new byte[] { 0xED, 0xA0, 0x80 }, "entry 1 could not be read")]
    [InlineData("{\"key\":\"coins\",\"type\":\"int\",\"value\":\"BAD\"}", new byte[] { (byte)'t' }, "entry 1 (\"coins\") has a type and value that do not match")]
    [InlineData("{\"key\":\"coins\",\"type\":\"int\",\"value\":1.5BAD}", new byte[0], "entry 1 (\"coins\") has a type and value that do not match")]
    [InlineData("{\"key\":\"a\",\"type\":\"date\",\"value\":1BAD}", new byte[0], "entry 1 (\"a\") has a type and value that do not match")]
    [InlineData("{\"type\":\"int\",\"value\":1BAD}", new byte[0], "entry 1 needs a string \"key\", a string \"type\" and a \"value\"")]
    public void AnUnreadableEntryIsDroppedAndReportedTheOthersKeptAndTheFileCopiedAside(string badEntry, byte[] damage, string reason)
    {
        // "BAD" occurs once in each case, so the split gives two parts. With an empty damage array
        // it simply vanishes, leaving valid JSON with unfit content, such as 1.5 for an int.
        var parts = badEntry.Split("BAD");
        // The bad entry sits between two good ones to show that reading goes on after it. Entries
        // are counted from 0, so the middle one is reported as "entry 1".
        var content = Concat(
            "{\"version\":1,\"entries\":[{\"key\":\"level\",\"type\":\"int\",\"value\":4},",
            parts[0], damage, parts[1],
            ",{\"key\":\"saveData\",\"type\":\"string\",\"value\":\"<SaveData />\"}]}");
        File.WriteAllBytes(path, content);

        var store = PreferencesStore.OpenFile(path);

        Assert.Equal(4, store.GetInt("level"));
        Assert.Equal("<SaveData />", store.GetString("saveData"));
        Assert.False(store.HasKey("name") || store.HasKey("coins") || store.HasKey("a"));
        Assert.Equal(PreferencesLoadOutcome.EntriesDropped, store.LoadOutcome);
        Assert.StartsWith(reason, store.LoadProblem);
        Assert.Contains(log.Texts(LogLevel.Warning), t => t.StartsWith($"Preferences file \"{path}\": dropped an entry that cannot be read: {reason}"));
        // The copy holds the exact bytes found, damage included, so nothing is lost when the next
        // save rewrites the file without the bad entry.
        Assert.Equal(content, File.ReadAllBytes(path + ".corrupt-1"));

        store.SetInt("level", 5);
        Assert.True(store.Save());
        Assert.Equal(content, File.ReadAllBytes(path + ".corrupt-1"));
        // The save wrote only the readable entries, so the next opening finds nothing to drop.
        Assert.Equal(PreferencesLoadOutcome.Clean, PreferencesStore.OpenFile(path).LoadOutcome);
    }

    [Fact]
    public void StartingAgainOnTheSameDamagedFileKeepsOneCopyOfIt()
    {
        File.WriteAllBytes(path, Concat("{\"version\":1,\"entries\":[{\"key\":\"name\",\"type\":\"string\",\"value\":\"", new byte[] { 0xC3, 0x28 }, "\"}]}"));

        PreferencesStore.OpenFile(path);
        // No save took place, so the second opening meets the same damage. It must recognise the
        // existing copy as identical and name that one instead of adding ".corrupt-2".
        var again = PreferencesStore.OpenFile(path);

        Assert.Equal(path + ".corrupt-1", again.KeptCopyPath);
        Assert.False(File.Exists(path + ".corrupt-2"));
    }

    [Fact]
    public void AByteOrderMarkFromAnEditorIsReadAsTheFileItStarts()
    {
        // EF BB BF is the UTF-8 byte order mark. A strict JSON parser may refuse it, so it has to
        // be skipped before parsing and must not count as damage.
        File.WriteAllBytes(path, Concat("", new byte[] { 0xEF, 0xBB, 0xBF }, "{\"version\":1,\"entries\":[{\"key\":\"level\",\"type\":\"int\",\"value\":4}]}"));

        var store = PreferencesStore.OpenFile(path);

        Assert.Equal(4, store.GetInt("level"));
        Assert.Equal(PreferencesLoadOutcome.Clean, store.LoadOutcome);
        Assert.False(File.Exists(path + ".corrupt-1"));
        Assert.Empty(log.Texts(LogLevel.Warning));
    }

    /// <summary>
    /// Labels only: the switch in the test below turns each into a set-up, with "no permission"
    /// handled by the default branch.
    /// </summary>
    public static TheoryData<string> OddThings => new() { "folder", "named pipe", "link to an endless device", "no permission" };

    [Theory]
    [MemberData(nameof(OddThings))]
    public void SomethingThatMayNotOrCannotBeReadIsLeftUntouchedAndNeverSavedOver(string odd)
    {
        // The real reader, with the store's own size limit, serves the first three cases; only the
        // refused one replaces it.
        Func<string, FileReadResult> reader = file => BoundedFileReader.Read(file, PreferencesStore.MaxFileBytes);
        var expected = PreferencesLoadOutcome.NotAFile;
        switch (odd)
        {
            case "folder":
                Directory.CreateDirectory(path);
                break;
            case "named pipe":
                // Opening a pipe for reading normally waits for a writer, and none comes here, so
                // a plain read would hang the test.
                Run("mkfifo", path);
                break;
            case "link to an endless device":
                // This device never reaches an end, so reading it to the end would not finish. It
                // must be reported as not a file.
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            default:
                // Tests may run as a user whom no permission stops; the reader stands in for the refusal.
                File.WriteAllText(path, "{\"version\":1,\"entries\":[]}");
                reader = _ => FileReadResult.Failure(FileReadStatus.Denied, "permission denied");
                expected = PreferencesLoadOutcome.NotPermitted;
                break;
        }

        // Taken after the set-up and before opening, so that any temp file, moved file or copy
        // made by the store shows up as a difference.
        var before = Directory.GetFileSystemEntries(directory);
        var store = PreferencesStore.OpenFile(path, saveOnEverySet: false, reader);
        store.SetInt("coins", 3);

        // Saving is refused for as long as the store cannot know what it would overwrite. The
        // values still work in memory, as the read of 3 below shows.
        Assert.False(store.Save());
        Assert.False(store.CanSave);
        Assert.Equal(expected, store.LoadOutcome);
        Assert.Equal(3, store.GetInt("coins"));
        Assert.Equal(before, Directory.GetFileSystemEntries(directory));
        // The open and the refused save together log this error just once.
        Assert.Single(log.Texts(LogLevel.Error), t => t.StartsWith($"Preferences file \"{path}\" cannot be read ("));
    }

    [Fact]
    public void AReadStopsAtItsLimit()
    {
        // Eleven bytes: a limit of 10 is too small and a limit of 11 returns them all, so the
        // limit itself is still allowed.
        File.WriteAllText(path, "12345678901");

        Assert.Equal(FileReadStatus.TooLarge, BoundedFileReader.Read(path, 10).Status);
        Assert.Equal("12345678901"u8.ToArray(), BoundedFileReader.Read(path, 11).Bytes);
        Assert.Equal(FileReadStatus.Missing, BoundedFileReader.Read(path + ".none", 10).Status);
    }

    [Fact]
    public void ASecondCorruptFileDoesNotReplaceTheFirstOneKept()
    {
        File.WriteAllText(path, "first garbage");
        PreferencesStore.OpenFile(path);
        // The first opening moved its file away, so this writes a new one. Its content differs
        // from the kept copy, so it gets the next free number, unlike the same damage met twice.
        File.WriteAllText(path, "second garbage");

        PreferencesStore.OpenFile(path);

        Assert.Equal("first garbage", File.ReadAllText(path + ".corrupt-1"));
        Assert.Equal("second garbage", File.ReadAllText(path + ".corrupt-2"));
        Assert.Equal(2, log.Texts(LogLevel.Warning).Count());
    }

    [Fact]
    public void FailedSaveLogsKeepsTheOldFileAndTheChangesPending()
    {
        var store = PreferencesStore.OpenFile(path);
        store.SetInt("coins", 1);
        store.Save();

        // A directory where the temp file should go makes the write fail.
        Directory.CreateDirectory(path + ".tmp");
        store.SetInt("coins", 2);

        // An ordinary write error gives false and a log entry, not an exception, and the change
        // stays marked as unsaved.
        Assert.False(store.Save());
        Assert.True(store.HasUnsavedChanges);
        Assert.Single(log.Texts(LogLevel.Error), t => t.StartsWith($"Could not save preferences to \"{path}\": "));
        Directory.Delete(path + ".tmp");
        Assert.Equal(1, PreferencesStore.OpenFile(path).GetInt("coins"));

        // No new set is needed: the value 2 was still pending, so saving again is enough once the
        // obstacle is gone.
        Assert.True(store.Save());
        Assert.Equal(2, PreferencesStore.OpenFile(path).GetInt("coins"));
    }

    [Fact]
    public void AFailedSaveIsAnnouncedAndTheNextSaveThatWorksSaysSo()
    {
        var store = PreferencesStore.OpenFile(path);
        var failures = new List<string>();
        var recoveries = 0;
        // SaveFailed passes a text, SaveRecovered nothing. One failure followed by one success
        // must raise each of them once, and the success also clears LastSaveError.
        store.SaveFailed += failures.Add;
        store.SaveRecovered += () => recoveries++;
        Directory.CreateDirectory(path + ".tmp");
        store.SetInt("coins", 2);

        Assert.False(store.Save());
        Assert.NotNull(store.LastSaveError);
        Directory.Delete(path + ".tmp");
        Assert.True(store.Save());

        Assert.Single(failures);
        Assert.Equal(1, recoveries);
        Assert.Null(store.LastSaveError);
    }

    [Fact]
    public void FacadeForwardsToTheCurrentStore()
    {
        // Prefs.Current is static, so the finally block restores it. Without that, later code
        // would keep using a store whose folder Dispose has deleted.
        var previous = Prefs.Current;
        try
        {
            var store = PreferencesStore.OpenFile(path);
            Prefs.Current = store;

            Prefs.SetString("s", "v");
            Prefs.SetInt("i", 2);
            Prefs.SetFloat("f", 2.5f);
            Assert.True(Prefs.Save());

            // Some checks go through the store and some through the facade, so both forwarding
            // directions are covered.
            Assert.Equal("v", store.GetString("s"));
            Assert.Equal(2, Prefs.GetInt("i"));
            Assert.Equal(2.5f, Prefs.GetFloat("f"));
            Assert.True(Prefs.HasKey("s"));
            Prefs.DeleteKey("s");
            Assert.False(store.HasKey("s"));
            Prefs.DeleteAll();
            Assert.False(store.HasKey("i"));

            // A null store is rejected when it is assigned, not later at the first read.
            Assert.Throws<ArgumentNullException>(() => Prefs.Current = null!);
        }
        finally
        {
            Prefs.Current = previous;
        }
    }

    /// <summary>
    /// Joins bytes and not strings, because sequences such as C3 28 are not valid UTF-8 and would
    /// not survive a trip through a string. GetBytes adds no byte order mark.
    /// </summary>
    private static byte[] Concat(string before, byte[] middle, string after) =>
        [.. System.Text.Encoding.UTF8.GetBytes(before), .. middle, .. System.Text.Encoding.UTF8.GetBytes(after)];

    /// <summary>
    /// Puts a further text before and after the three-part result, for a damaged entry inside a
    /// larger document.
    /// </summary>
    private static byte[] Concat(string first, string before, byte[] middle, string after, string last) =>
        [.. System.Text.Encoding.UTF8.GetBytes(first), .. Concat(before, middle, after), .. System.Text.Encoding.UTF8.GetBytes(last)];

    /// <summary>
    /// Waits for the program to end and insists on exit code 0. If the pipe could not be made, the
    /// path would stay empty and the store would treat it as a missing file.
    /// </summary>
    private static void Run(string program, string argument)
    {
        using var process = System.Diagnostics.Process.Start(program, argument);
        process.WaitForExit();
        Assert.Equal(0, process.ExitCode);
    }
}
