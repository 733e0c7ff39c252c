namespace OstrelVolley.Engine.Storage;

/// <summary>The outcome of <see cref="BoundedFileReader.Read"/>: the bytes, or why there are none.</summary>
public sealed class FileReadResult
{
    private FileReadResult(FileReadStatus status, byte[] bytes, string problem)
    {
        Status = status;
        Bytes = bytes;
        Problem = problem;
    }

    public FileReadStatus Status { get; }

    /// <summary>The content when <see cref="Status"/> is <see cref="FileReadStatus.Read"/>; empty otherwise.</summary>
    public byte[] Bytes { get; }

    /// <summary>A short reason for the player's log when the file could not be read; empty otherwise.</summary>
    public string Problem { get; }

    public static FileReadResult Of(byte[] bytes) => new(FileReadStatus.Read, bytes, string.Empty);

    public static FileReadResult Missing { get; } = new(FileReadStatus.Missing, Array.Empty<byte>(), string.Empty);

    public static FileReadResult Failure(FileReadStatus status, string problem) => new(status, Array.Empty<byte>(), problem);
}
