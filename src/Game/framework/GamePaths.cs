namespace OstrelVolley.Game.Framework;

/// <summary>Where the game keeps files of its own between runs. Tests and the desktop may point it elsewhere.</summary>
public static class GamePaths
{
    public const string ApplicationFolderName = "OstrelVolley";

    private static string persistentDataPath = DefaultPersistentDataPath();

    /// <summary>The persistent data folder; it is created when something is written there.</summary>
    public static string PersistentDataPath
    {
        get => persistentDataPath;
        set => persistentDataPath = string.IsNullOrWhiteSpace(value) ? DefaultPersistentDataPath() : value;
    }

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
