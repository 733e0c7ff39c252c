namespace OstrelVolley.Game.Game;

/// <summary>The screens the game flow opens; the interface provides them and registers itself with the world's services.</summary>
public interface IGameScreens
{
    void OpenMainMenu(Dictionary<string, string>? args);

    void OpenHud();
}
