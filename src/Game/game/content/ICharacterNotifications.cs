namespace OstrelVolley.Game.Game;

/// <summary>The characters whose new state the shop still has to point out.</summary>
public interface ICharacterNotifications
{
    bool CheckForCharacterNotifications();

    bool CheckForCharacterNotification(string characterID);

    /// <summary>Adds the character once; a character already pointed out stays once.</summary>
    void AddCharacterNotification(string characterID);

    void ConsumeCharacterNotification(string characterID);
}
