namespace OstrelVolley.Game.Game;

/// <summary>
/// Tells the player when the leaderboard refused this device's key: without it the refusal would
/// only reach the log, and every later score would silently stay off the table.
/// </summary>
public static class LeaderboardKeyNotice
{
    public const string Text = "The leaderboard refused this device's key, so your score was not posted. Your progress on this device is kept.";

    /// <summary>Reports a refused key once per run (the notice stays the newest until it is shown).</summary>
    public static void OnWriteFailed(Exception? error)
    {
        var e = error is AggregateException aggregate ? aggregate.GetBaseException() : error;
        if (e is LeaderboardClientException { KeyRefused: true } && !GameServices.SaveStatus.HasReported(Text))
        {
            GameServices.SaveStatus.Report(Text);
        }
    }
}
