/*
 * Checks that a headless host given no folder gets data paths under the system temp folder and
 * outside the user's local application data, and that an emptied path falls back to the default.
 */
using OstrelVolley.Engine.Hosting;
using OstrelVolley.Game.Framework;

namespace OstrelVolley.Game.Tests.Framework;

public sealed class GamePathsTests
{
    [Fact]
    public void AWorldWhoseHostNamesNoFolderKeepsItsFilesOutOfThePlayersFolder()
    {
        // Benchmarks, tools and tests that forget to name a folder once filled the player's own.
        _ = new HeadlessHost(1);
        var players = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);

        foreach (var path in new[] { GamePaths.PersistentDataPath, GamePaths.DefaultPersistentDataPath() })
        {
            Assert.StartsWith(Path.GetTempPath(), path, StringComparison.Ordinal);
            // The folder lookup can come back empty, and any path starts with an empty prefix, so
            // the check would then fail.
            if (!string.IsNullOrEmpty(players))
            {
                Assert.False(path.StartsWith(players, StringComparison.Ordinal), path);
            }
        }

        GamePaths.PersistentDataPath = string.Empty;
        Assert.Equal(GamePaths.DefaultPersistentDataPath(), GamePaths.PersistentDataPath);
    }
}
