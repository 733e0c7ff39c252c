/*
 * Passes reads through to the wrapped manager or the global singletons at call time and caches
 * nothing, so two reads may differ as the game moves on.
 */
using OstrelVolley.Game.Match;
using OstrelVolley.Game.Players;

namespace OstrelVolley.Game.Game;

/// <summary>The match manager as play sees the game flow around a match.</summary>
public sealed class MatchManagerFlow : IMatchFlow
{
    public MatchManagerFlow(MatchManager manager) => Manager = manager;

    public MatchManager Manager { get; }

    public AbstractMatchController? CurrentMatch => Manager.CurrentMatch;

    public string? CurrentLevelIdentifier => Manager.CurrentLevelData?.identifier;

    public AISettings? CurrentLevelAISettings
    {
        get
        {
            var matches = Manager.CurrentLevelData?.matches;
            // Only the level's first match decides the settings; no level, an empty list or a null
            // first slot gives null.
            if (matches is null || matches.Length == 0 || matches[0] is null)
            {
                return null;
            }

            return DataManager.Instance?.GetAISettingsWithIdentifier(matches[0].aiSettings);
        }
    }

    public bool GameIsRunning => GameManager.Instance is not null;

    public void CompleteMatch(TeamSide.SideCodes winningSide) => Manager.CompleteMatch(winningSide);
}
