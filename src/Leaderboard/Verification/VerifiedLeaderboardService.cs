namespace OstrelVolley.Leaderboard.Verification;

/// <summary>The leaderboard service with replay verification added (on with --Verification:Enabled true).</summary>
public static class VerifiedLeaderboardService
{
    public static WebApplication Create(string[] args, TimeProvider? time = null)
    {
        var app = LeaderboardService.Create(args, time, builder => builder.AddReplayVerification());
        app.MapReplayEndpoints();
        return app;
    }
}
