using System.Runtime.CompilerServices;
using OstrelVolley.Engine.Logging;

namespace OstrelVolley.Game.Game;

/// <summary>
/// Chooses the leaderboard client: the web service when the configuration names its address,
/// else the table kept on this device. Plain http is taken only for this machine's own
/// addresses: elsewhere the player key would travel readable, so such an address is refused.
/// </summary>
public static class LeaderboardClientFactory
{
    public static ILeaderboardClient Create(GameConfiguration configuration, string persistentDataPath)
    {
        var local = Path.Combine(persistentDataPath, LocalLeaderboardClient.DefaultFileName);
        var address = configuration.leaderboardServerUrl?.Trim();
        if (string.IsNullOrEmpty(address))
        {
            return new LocalLeaderboardClient(local);
        }

        return ForAddress(configuration, address, local, persistentDataPath);
    }

    // Apart, so a start with the table on this device never loads the address parser's library.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static ILeaderboardClient ForAddress(GameConfiguration configuration, string address, string local, string persistentDataPath)
    {
        if (Uri.TryCreate(address, UriKind.Absolute, out var withUser) && !string.IsNullOrEmpty(withUser.UserInfo))
        {
            // Not echoed: it holds a password.
            Log.Warning("Leaderboard: the service address must not hold a user name or password; scores are kept on this device");
            return new LocalLeaderboardClient(local);
        }

        if (!TryServiceAddress(address, out var uri))
        {
            Log.Warning("Leaderboard: \"" + address + "\" is not an https address (or http on this machine); scores are kept on this device");
            return new LocalLeaderboardClient(local);
        }

        var seconds = configuration.leaderboardTimeoutSeconds;
        var timeout = float.IsFinite(seconds) && seconds > 0f ? TimeSpan.FromSeconds(Math.Min(seconds, 60f)) : HttpLeaderboardClient.DefaultTimeout;
        Log.Info("Leaderboard: using the service at " + uri.GetLeftPart(UriPartial.Path));
        return new HttpLeaderboardClient(uri, LeaderboardPlayerKey.LoadOrCreate(DataManager.Store, persistentDataPath), timeout);
    }

    /// <summary>An absolute https address, or an http one on a loopback host; no user information in it.</summary>
    public static bool TryServiceAddress(string? address, out Uri uri)
    {
        uri = null!;
        if (!Uri.TryCreate(address, UriKind.Absolute, out var parsed) || !string.IsNullOrEmpty(parsed.UserInfo))
        {
            return false;
        }

        var secure = parsed.Scheme == Uri.UriSchemeHttps;
        var local = parsed.Scheme == Uri.UriSchemeHttp && parsed.IsLoopback;
        if (!secure && !local)
        {
            return false;
        }

        uri = parsed;
        return true;
    }
}
