using OstrelVolley.Engine.Core;

namespace OstrelVolley.Game.Framework;

/// <summary>
/// Where the game keeps files of its own between runs, for the current world. The desktop points
/// it at the player's folder for the player's own play.
/// </summary>
public static class GamePaths
{
    public const string ApplicationFolderName = "OstrelVolley";

    /// <summary>Name of the designer-data folder that the build copies next to the executable.</summary>
    public const string DataFolderName = "data";

    /// <summary>The persistent data folder; it is created when something is written there.</summary>
    public static string PersistentDataPath
    {
        get => Paths.PersistentDataPath;
        set => Paths.PersistentDataPath = string.IsNullOrWhiteSpace(value) ? DefaultPersistentDataPath() : value;
    }

    /// <summary>The designer-data folder (characters, levels, settings...); blank restores the default.</summary>
    public static string DataRoot
    {
        get => Paths.DataRoot;
        set => Paths.DataRoot = string.IsNullOrWhiteSpace(value) ? DefaultDataRoot() : value;
    }

    private static PathSet Paths => World.Current.Service<PathSet>();

    /// <summary>The "data" folder next to the executable.</summary>
    public static string DefaultDataRoot() => Path.Combine(AppContext.BaseDirectory, DataFolderName);

    /// <summary>
    /// Where a world keeps its files when its host named no folder: one of this process's own
    /// under the temporary folder. Only the desktop picks the player's folder, and only for the
    /// player's own play, so tests, tools and headless worlds can never write into it.
    /// </summary>
    public static string DefaultPersistentDataPath() =>
        Path.Combine(Path.GetTempPath(), ApplicationFolderName + "-unnamed-" + Environment.ProcessId);

    private sealed class PathSet
    {
        public string PersistentDataPath { get; set; } = DefaultPersistentDataPath();

        public string DataRoot { get; set; } = DefaultDataRoot();
    }
}
