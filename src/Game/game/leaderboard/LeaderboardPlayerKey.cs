using System.Security.Cryptography;
using OstrelVolley.Engine.Logging;
using OstrelVolley.Engine.Storage;

namespace OstrelVolley.Game.Game;

/// <summary>
/// This device's secret for its entry on the leaderboard web service: made once from the
/// system's secure random source and kept in a file of its own in the user's data folder (not
/// in the preferences, which a progress reset clears). The service keeps only its hash.
/// </summary>
public static class LeaderboardPlayerKey
{
    public const string FileName = "LeaderboardKey";
    private const int KeyBytes = 32;

    /// <summary>The stored key, or a new one stored in its place. A key that cannot be stored lasts for this run.</summary>
    public static string LoadOrCreate(string folder)
    {
        var path = Path.Combine(folder, FileName);
        try
        {
            if (File.Exists(path))
            {
                var stored = File.ReadAllText(path).Trim();
                if (IsWellFormed(stored))
                {
                    return stored;
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Leaderboard: the player key could not be read: " + e.Message);
        }

        var key = Convert.ToHexString(RandomNumberGenerator.GetBytes(KeyBytes)).ToLowerInvariant();
        try
        {
            AtomicFileWriter.WriteText(path, key);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Leaderboard: the player key could not be stored, scores sent in this run may not be changeable later: " + e.Message);
        }

        return key;
    }

    public static bool IsWellFormed(string? key) =>
        key is { Length: KeyBytes * 2 } && key.All(char.IsAsciiHexDigitLower);
}
