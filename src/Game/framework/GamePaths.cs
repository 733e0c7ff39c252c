namespace OstrelVolley.Game.Framework;

/// <summary>Where the game keeps files of its own between runs. Tests and the desktop may point it elsewhere.</summary>
public static class GamePaths
{
    public const string ApplicationFolderName = "OstrelVolley";

    /// <summary>Name of the designer-data folder that the build copies next to the executable.</summary>
    public const string DataFolderName = "data";

    private static string persistentDataPath = DefaultPersistentDataPath();
    private static string dataRoot = DefaultDataRoot();

    /// <summary>The persistent data folder; it is created when something is written there.</summary>
    public static string PersistentDataPath
    {
        get => persistentDataPath;
        set => persistentDataPath = string.IsNullOrWhiteSpace(value) ? DefaultPersistentDataPath() : value;
    }

    /// <summary>The designer-data folder (characters, levels, settings...); blank restores the default.</summary>
    public static string DataRoot
    {
        get => dataRoot;
        set => dataRoot = string.IsNullOrWhiteSpace(value) ? DefaultDataRoot() : value;
    }

    /// <summary>The "data" folder next to the executable.</summary>
    public static string DefaultDataRoot() => Path.Combine(AppContext.BaseDirectory, DataFolderName);

    public static string DefaultPersistentDataPath()
    {
        var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        if (string.IsNullOrEmpty(root))
        {
            // No home folder (a bare service account): fall back to the working directory.
            root = Directory.GetCurrentDirectory();
        }

        return Path.Combine(root, ApplicationFolderName);
    }
}
