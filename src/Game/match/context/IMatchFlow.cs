using OstrelVolley.Game.Players;

namespace OstrelVolley.Game.Match;

/// <summary>The game flow around the match: which match runs, how it ends, what the level names.</summary>
public interface IMatchFlow
{
    AbstractMatchController? CurrentMatch { get; }

    /// <summary>The identifier of the level being played, or none.</summary>
    string? CurrentLevelIdentifier { get; }

    /// <summary>The computer's settings that the level being played names.</summary>
    AISettings? CurrentLevelAISettings { get; }

    /// <summary>False before the game has started (a scene on its own, a test without a game).</summary>
    bool GameIsRunning { get; }

    void CompleteMatch(TeamSide.SideCodes winningSide);
}
