using OstrelVolley.Game.Framework;

namespace OstrelVolley.Game.Game;

/// <summary>A level is loaded and played; leaving it ends the match and unloads the level.</summary>
public class GameManagerLevelState : IState<GameManager>
{
    public const string MatchMusic = "matchMusic";

    public void StateEnter(GameManager context)
    {
        GameStartServices.Current.Screens?.OpenHud();
        MusicManager.Instance?.PlayMusic(MatchMusic, GameManagerMainMenuState.MusicCrossFade);
    }

    public void StateUpdate(GameManager context)
    {
    }

    public void StateExit(GameManager context) => MatchManager.Instance?.EndMatch();
}
