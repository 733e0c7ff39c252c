namespace OstrelVolley.Game.Game;

/// <summary>
/// One call to the leaderboard client as it waits in the <see cref="LeaderboardCallQueue"/>, and
/// its answer once made: a fault (as a task would hold it), a cancellation, or the table.
/// </summary>
internal struct LeaderboardCall
{
    public LeaderboardCallKind Kind;
    public ILeaderboardClient? Client;
    public string? Player;
    public int Score;
    public string? UserName;
    public string? CharacterId;
    public int Rows;
    public CancellationToken Token;

    /// <summary>The frame it was handed in: its answer is taken in a later frame, however fast it comes.</summary>
    public int Frame;

    /// <summary>A score's first post logs that it is sent; one sent again does not.</summary>
    public bool Announce;
    public ExecutionContext? Context;

    public AggregateException? Error;
    public bool Canceled;
    public IReadOnlyList<LeaderboardScore>? Table;

    /// <summary>The score's short text: the user name, ";" and the character.</summary>
    public readonly string ShortText => UserName + ";" + CharacterId;
}
