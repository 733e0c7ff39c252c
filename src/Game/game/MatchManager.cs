using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Logging;
using OstrelVolley.Game.Framework;
using OstrelVolley.Game.Match;

namespace OstrelVolley.Game.Game;

/// <summary>Holds the match being played and passes its result on to the game flow.</summary>
public class MatchManager : MonoSingleton<MatchManager>
{
    private AbstractMatchController? currentMatch;

    /// <summary>Raised with the winning side after the match controller has taken the win.</summary>
    public event Action<TeamSide.SideCodes>? MatchCompleted;

    public AbstractMatchController? CurrentMatch
    {
        get => currentMatch;
        internal set => currentMatch = value;
    }

    /// <summary>The match controller reports the winner: the controller ends its match, then the game flow books it.</summary>
    public void CompleteMatch(TeamSide.SideCodes winningSide)
    {
        if (!EngineObject.IsAlive(currentMatch))
        {
            Log.Info("MatchManager MatchCompleted: No ongoing match");
            return;
        }

        currentMatch!.PlayerWon(winningSide);
        MatchCompleted?.Invoke(winningSide);
    }
}
