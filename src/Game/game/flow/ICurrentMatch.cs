using OstrelVolley.Game.Match;

namespace OstrelVolley.Game.Game;

/// <summary>The match being played, for the HUD; none between matches.</summary>
public interface ICurrentMatch
{
    AbstractMatchController? CurrentMatch { get; }
}
