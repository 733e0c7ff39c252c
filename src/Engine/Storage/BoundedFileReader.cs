using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace OstrelVolley.Engine.Storage;

/// <summary>
/// Reads a small stored file whole, bounded in size and never waiting: a folder, a named pipe or
/// a device in the file's place is reported instead of being read (a pipe would block for ever, a
/// device may never end), and a file beyond the limit is refused before it fills the memory.
/// </summary>
public static class BoundedFileReader
{
    public static FileReadResult Read(string path, int maxBytes)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxBytes);
        try
        {
            if (Directory.Exists(path))
            {
                return FileReadResult.Failure(FileReadStatus.NotAFile, "it is a folder, not a file");
            }

            using var stream = Open(path, out var refusal);
            if (stream is null)
            {
                return refusal!;
            }

            return ReadBounded(stream, maxBytes);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return FileReadResult.Missing;
        }
        catch (UnauthorizedAccessException e)
        {
            return FileReadResult.Failure(FileReadStatus.Denied, "permission denied (" + e.Message + ")");
        }
        catch (Exception e) when (e is IOException or NotSupportedException or System.Security.SecurityException)
        {
            return FileReadResult.Failure(FileReadStatus.Failed, e.Message);
        }
    }

    private static FileReadResult ReadBounded(Stream stream, int maxBytes)
    {
        var buffer = new MemoryStream();
        var chunk = new byte[64 * 1024];
        while (true)
        {
            var room = maxBytes + 1 - (int)buffer.Length;
            var read = stream.Read(chunk, 0, Math.Min(chunk.Length, room));
            if (read == 0)
            {
                return FileReadResult.Of(buffer.ToArray());
            }

            buffer.Write(chunk, 0, read);
            if (buffer.Length > maxBytes)
            {
                return FileReadResult.Failure(FileReadStatus.TooLarge, "it is larger than " + SizeText(maxBytes));
            }
        }
    }

    // Small limits read "1024 bytes", not "0 MiB".
    internal static string SizeText(int bytes) =>
        bytes % (1024 * 1024) == 0 ? bytes / (1024 * 1024) + " MiB"
        : bytes % 1024 == 0 && bytes >= 64 * 1024 ? bytes / 1024 + " KiB"
        : bytes + " bytes";

    private static Stream? Open(string path, out FileReadResult? refusal)
    {
        refusal = null;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS())
        {
            return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 0);
        }

        int descriptor;
        try
        {
            // Non-blocking, so that a named pipe without a writer cannot hold the start.
            descriptor = Posix.open(path, Posix.ReadOnly | Posix.NonBlocking | Posix.CloseOnExec);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 0);
        }

        if (descriptor < 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            refusal = errno switch
            {
                Posix.NoEntry or Posix.NotADirectory => FileReadResult.Missing,
                Posix.AccessDenied or Posix.NotPermitted => FileReadResult.Failure(FileReadStatus.Denied, "permission denied"),
                _ => FileReadResult.Failure(FileReadStatus.Failed, Marshal.GetPInvokeErrorMessage(errno)),
            };
            return null;
        }

        var handle = new SafeFileHandle(descriptor, ownsHandle: true);
        var kind = Posix.KindOf(descriptor);
        if (kind is not null)
        {
            handle.Dispose();
            refusal = FileReadResult.Failure(FileReadStatus.NotAFile, "it is " + kind + ", not a regular file");
            return null;
        }

        return new FileStream(handle, FileAccess.Read, bufferSize: 0);
    }

    private static class Posix
    {
        public const int ReadOnly = 0;
        public const int NotPermitted = 1;
        public const int NoEntry = 2;
        public const int AccessDenied = 13;
        public const int NotADirectory = 20;

        public static readonly int NonBlocking = OperatingSystem.IsLinux() ? 0x800 : 0x4;
        public static readonly int CloseOnExec = OperatingSystem.IsLinux() ? 0x80000 : 0x1000000;

        private const int TypeMask = 0xF000;
        private const int RegularFile = 0x8000;

        /// <summary>
        /// What the descriptor is when it is no regular file ("a named pipe", "a device", ...);
        /// null for a regular file or when the layout of this system's stat record is unknown.
        /// </summary>
        public static string? KindOf(int descriptor)
        {
            var modeOffset = ModeOffset();
            if (modeOffset < 0)
            {
                return null;
            }

            var record = new byte[256];
            try
            {
                if (fstat(descriptor, record) != 0)
                {
                    return null;
                }
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                return null;
            }

            var mode = BitConverter.ToInt32(record, modeOffset) & TypeMask;
            return mode switch
            {
                RegularFile => null,
                0x1000 => "a named pipe",
                0x2000 or 0x6000 => "a device",
                0x4000 => "a folder",
                0xC000 => "a socket",
                _ => "something else",
            };
        }

        // Where st_mode sits in struct stat: after dev, ino and nlink on x86-64 Linux, after dev and ino on the generic layout.
        private static int ModeOffset() =>
            OperatingSystem.IsLinux()
                ? RuntimeInformation.ProcessArchitecture switch
                {
                    Architecture.X64 => 24,
                    Architecture.Arm64 or Architecture.RiscV64 or Architecture.LoongArch64 => 16,
                    _ => -1,
                }
                : -1;

#pragma warning disable SYSLIB1054 // plain calls with strings, ints and a byte buffer need no generated marshalling
        [DllImport("libc", SetLastError = true)]
        public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc", SetLastError = true)]
        private static extern int fstat(int descriptor, [Out] byte[] record);
#pragma warning restore SYSLIB1054
    }
}
