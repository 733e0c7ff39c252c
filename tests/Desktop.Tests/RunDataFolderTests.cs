/*
 * Checks which data folder a run uses. RunDataFolder.Choose returns the path and, for benchmark or
 * developer runs without a named folder, a scratch handle whose disposal deletes that folder. A
 * folder named on the command line wins over this and comes back without a handle.
 */
namespace OstrelVolley.Desktop.Tests;

public sealed class RunDataFolderTests : IDisposable
{
    private readonly DirectoryInfo given = Directory.CreateTempSubdirectory("run-data-given-");

    public void Dispose() => given.Delete(recursive: true);

    [Theory]
    [InlineData("--benchmark")]
    [InlineData("--level", "2")]
    [InlineData("--dev-scene")]
    [InlineData("--dev-poses")]
    [InlineData("--reference")]
    public void ABenchmarkOrDeveloperStartWithoutADataFolderGetsAFreshScratchFolderNeverThePlayers(params string[] args)
    {
        Assert.True(DesktopOptions.TryParse(args, out var options, out var error), error);

        var folder = RunDataFolder.Choose(options, out var scratch);
        // A second choice from the same options must give another folder, so two runs do not share
        // data.
        var second = RunDataFolder.Choose(options, out var otherScratch);

        Assert.NotNull(scratch);
        Assert.NotEqual(options.DataDirectory, folder);
        Assert.NotEqual(folder, second);
        Assert.True(Directory.Exists(folder));
        Assert.Empty(Directory.EnumerateFileSystemEntries(folder));
        // Writing a file first makes Dispose prove that it can remove a folder with content.
        File.WriteAllText(Path.Combine(folder, "leaderboard.json"), "{}");
        scratch!.Dispose();
        otherScratch!.Dispose();
        Assert.False(Directory.Exists(folder));
    }

    [Theory]
    [InlineData("--benchmark")]
    [InlineData("--level", "2")]
    [InlineData]
    public void ADataFolderNamedOnTheCommandLineIsUsedAsItIs(params string[] args)
    {
        var named = Path.Combine(given.FullName, "named");
        Assert.True(DesktopOptions.TryParse([.. args, "--data-dir", named], out var options, out var error), error);

        Assert.Equal(named, RunDataFolder.Choose(options, out var scratch));
        // A null handle leaves nothing to dispose, so the player's named folder is not deleted
        // after the run.
        Assert.Null(scratch);
    }

    [Fact]
    public void ThePlayersOwnPlayKeepsThePlayersFolder()
    {
        Assert.True(DesktopOptions.TryParse([], out var options, out _));

        Assert.False(RunDataFolder.IsDeveloperRun(options));
        Assert.False(options.DataDirectoryGiven);
    }
}
