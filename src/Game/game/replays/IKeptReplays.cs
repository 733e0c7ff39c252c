namespace OstrelVolley.Game.Game;

/// <summary>The replays kept on this device, for the result screen's watch button.</summary>
public interface IKeptReplays
{
    string? LastReplayPath { get; }

    ReplayLibrary? Library { get; }
}
