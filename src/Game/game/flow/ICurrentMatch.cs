using OstrelVolley.Game.Match;

namespace OstrelVolley.Game.Game;

/// <summary>The match being played (none between matches) and the level loads around it, for the HUD and the loading screen.</summary>
public interface ICurrentMatch
{
    event Action? OnLoadingLevel;

    event Action? OnLoadingLevelCompleted;

    event Action? OnUnLoadingLevel;

    event Action? OnUnLoadingLevelCompleted;

    AbstractMatchController? CurrentMatch { get; }
}
