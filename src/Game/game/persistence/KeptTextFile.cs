using System.Text;
using OstrelVolley.Engine.Logging;
using OstrelVolley.Engine.Storage;

namespace OstrelVolley.Game.Game;

/// <summary>
/// A short text kept in a file of its own beside the preferences (the device identifier, the
/// leaderboard key): read whole within a bound, replaced atomically. A problem is logged under the
/// name given (say "Leaderboard: the player key") and never thrown: the copy is a second line of defence.
/// </summary>
public static class KeptTextFile
{
    public const int MaxBytes = 1024;

    /// <summary>The trimmed text, or none when the file is missing or cannot be read.</summary>
    public static string? Read(string path, string what)
    {
        var file = BoundedFileReader.Read(path, MaxBytes);
        switch (file.Status)
        {
            case FileReadStatus.Read:
                return Encoding.UTF8.GetString(file.Bytes).Trim();
            case FileReadStatus.Missing:
                return null;
            default:
                Log.Warning(what + " file could not be read: " + file.Problem);
                return null;
        }
    }

    /// <summary>Replaces the file with the text; false (with a warning) when it cannot be written.</summary>
    public static bool Write(string path, string text, string what)
    {
        try
        {
            AtomicFileWriter.WriteText(path, text);
            return true;
        }
        catch (IOException e)
        {
            Log.Warning(what + " could not be copied to its file: " + e.Message);
            return false;
        }
    }
}
