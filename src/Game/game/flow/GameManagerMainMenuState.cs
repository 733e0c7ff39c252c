/*
 * Entering this state opens the main menu, starts its music and shows missed reminders;
 * GameManager.OpenMainMenu creates a new instance per visit, carrying that visit's panel.
 */
using OstrelVolley.Game.Framework;

namespace OstrelVolley.Game.Game;

/// <summary>Outside levels: the main menu, optionally opened on one of its panels.</summary>
public class GameManagerMainMenuState : IState<GameManager>
{
    public const string OpenPanelArgument = "openPanel";
    public const string MenuMusic = "menuMusic";
    /// <summary>
    /// GameManagerLevelState passes this value too, so changing it affects the music in both
    /// directions.
    /// </summary>
    public const float MusicCrossFade = 1f;

    public readonly string? panelToOpen;

    public GameManagerMainMenuState(string? panelToOpen) => this.panelToOpen = panelToOpen;

    public void StateEnter(GameManager context)
    {
        // A null or empty panel passes null arguments; QuitLevel's "level" becomes openPanel =
        // "level".
        var args = string.IsNullOrEmpty(panelToOpen)
            ? null
            : new Dictionary<string, string> { [OpenPanelArgument] = panelToOpen };
        GameStartServices.Current.Screens?.OpenMainMenu(args);
        MusicManager.Instance?.PlayMusic(MenuMusic, MusicCrossFade);
        LocalPushNotificationManager.Instance?.ShowMissedReminders();
    }

    public void StateUpdate(GameManager context)
    {
    }

    /// <summary>
    /// StateEnter adds no listeners, so there are none to remove.
    /// </summary>
    public void StateExit(GameManager context)
    {
    }
}
