namespace OstrelVolley.Game.Game;

/// <summary>The player's saved progress as the menus read and change it; each change is stored at once.</summary>
public interface IPlayerProgress
{
    SaveData SaveData { get; }

    void SetUserName(string name);

    void AcceptDataCollection();

    void SelectCharacter(string? characterIdentifier);

    void LevelUnlockShown();

    void Store();
}
