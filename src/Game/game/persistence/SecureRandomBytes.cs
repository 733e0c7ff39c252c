using System.Security.Cryptography;
using OstrelVolley.Engine.Logging;

namespace OstrelVolley.Game.Game;

/// <summary>
/// Random bytes from the system's secure source, for identifiers and keys made once per device.
/// Where the system offers its random device as a file it is read directly: the platform's
/// generator would load the native crypto library (several MiB of memory) into a process that
/// otherwise never needs it. Elsewhere, or should the file fail, the platform's generator is used.
/// </summary>
public static class SecureRandomBytes
{
    private const string RandomDevice = "/dev/urandom";

    public static byte[] Make(int count)
    {
        var bytes = new byte[count];
        if (OperatingSystem.IsWindows() || !TryReadRandomDevice(bytes))
        {
            RandomNumberGenerator.Fill(bytes);
        }

        return bytes;
    }

    private static bool TryReadRandomDevice(Span<byte> bytes)
    {
        try
        {
            using var device = new FileStream(RandomDevice, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 0);
            device.ReadExactly(bytes);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Info("The system's random device could not be read (" + e.GetType().Name + "); the platform's generator is used");
            return false;
        }
    }
}
