/*
 * Checks that a file is replaced as a whole or not at all, by running the writer against real
 * files in a temporary folder. The writer fills a temporary file first and then renames it over
 * the target; the tests break that sequence at different steps and look at what is left on disk.
 * File system failures surface as AtomicWriteException, while exceptions thrown by the caller's
 * own callbacks pass through unchanged.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using OstrelVolley.Engine.Storage;

namespace OstrelVolley.Engine.Tests.Storage;

public sealed class AtomicFileWriterTests : IDisposable
{
    /// <summary>
    /// The name is unique per test but the folder is not created here, so the writer has to make
    /// it. Dispose deletes it and would throw if a test never brought it into being.
    /// </summary>
    private readonly string directory = Path.Combine(Path.GetTempPath(), "ostrel-atomic-tests", Guid.NewGuid().ToString("N"));

    public void Dispose() => Directory.Delete(directory, recursive: true);

    [Fact]
    public void WritesIntoANewFolderAndReplacesTheOldFileLeavingNoTemporary()
    {
        var path = Path.Combine(directory, "deeper", "record.json");

        AtomicFileWriter.WriteText(path, "first");
        AtomicFileWriter.Write(path, stream => stream.Write("second"u8));

        Assert.Equal("second", File.ReadAllText(path));
        Assert.Equal(new[] { path }, Directory.GetFiles(Path.GetDirectoryName(path)!));
    }

    [Fact]
    public void ACrashBeforeTheRenameKeepsTheOldFileAndTheLeftoverIsRemovedLater()
    {
        var path = Path.Combine(directory, "record.json");
        AtomicFileWriter.WriteText(path, "old");

        // The callback runs after the temporary is written and before the rename, so throwing
        // there leaves the target untouched.
        Assert.Throws<InvalidOperationException>(() =>
            AtomicFileWriter.WriteText(path, "new", _ => throw new InvalidOperationException("power cut")));
        // The leftover is planted by hand, because a process that really dies runs no cleanup and
        // leaves a partial file behind.
        File.WriteAllText(AtomicFileWriter.TemporaryPathFor(path), "half");

        Assert.Equal("old", File.ReadAllText(path));
        Assert.True(AtomicFileWriter.RemoveUnfinishedWrite(path));
        Assert.False(File.Exists(AtomicFileWriter.TemporaryPathFor(path)));
    }

    public static TheoryData<string> Obstacles => new() { "folder at the target", "folder at the temporary", "file at the folder" };

    [Theory]
    [MemberData(nameof(Obstacles))]
    public void AFailedWriteIsThrownNamingTheFileAndLeavesWhatWasThere(string obstacle)
    {
        var path = Path.Combine(directory, "record.json");
        Directory.CreateDirectory(directory);
        switch (obstacle)
        {
            case "folder at the target":
                Directory.CreateDirectory(path);
                break;
            case "folder at the temporary":
                File.WriteAllText(path, "old");
                Directory.CreateDirectory(AtomicFileWriter.TemporaryPathFor(path));
                break;
            // Handles "file at the folder": a plain file takes the name the parent folder needs,
            // so the folder cannot be created. The path is reassigned for the checks below.
            default:
                File.WriteAllText(Path.Combine(directory, "blocked"), "a file");
                path = Path.Combine(directory, "blocked", "record.json");
                break;
        }

        var error = Assert.Throws<AtomicWriteException>(() => AtomicFileWriter.WriteText(path, "new"));

        Assert.Contains(path, error.Message);
        // The message carries the path as it was passed, whereas FilePath holds the absolute form.
        Assert.Equal(Path.GetFullPath(path), error.FilePath);
        if (obstacle == "folder at the temporary")
        {
            Assert.Equal("old", File.ReadAllText(path));
        }

        // Here the temporary is written and only the rename fails, so the writer has to remove it
        // again.
        if (obstacle == "folder at the target")
        {
            Assert.False(File.Exists(AtomicFileWriter.TemporaryPathFor(path)));
        }
    }

    [Fact]
    public void ASerializerFaultReachesTheCallerAsItIsAndRemovesTheHalfFile()
    {
        var path = Path.Combine(directory, "record.json");

        Assert.Throws<FormatException>(() => AtomicFileWriter.Write(path, stream =>
        {
            stream.Write(Encoding.UTF8.GetBytes("{\"half\":"));
            throw new FormatException("cannot serialize");
        }));

        // Empty means neither a target nor a partial temporary remains; the folder itself exists
        // because the writer made it.
        Assert.Empty(Directory.GetFileSystemEntries(directory));
    }

    [Fact]
    public void JsonIsWrittenByteForByteAsTheSerialiserWritesItToAStream()
    {
        // The values reach the awkward cases of JSON output: accented and HTML-sensitive
        // characters, quotes, a surrogate pair, negative zero, an exponent and a nested object.
        var sample = new StoredJsonSample { Name = "Mia \u00e9 <&> \"q\" \U0001F600", Values = { 1.5f, -0f, 3e-7f }, Inner = new StoredJsonSample { Name = "in" } };
        foreach (var typeInfo in new[] { IndentedSampleContext.Default.StoredJsonSample, CompactSampleContext.Default.StoredJsonSample })
        {
            var path = Path.Combine(directory, "sample.json");
            AtomicFileWriter.WriteJson(path, sample, typeInfo);

            // Comparing bytes rather than text also catches a byte order mark or a changed line
            // ending.
            Assert.Equal(Serialised(sample, typeInfo), File.ReadAllBytes(path));
        }

        static byte[] Serialised(StoredJsonSample value, JsonTypeInfo<StoredJsonSample> typeInfo)
        {
            using var stream = new MemoryStream();
            JsonSerializer.Serialize(stream, value, typeInfo);
            return stream.ToArray();
        }
    }
}
