namespace OstrelVolley.Game.UI;

/// <summary>What the main menu asks of the character shop panel when its tab opens it.</summary>
public interface IMenuStatsPanel
{
    /// <summary>Shows the character the player plays with.</summary>
    void ChangeToUsedCharacter();
}
