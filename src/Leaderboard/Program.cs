/*
 * Builds the leaderboard service from the command-line arguments and runs it.
 */
using OstrelVolley.Leaderboard.Verification;

namespace OstrelVolley.Leaderboard;

public static class Program
{
    public static void Main(string[] args) => VerifiedLeaderboardService.Create(args).Run();
}
