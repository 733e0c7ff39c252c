using OstrelVolley.Engine.Core;

namespace OstrelVolley.Game.Game;

/// <summary>
/// Where the result screens find the leaderboard: a service Registered here, else the game's
/// leaderboard manager while it has a client to ask. With neither, the screens go on without
/// a table.
/// </summary>
public static class LeaderboardService
{
    private static ILeaderboardService? Registered
    {
        get => GameStartServices.Current.RegisteredLeaderboard;
        set => GameStartServices.Current.RegisteredLeaderboard = value;
    }

    private static LeaderboardsManagerService? ManagerService
    {
        get => GameStartServices.Current.ManagerLeaderboard;
        set => GameStartServices.Current.ManagerLeaderboard = value;
    }

    /// <summary>The leaderboard to use now, or none.</summary>
    public static ILeaderboardService? Current
    {
        get
        {
            if (Registered is EngineObject engineObject && !EngineObject.IsAlive(engineObject))
            {
                Registered = null;
            }

            if (Registered is not null)
            {
                return Registered;
            }

            var manager = LeaderboardsManager.Instance;
            if (!EngineObject.IsAlive(manager))
            {
                return null;
            }

            if (ManagerService is null || !ReferenceEquals(ManagerService.Manager, manager))
            {
                ManagerService = new LeaderboardsManagerService(manager!);
            }

            return ManagerService.IsAvailable ? ManagerService : null;
        }
    }

    /// <summary>Puts a service in place of the game's manager (another host's, or a test's).</summary>
    public static void Register(ILeaderboardService? service) => Registered = service;

    /// <summary>Forgets the service, but only if it is the one Registered.</summary>
    public static void Unregister(ILeaderboardService? service)
    {
        if (ReferenceEquals(Registered, service))
        {
            Registered = null;
        }
    }

    /// <summary>Forgets any Registered service; for a fresh start of the game in tests.</summary>
    public static void Reset()
    {
        Registered = null;
        ManagerService = null;
    }
}
