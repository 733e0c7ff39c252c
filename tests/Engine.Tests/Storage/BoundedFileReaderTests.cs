/*
 * Checks that a reader returns a file whole within a byte limit and otherwise reports a status and
 * a readable reason instead of throwing. Each test gets its own temporary folder, deleted with its
 * contents afterwards.
 */
using OstrelVolley.Engine.Storage;

namespace OstrelVolley.Engine.Tests.Storage;

public sealed class BoundedFileReaderTests : IDisposable
{
    private readonly string directory = Directory.CreateTempSubdirectory("ostrel-bounded-tests-").FullName;

    public void Dispose() => Directory.Delete(directory, recursive: true);

    /// <summary>
    /// The limit is inclusive: 1024 bytes pass and 1025 do not. The reason names the limit, not the
    /// size, with 1024 still given in bytes, 65536 as 64 KiB and 2097152 as 2 MiB.
    /// </summary>
    [Theory]
    [InlineData(1024, 1024, FileReadStatus.Read, "")]
    [InlineData(1025, 1024, FileReadStatus.TooLarge, "it is larger than 1024 bytes")]
    [InlineData(70 * 1024, 64 * 1024, FileReadStatus.TooLarge, "it is larger than 64 KiB")]
    [InlineData(2 * 1024 * 1024 + 1, 2 * 1024 * 1024, FileReadStatus.TooLarge, "it is larger than 2 MiB")]
    public void AFileIsReadWholeUpToItsLimitAndRefusedPastIt(int size, int limit, FileReadStatus status, string problem)
    {
        var path = Path.Combine(directory, "file");
        File.WriteAllBytes(path, new byte[size]);

        var result = BoundedFileReader.Read(path, limit);

        Assert.Equal((status, problem), (result.Status, result.Problem));
        // A refused file yields no bytes at all, not a truncated beginning.
        Assert.Equal(status == FileReadStatus.Read ? size : 0, result.Bytes.Length);
    }

    [Fact]
    public void AMissingFileAFolderAndANamedPipeAreReportedWithoutWaiting()
    {
        Assert.Equal(FileReadStatus.Missing, BoundedFileReader.Read(Path.Combine(directory, "none"), 16).Status);
        Assert.Equal(FileReadStatus.NotAFile, BoundedFileReader.Read(directory, 16).Status);
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        // A pipe without a writer would block a plain read for ever.
        var pipe = Path.Combine(directory, "pipe");
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", pipe))
        {
            // The pipe must exist before the read, or the result would be Missing.
            mkfifo.WaitForExit();
        }

        var result = BoundedFileReader.Read(pipe, 16);
        Assert.Equal(FileReadStatus.NotAFile, result.Status);
        Assert.Contains("named pipe", result.Problem);
    }
}
