namespace OstrelVolley.Engine.Storage;

/// <summary>
/// A file could not be replaced. The old file (if any) is still whole and the temporary file has
/// been removed; <see cref="Exception.Message"/> names the file and the reason.
/// </summary>
public sealed class AtomicWriteException : IOException
{
    public AtomicWriteException(string path, string reason, Exception? inner = null)
        : base($"\"{path}\" could not be saved: {reason}", inner)
    {
        FilePath = path;
        Reason = reason;
    }

    /// <summary>What went wrong, without the file name.</summary>
    public string Reason { get; }

    /// <summary>The file that was to be written.</summary>
    public string FilePath { get; }

    /// <summary>True when the failure came from a full disk.</summary>
    public bool DiskFull => InnerException is IOException io && IsDiskFull(io.HResult);

    /// <summary>True when the folder may not be written: a read-only file system or no permission.</summary>
    public bool NotWritable =>
        InnerException is UnauthorizedAccessException
        || (InnerException is IOException io && !OperatingSystem.IsWindows() && io.HResult == ReadOnlyFileSystem);

    private const int ReadOnlyFileSystem = 30;

    // On POSIX systems the result is the raw errno (ENOSPC); on Windows an HRESULT around a Win32 code.
    private static bool IsDiskFull(int result) =>
        OperatingSystem.IsWindows()
            ? (result & 0xFFFF) is 112 or 39
            : result == 28;
}
