using OstrelVolley.Engine.Core;

namespace OstrelVolley.Game.Match;

/// <summary>The level scene's anchor: the cameras, the court and the spots of the result pose.</summary>
public class LevelBehaviour : Component
{
    public MatchCamera? matchCamera;
    public CourtDataContainer? courtDataContainer;
    public ResultCamera? resultCamera;
    public Transform? spotWinner;
    public Transform? spotLoser;
}
