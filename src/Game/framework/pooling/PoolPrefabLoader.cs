namespace OstrelVolley.Game.Framework;

/// <summary>
/// Reads the pool declarations from the data folder ("PooledPrefabs/*.json", the template by
/// name) into the packaged resources the pool manager loads on creation.
/// </summary>
public static class PoolPrefabLoader
{
    public const string FolderName = "PooledPrefabs";

    /// <summary>Registers every declaration found under <paramref name="dataRoot"/>; returns how many.</summary>
    public static int Load(string dataRoot) =>
        Engine.Resources.PackagedResources.LoadJsonFolder(dataRoot, FolderName, PoolDataJsonContext.Default.PoolPrefab);
}
