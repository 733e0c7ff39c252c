namespace OstrelVolley.Game.Devtools;

/// <summary>
/// A fresh, empty folder under the system's temporary folder for a run that is not the player's
/// own play (a benchmark, a developer start): its leaderboard, analytics and reminder files go
/// there and never into the player's data. Removed again on <see cref="Dispose"/>.
/// </summary>
public sealed class ScratchDataFolder : IDisposable
{
    public const string Prefix = "ostrelvolley-run-";

    public ScratchDataFolder()
    {
        Path = Directory.CreateTempSubdirectory(Prefix).FullName;
    }

    public string Path { get; }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left for the system's own clean-up of its temporary folder.
        }
    }
}
