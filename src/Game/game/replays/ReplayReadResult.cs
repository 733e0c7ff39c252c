namespace OstrelVolley.Game.Game;

/// <summary>A replay read from bytes, or why it could not be.</summary>
public readonly record struct ReplayReadResult(Replay? Replay, string? Error)
{
    public bool Ok => Replay is not null;
}
