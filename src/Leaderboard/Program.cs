namespace OstrelVolley.Leaderboard;

public static class Program
{
    public static void Main(string[] args) => LeaderboardService.Create(args).Run();
}
