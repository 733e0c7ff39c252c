/*
 * Checks that the device identifier is kept in two places, the preferences and a mirror file, and
 * that either one can restore the other. The first test goes through two starts of DataManager;
 * the others construct DeviceIdentity directly on a store and a folder. Each test works in its own
 * temporary folder, deleted in Dispose.
 */
using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Logging;
using OstrelVolley.Engine.Preferences;
using OstrelVolley.Game.Game;

namespace OstrelVolley.Game.Tests.Game;

public sealed class DeviceIdentityTests : IDisposable
{
    private readonly DataManagerFixture f = new();
    private readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("device-identity-");

    public void Dispose()
    {
        f.Dispose();
        folder.Delete(recursive: true);
    }

    private string MirrorPath => Path.Combine(folder.FullName, DeviceIdentity.FileName);

    [Fact]
    public void APreferencesFilePutAsideKeepsTheLeaderboardName()
    {
        var path = Path.Combine(folder.FullName, "preferences");
        DataManager.Store = new PreferencesKeyValueStore(PreferencesStore.OpenFile(path));
        var first = f.CreateAndStart();
        var id = first.DeviceUniqueID;
        // The first manager has to be gone before the second start, so that the second one works
        // out its identifier anew.
        EngineObject.DestroyImmediate(first.GameObject);

        // Only the preferences are spoiled; the mirror stays as the first start left it, so an
        // equal identifier below can only come from there.
        File.WriteAllText(path, "\u0001 not a preferences file");
        var store = new PreferencesKeyValueStore(PreferencesStore.OpenFile(path));
        DataManager.Store = store;
        var second = f.CreateAndStart();

        Assert.Equal(id, second.DeviceUniqueID);
        Assert.Equal(id, store.GetString(DataManager.deviceUniqueIdKey));
        Assert.Contains("DataManager: the device identifier is taken from its file into the preferences", f.LogSink.Texts(LogLevel.Info));
    }

    [Fact]
    public void ThePreferencesWinOverADifferentFileWhichFollowsThem()
    {
        f.Store.SetString(DataManager.deviceUniqueIdKey, "stored-id");
        File.WriteAllText(MirrorPath, "other-id");

        Assert.Equal("stored-id", new DeviceIdentity(f.Store, folder.FullName).Id);
        Assert.Equal("stored-id", File.ReadAllText(MirrorPath));
        // A store that has no identifier takes the file's, which shows that the file was really
        // brought into line with the preferences.
        Assert.Equal("stored-id", new DeviceIdentity(new MemoryKeyValueStore(), folder.FullName).Id);
    }

    /// <summary>
    /// The three cases are text that cannot be an identifier, an empty file, and a folder standing
    /// where the file should be.
    /// </summary>
    [Theory]
    [InlineData("spaces and ; are no name")]
    [InlineData("")]
    [InlineData(null)]
    public void AMirrorThatCannotServeGivesANewIdentifierAndNeverStopsTheStart(string? mirror)
    {
        if (mirror is null)
        {
            // Something that is no file at all, so the copy cannot be written either.
            Directory.CreateDirectory(MirrorPath);
        }
        else
        {
            File.WriteAllText(MirrorPath, mirror);
        }

        var id = new DeviceIdentity(f.Store, folder.FullName).Id;

        // Thirty-two lower-case hex digits are the form of a Guid written with the format "N".
        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.Equal(id, f.Store.Flushed[DataManager.deviceUniqueIdKey]);
        if (mirror is null)
        {
            Assert.Contains(f.LogSink.Texts(LogLevel.Warning), t => t.StartsWith("DataManager: the device identifier could not be copied to its file: ", StringComparison.Ordinal));
        }
        else
        {
            Assert.Equal(id, File.ReadAllText(MirrorPath));
        }
    }
}
