namespace OstrelVolley.Desktop;

/// <summary>
/// Whether the data folder can hold the player's data, looked at before any window opens. Only
/// looks: nothing is made or changed here, so a run that never saves leaves the folder alone.
/// </summary>
public static class DataFolderCheck
{
    /// <summary>A one-line reason the folder cannot be used, or null when it is (or can be made) a folder.</summary>
    public static string? Problem(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        if (Directory.Exists(folder))
        {
            return null;
        }

        if (File.Exists(folder) || new FileInfo(folder).LinkTarget is not null)
        {
            return $"The data folder \"{folder}\" is a file, not a folder: name a folder with --data-dir.";
        }

        // A missing folder is made at start, unless something that is no folder sits on its way.
        for (var parent = Path.GetDirectoryName(folder); !string.IsNullOrEmpty(parent); parent = Path.GetDirectoryName(parent))
        {
            if (Directory.Exists(parent))
            {
                return null;
            }

            if (File.Exists(parent))
            {
                return $"The data folder \"{folder}\" cannot be made: \"{parent}\" is a file, not a folder.";
            }
        }

        return null;
    }
}
