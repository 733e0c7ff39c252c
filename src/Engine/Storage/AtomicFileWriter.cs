using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace OstrelVolley.Engine.Storage;

/// <summary>
/// The one way this game replaces a file: the content goes to a temporary file in the same
/// folder, is flushed to disk, is renamed over the target, and then the folder itself is flushed
/// so the rename survives a power cut. A crash at any moment leaves the old or the new file whole.
/// Every failure is thrown as <see cref="AtomicWriteException"/> after the temporary file has been
/// removed; nothing is swallowed.
/// </summary>
public static class AtomicFileWriter
{
    /// <summary>Appended to the target's name for the file being written.</summary>
    public const string TemporarySuffix = ".tmp";

    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    public static string TemporaryPathFor(string path) => path + TemporarySuffix;

    /// <summary>Replaces the file at path with the bytes.</summary>
    /// <param name="beforeReplace">Called with the temporary path just before the rename (tests stage crashes there).</param>
    public static void Write(string path, ReadOnlySpan<byte> content, Action<string>? beforeReplace = null)
    {
        var fullPath = Prepare(path);
        var temporary = TemporaryPathFor(fullPath);
        try
        {
            using (var stream = OpenTemporary(temporary))
            {
                stream.Write(content);
                stream.Flush(flushToDisk: true);
            }
        }
        catch (Exception e) when (IsFileSystemFailure(e))
        {
            throw Fail(fullPath, temporary, "the new content could not be written", e);
        }

        Replace(fullPath, temporary, beforeReplace);
    }

    /// <summary>Replaces the file at path with what <paramref name="writeContent"/> writes to the stream.</summary>
    public static void Write(string path, Action<Stream> writeContent, Action<string>? beforeReplace = null)
    {
        ArgumentNullException.ThrowIfNull(writeContent);
        var fullPath = Prepare(path);
        var temporary = TemporaryPathFor(fullPath);
        try
        {
            using (var stream = OpenTemporary(temporary))
            {
                writeContent(stream);
                stream.Flush(flushToDisk: true);
            }
        }
        catch (Exception e) when (IsFileSystemFailure(e))
        {
            throw Fail(fullPath, temporary, "the new content could not be written", e);
        }
        catch
        {
            // A serializer fault is the caller's to see as it is; only the half-written file goes.
            TryDelete(temporary);
            throw;
        }

        Replace(fullPath, temporary, beforeReplace);
    }

    /// <summary>
    /// Replaces the file at path with the value as JSON, written as the serialiser writes it to a
    /// stream. It goes through a JSON writer over the file: serialising to the stream itself loads
    /// the pipe library into the process for this alone.
    /// </summary>
    public static void WriteJson<T>(string path, T value, JsonTypeInfo<T> typeInfo, Action<string>? beforeReplace = null)
    {
        ArgumentNullException.ThrowIfNull(typeInfo);
        var options = typeInfo.Options;
        var writerOptions = new JsonWriterOptions
        {
            Encoder = options.Encoder,
            Indented = options.WriteIndented,
            IndentCharacter = options.IndentCharacter,
            IndentSize = options.IndentSize,
            NewLine = options.NewLine,
        };
        Write(path, stream =>
        {
            using var writer = new Utf8JsonWriter(stream, writerOptions);
            JsonSerializer.Serialize(writer, value, typeInfo);
        }, beforeReplace);
    }

    /// <summary>Replaces the file at path with the text as UTF-8 without a byte-order mark.</summary>
    public static void WriteText(string path, string text, Action<string>? beforeReplace = null)
    {
        ArgumentNullException.ThrowIfNull(text);
        Write(path, Utf8NoBom.GetBytes(text), beforeReplace);
    }

    /// <summary>
    /// Removes a temporary file left by a write that never reached its rename (the target is whole
    /// without it). Answers whether one was removed.
    /// </summary>
    public static bool RemoveUnfinishedWrite(string path)
    {
        var temporary = TemporaryPathFor(Path.GetFullPath(path));
        return File.Exists(temporary) && TryDelete(temporary);
    }

    private static string Prepare(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var fullPath = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(fullPath);
        if (!string.IsNullOrEmpty(folder))
        {
            try
            {
                Directory.CreateDirectory(folder);
            }
            catch (Exception e) when (IsFileSystemFailure(e))
            {
                throw new AtomicWriteException(fullPath, $"its folder could not be made ({e.Message})", e);
            }
        }

        return fullPath;
    }

    private static FileStream OpenTemporary(string temporary) =>
        new(temporary, FileMode.Create, FileAccess.Write, FileShare.None);

    private static void Replace(string fullPath, string temporary, Action<string>? beforeReplace)
    {
        try
        {
            beforeReplace?.Invoke(temporary);
            if (Directory.Exists(fullPath))
            {
                throw new IOException("a folder of that name is in the way");
            }

            File.Move(temporary, fullPath, overwrite: true);
        }
        catch (Exception e) when (IsFileSystemFailure(e))
        {
            throw Fail(fullPath, temporary, "could not replace the old file", e);
        }

        FlushFolder(fullPath);
    }

    private static AtomicWriteException Fail(string fullPath, string temporary, string what, Exception e)
    {
        TryDelete(temporary);
        return new AtomicWriteException(fullPath, $"{what} ({e.Message})", e);
    }

    /// <summary>
    /// Makes the rename durable. Where a folder cannot be opened or flushed at all (not a POSIX
    /// system, or a file system that does not flush folders) this is skipped quietly; a real I/O
    /// error on the flush is reported, since the rename might then be lost.
    /// </summary>
    private static void FlushFolder(string fullPath)
    {
        if (!(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD()))
        {
            return;
        }

        var folder = Path.GetDirectoryName(fullPath);
        if (string.IsNullOrEmpty(folder))
        {
            return;
        }

        int errno;
        try
        {
            var descriptor = Posix.open(folder, Posix.ReadOnly);
            if (descriptor < 0)
            {
                return;
            }

            var result = Posix.fsync(descriptor);
            errno = result == 0 ? 0 : Marshal.GetLastPInvokeError();
            _ = Posix.close(descriptor);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return;
        }

        if (errno != 0 && errno != Posix.InvalidArgument && errno != Posix.NotSupported && errno != Posix.ReadOnlyFileSystem)
        {
            throw new AtomicWriteException(fullPath, $"the file was replaced but its folder could not be flushed to disk (error {errno})");
        }
    }

    private static bool IsFileSystemFailure(Exception e) =>
        e is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException;

    private static bool TryDelete(string path)
    {
        try
        {
            File.Delete(path);
            return true;
        }
        catch (Exception e) when (IsFileSystemFailure(e))
        {
            return false;
        }
    }

    private static class Posix
    {
        public const int ReadOnly = 0;
        public const int InvalidArgument = 22;
        public const int ReadOnlyFileSystem = 30;

        public static readonly int NotSupported = OperatingSystem.IsLinux() ? 95 : 45;

#pragma warning disable SYSLIB1054 // a plain call with a string and ints needs no generated marshalling
        [DllImport("libc", SetLastError = true)]
        public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc", SetLastError = true)]
        public static extern int fsync(int descriptor);

        [DllImport("libc", SetLastError = true)]
        public static extern int close(int descriptor);
#pragma warning restore SYSLIB1054
    }
}
