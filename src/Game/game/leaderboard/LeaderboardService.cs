using OstrelVolley.Engine.Core;

namespace OstrelVolley.Game.Game;

/// <summary>
/// Where the result screens find the leaderboard: a service registered here, else the game's
/// leaderboard manager while it has a client to ask. With neither, the screens go on without
/// a table.
/// </summary>
public static class LeaderboardService
{
    private static ILeaderboardService? registered
    {
        get => GameStartServices.Current.RegisteredLeaderboard;
        set => GameStartServices.Current.RegisteredLeaderboard = value;
    }

    private static LeaderboardsManagerService? managerService
    {
        get => GameStartServices.Current.ManagerLeaderboard;
        set => GameStartServices.Current.ManagerLeaderboard = value;
    }

    /// <summary>The leaderboard to use now, or none.</summary>
    public static ILeaderboardService? Current
    {
        get
        {
            if (registered is EngineObject engineObject && !EngineObject.IsAlive(engineObject))
            {
                registered = null;
            }

            if (registered is not null)
            {
                return registered;
            }

            var manager = LeaderboardsManager.Instance;
            if (!EngineObject.IsAlive(manager))
            {
                return null;
            }

            if (managerService is null || !ReferenceEquals(managerService.Manager, manager))
            {
                managerService = new LeaderboardsManagerService(manager!);
            }

            return managerService.IsAvailable ? managerService : null;
        }
    }

    /// <summary>Puts a service in place of the game's manager (another host's, or a test's).</summary>
    public static void Register(ILeaderboardService? service) => registered = service;

    /// <summary>Forgets the service, but only if it is the one registered.</summary>
    public static void Unregister(ILeaderboardService? service)
    {
        if (ReferenceEquals(registered, service))
        {
            registered = null;
        }
    }

    /// <summary>Forgets any registered service; for a fresh start of the game in tests.</summary>
    public static void Reset()
    {
        registered = null;
        managerService = null;
    }
}
