using OstrelVolley.Engine.Animation;
using OstrelVolley.Game.Game;
using OstrelVolley.Game.Match;

namespace OstrelVolley.Game.UI;

/// <summary>
/// The result screens of a match, inside the HUD: the score panel, then the leaderboard, then
/// a notice for each character the rewards made affordable, then back to the main menu's level
/// panel. Each step hands over to the next; none can hold the player on the screen.
/// </summary>
public class MatchResultPanel : UiComponent, IAnimationEventReceiver
{
    public MatchResultScorePanel? scorePanel;
    public MatchResultLeaderboardPanel? leaderboardPanel;
    public MatchResultCharacterUpgradeNotificationPanel? characterUpgradeNotificationPanel;

    private bool leaderboardLeft;
    private bool navigatedBack;
    private string? replayAfterwards;

    /// <summary>Starts the score panel with the match's result; the later panels wait their turn.</summary>
    public void Show(TeamSide.SideCodes winningSide, int side1Score, int side2Score)
    {
        leaderboardLeft = false;
        navigatedBack = false;
        replayAfterwards = null;
        if (IsAlive(leaderboardPanel))
        {
            leaderboardPanel!.Hide();
        }

        if (IsAlive(scorePanel))
        {
            scorePanel!.Show(winningSide, side1Score, side2Score);
        }
        else
        {
            OnScorePanelFadeOutComplete();
        }
    }

    public void OnScorePanelContinueButton()
    {
        if (!IsAlive(scorePanel) || !scorePanel!.FadeOut())
        {
            OnScorePanelFadeOutComplete();
        }
    }

    /// <summary>End of the score panel's fade-out: the leaderboard's turn.</summary>
    public void OnScorePanelFadeOutComplete()
    {
        if (IsAlive(leaderboardPanel))
        {
            leaderboardPanel!.Show();
        }
        else
        {
            OnLeaderboardPanelContinuePressed();
        }
    }

    /// <summary>Leaves the leaderboard: to the character notices when there are any, else to the menu.</summary>
    public void OnLeaderboardPanelContinuePressed()
    {
        // The button and the automatic step without a leaderboard may both come; the first one counts.
        if (leaderboardLeft)
        {
            return;
        }

        leaderboardLeft = true;
        var leaderboard = IsAlive(leaderboardPanel) ? leaderboardPanel : null;
        leaderboard?.StopWaitingForTable();

        var notifications = characterUpgradeNotificationPanel;
        if (!IsAlive(notifications) || !notifications!.CharacterNotificationExists())
        {
            NavigateBackToMenu();
            return;
        }

        if (leaderboard is null)
        {
            notifications.StartCharacterNotification();
            return;
        }

        MatchResultLeaderboardPanel.FadeOutCompleted += notifications.StartCharacterNotification;
        leaderboard.FadeOutContent();
    }

    /// <summary>Leaves the leaderboard as its continue button does; the replay plays once the last screen is left.</summary>
    public void ContinueToReplay(string replayPath)
    {
        replayAfterwards = replayPath;
        OnLeaderboardPanelContinuePressed();
    }

    /// <summary>The main menu with its level panel; once per showing, nothing without a game manager.</summary>
    public void NavigateBackToMenu()
    {
        if (navigatedBack)
        {
            return;
        }

        navigatedBack = true;
        Services.Navigation?.OpenMainMenu(GameManager.LevelPanel);

        // A viewer that cannot open the file says so over the level panel.
        if (replayAfterwards is { } replay)
        {
            replayAfterwards = null;
            GameServices.ReplayViewer.Watch(replay);
        }
    }

    public void Hide()
    {
        if (IsAlive(scorePanel))
        {
            scorePanel!.Hide();
        }

        if (IsAlive(leaderboardPanel))
        {
            leaderboardPanel!.Hide();
        }

        if (IsAlive(characterUpgradeNotificationPanel) && IsAlive(characterUpgradeNotificationPanel!.RootAnimatorGameObject))
        {
            characterUpgradeNotificationPanel.RootAnimatorGameObject!.SetActive(false);
        }
    }

    public void OnAnimationEvent(string functionName)
    {
        if (functionName == nameof(OnScorePanelFadeOutComplete))
        {
            OnScorePanelFadeOutComplete();
        }
    }

    protected override void Start()
    {
        if (IsAlive(scorePanel))
        {
            scorePanel!.Hide();
        }

        if (IsAlive(leaderboardPanel))
        {
            leaderboardPanel!.Hide();
            leaderboardPanel.matchResultPanel = this;
        }

        if (IsAlive(characterUpgradeNotificationPanel))
        {
            characterUpgradeNotificationPanel!.MatchResultPanel = this;
        }
    }

    protected override void OnDestroy() => MatchResultLeaderboardPanel.ClearFadeOutCompleted();
}
