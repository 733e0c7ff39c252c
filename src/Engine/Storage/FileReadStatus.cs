namespace OstrelVolley.Engine.Storage;

/// <summary>How reading a stored file went.</summary>
public enum FileReadStatus
{
    /// <summary>The whole file was read.</summary>
    Read,

    /// <summary>Nothing is there.</summary>
    Missing,

    /// <summary>Something is there but it is no regular file (a folder, a pipe, a device).</summary>
    NotAFile,

    /// <summary>The file is larger than the reader's limit (or never ends).</summary>
    TooLarge,

    /// <summary>The system refused to let us read it.</summary>
    Denied,

    /// <summary>Reading failed for another reason.</summary>
    Failed,
}
