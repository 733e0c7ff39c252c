namespace OstrelVolley.Game.Game;

/// <summary>Where the interface sends the game: levels, the main menu, the shipped pages.</summary>
public interface IGameNavigation
{
    int CurrentLevel { get; }

    void LoadLevel(int levelIndex);

    void QuitLevel();

    void OpenMainMenu(string? panel);

    void OpenTOSURL();

    void OpenPrivacyPolicyURL();

    void OpenCompanyURL();
}
