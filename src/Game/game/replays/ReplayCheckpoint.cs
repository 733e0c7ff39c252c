namespace OstrelVolley.Game.Game;

/// <summary>The digest of the match state before the given recorded frame ran.</summary>
public readonly record struct ReplayCheckpoint(int Frame, ulong Digest);
