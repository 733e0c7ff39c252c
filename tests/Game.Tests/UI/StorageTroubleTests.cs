/*
 * Prepares a real preferences file in a temporary folder, boots the game on it and compares the
 * notice shown, the progress in memory and what is on the disk. ReturningPlayerFile supplies the
 * bytes of a sound file with a score of 40; one test damages them before booting, the other blocks
 * writing while the game runs. The file must be in place before Boot, and Host and Banner can be
 * used only after it.
 */
using System.Text;
using OstrelVolley.Engine.Preferences;
using OstrelVolley.Game.Game;
using OstrelVolley.Game.UI;

namespace OstrelVolley.Game.Tests.UI;

/// <summary>
/// The game booted on a preferences file as a player's disk may leave it: it always starts,
/// keeps what can be read, never writes over what it could not keep, and tells the player.
/// </summary>
public sealed class StorageTroubleTests : MenuFixture, IDisposable
{
    /// <summary>
    /// A folder for each test instance, so files and leftovers of one case cannot reach another.
    /// </summary>
    private readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("ostrel-storage-");

    private string PreferencesPath => Path.Combine(folder.FullName, "preferences.json");

    /// <summary>
    /// Implements the interface anew, so a call through IDisposable arrives here and not at the
    /// base class alone. The game is shut down first, while its folder still exists.
    /// </summary>
    void IDisposable.Dispose()
    {
        base.Dispose();
        folder.Delete(recursive: true);
    }

    /// <summary>
    /// Each damage with the beginning of the notice it must bring; null means that no notice may
    /// appear.
    /// </summary>
    public static TheoryData<string, string?> DamagedFiles => new()
    {
        { "invalid UTF-8 in the progress", "Part of your saved data could not be read" },
        { "garbage", "Your saved data could not be read. It was kept as preferences.json.corrupt-1" },
        { "a byte-order mark", null },
        { "a folder", "Your saved data cannot be used (it is a folder, not a file)" },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void TheGameStartsOnADamagedFileKeepsWhatItCanAndTellsThePlayer(string damage, string? notice)
    {
        var good = ReturningPlayerFile();
        switch (damage)
        {
            case "invalid UTF-8 in the progress":
                var text = Encoding.UTF8.GetString(good);
                // Finds the spot just inside the user name. This relies on the store writing the
                // XML's angle brackets unescaped.
                var at = text.IndexOf("<userName>", StringComparison.Ordinal) + "<userName>".Length;
                // 0xC3 opens a two-byte UTF-8 sequence and 0x28 cannot continue one, so only the
                // progress entry is spoiled and the file around it stays readable.
                File.WriteAllBytes(PreferencesPath, [.. Encoding.UTF8.GetBytes(text[..at]), 0xC3, 0x28, .. Encoding.UTF8.GetBytes(text[at..])]);
                break;
            case "garbage":
                // Half a file is cut off in the middle of its JSON, so no entry can be read.
                File.WriteAllBytes(PreferencesPath, good[..(good.Length / 2)]);
                break;
            case "a byte-order mark":
                File.WriteAllBytes(PreferencesPath, [0xEF, 0xBB, 0xBF, .. good]);
                break;
            default:
                Directory.CreateDirectory(PreferencesPath);
                break;
        }

        Boot(PreferencesStore.OpenFile(PreferencesPath));
        Host.Seconds(0.5f);

        Assert.Empty(Host.Host.World.UncaughtExceptions);
        if (notice is null)
        {
            Assert.Null(Banner().ShownText);
        }
        else
        {
            Assert.StartsWith(notice, Banner().ShownText);
        }

        // The score of 40 survives only behind the byte-order mark; otherwise the progress starts
        // afresh at 0.
        Assert.Equal(damage == "a byte-order mark" ? 40 : 0, Host.Save.score);
        // The notification choice sat in its own entry: only a whole unreadable file loses it.
        Assert.Equal(damage is "invalid UTF-8 in the progress" or "a byte-order mark", GameManagerDataCollectionState.NotificationChoiceStored());
        // The folder must still be there afterwards, neither deleted nor replaced by a file.
        Assert.Equal(damage == "a folder", Directory.Exists(PreferencesPath));
    }

    [Fact]
    public void ASaveThatFailsTellsThePlayerKeepsTheProgressAndTheNextSaveStoresIt()
    {
        File.WriteAllBytes(PreferencesPath, ReturningPlayerFile());
        Boot(PreferencesStore.OpenFile(PreferencesPath));
        // Waits longer than a notice stays up, so that the one seen later can only come from the
        // failed save.
        Host.Seconds(SaveNoticeBanner.ShowSeconds + 1f);
        Assert.Null(Banner().ShownText);

        // A folder where the new file would be written fails every write, as a full disk does.
        Directory.CreateDirectory(PreferencesPath + ".tmp");
        Host.Save.score = 75;
        Host.Data.SaveSaveData();
        Host.Frame();

        Assert.StartsWith("Your progress could not be saved (", Banner().ShownText);
        Assert.True(GameServices.SaveStatus.SavingFails);
        Assert.Equal(75, Host.Save.score);
        // The failed write leaves the previous file whole, while the new score lives on in memory.
        Assert.Contains("<score>40</score>", File.ReadAllText(PreferencesPath));

        Directory.Delete(PreferencesPath + ".tmp");
        // Only the coins change now; finding the 75 in the file as well shows that the next save
        // carries the progress that failed before.
        Host.Save.Coins = 9f;
        Host.Data.SaveSaveData();
        Host.Frame();

        Assert.Equal("Your progress is saved again.", Banner().ShownText);
        var stored = File.ReadAllText(PreferencesPath);
        Assert.Contains("<score>75</score>", stored);
        Assert.Contains("<Coins>9</Coins>", stored);
    }

    private SaveNoticeBanner Banner() => Host.Gui.GetComponent<SaveNoticeBanner>()!;

    /// <summary>
    /// Written through the game's own store and serializer, so the format is the real one. The
    /// notification choice goes in as a separate entry, and the file is deleted once its bytes are
    /// read.
    /// </summary>
    private byte[] ReturningPlayerFile()
    {
        var path = Path.Combine(folder.FullName, "returning.json");
        var store = PreferencesStore.OpenFile(path);
        var save = new SaveData { userName = "Mia", acceptedDataCollection = true, score = 40 };
        XMLManager.SaveToPlayerPrefs(new PreferencesKeyValueStore(store), save, DataManager.saveDataKey);
        store.SetInt(GameManagerDataCollectionState.notificationsEnabledKey, 1);
        store.Save();
        var bytes = File.ReadAllBytes(path);
        File.Delete(path);
        return bytes;
    }
}
