using OstrelVolley.Engine.Core;

namespace OstrelVolley.Game.UI;

/// <summary>
/// Where the result screens find the leaderboard. Nothing is registered until a leaderboard
/// manager exists; the screens then go on without a table.
/// </summary>
public static class LeaderboardService
{
    private static ILeaderboardService? current;

    /// <summary>The registered service, or none (also when its object has been destroyed).</summary>
    public static ILeaderboardService? Current =>
        current is EngineObject engineObject && !EngineObject.IsAlive(engineObject) ? null : current;

    public static void Register(ILeaderboardService? service) => current = service;

    /// <summary>Forgets the service, but only if it is the one registered.</summary>
    public static void Unregister(ILeaderboardService? service)
    {
        if (ReferenceEquals(current, service))
        {
            current = null;
        }
    }

    /// <summary>Forgets any service; for a fresh start of the game in tests.</summary>
    public static void Reset() => current = null;
}
