/*
 * Wires match messages to the panels of the match window and its buttons to pausing and leaving.
 * Awake builds one delegate per message and hooks up the buttons; OnEnable registers the delegates
 * with MessageSystem, and OnDisable and OnDestroy take them off again. A broadcast then reaches
 * one handler, which passes its arguments to a single panel. Control runs the other way from the
 * back and quit buttons, through the pause overlay or Services.Navigation. Awake has to run before
 * the first Subscribe, since the delegates are null until then.
 */
using OstrelVolley.Engine.UI;
using OstrelVolley.Game.Framework;
using OstrelVolley.Game.Game;
using OstrelVolley.Game.Match;
using OstrelVolley.Game.Tutorial;

namespace OstrelVolley.Game.UI;

/// <summary>
/// The window shown during a match. It does not watch the match: the match phases broadcast
/// what to show, and while the window is enabled it hands each message to its panel. A panel
/// the template does not have simply misses its messages.
/// </summary>
public class GUIWindowHUD : GUIWindowBase
{
    /// <summary>
    /// The handlers below check a panel with IsAlive at the moment a message arrives, so a panel
    /// may be absent from the start or go away during the match.
    /// </summary>
    public MatchStartPanel? matchStartPanel;
    public MatchStatusPanel? matchStatusPanel;
    public ScoringPanel? scoringPanel;
    public AnnouncementPanel? announcementPanel;
    public MatchServeCountdown? countdownPanel;
    public MatchPointPanel? matchPointPanel;
    public MatchResultPanel? matchResultPanel;
    public TutorialContentPanel? tutorialPanel;
    public Button? backButton;
    public MatchPauseOverlay? pauseOverlay;
    public ShotFaultPanel? shotFaultPanel;

    /// <summary>
    /// Kept in fields so that Unsubscribe hands MessageSystem the same delegates Subscribe gave it.
    /// The type arguments have to match the parameters of the handler assigned in Awake.
    /// </summary>
    private Callback? onIntroStarted;
    private Callback<bool>? onShowMatchStatusPanel;
    private Callback<TeamSide.SideCodes, int>? onUpdateScore;
    private Callback<TeamSide.SideCodes, int>? onShowScoringPanel;
    private Callback<string>? onShowAnnouncement;
    private Callback<string, float>? onShowAnnouncementDuration;
    private Callback<int>? onShowCountdownPanel;
    private Callback? onHideCountdownPanel;
    private Callback<string>? onMatchPointPanel;
    private Callback<TeamSide.SideCodes, int, int>? onShowResultPanel;
    private Callback? onShowTutorialEndPanel;
    private Callback<string, Vector3>? onShowShotFault;
    /// <summary>
    /// True from Subscribe until Unsubscribe. It makes both safe to repeat: when OnDestroy follows
    /// OnDisable, the second removal does nothing.
    /// </summary>
    private bool subscribed;

    /// <summary>
    /// GetWindowNameAsString builds on this: plain "HUD", or "HUD_x" when WindowNameExtraData is
    /// "x".
    /// </summary>
    public override string WindowName => "HUD";

    /// <summary>
    /// Pauses a running match (and resumes a paused one), so a stray Escape never throws a match
    /// away; quitting is the pause's own choice. Once the match is decided it is booked, so back
    /// only leaves like continue. Without a pause overlay back quits at once.
    /// </summary>
    public void OnBackButtonPressed()
    {
        var match = Services.Match?.CurrentMatch;
        // Tested before the pause, so a decided match leaves for the menu even if the overlay is
        // up. With no current match the code falls through to the overlay.
        if (IsAlive(match) && match!.IsMatchOver())
        {
            OnResultContinuePressed();
            return;
        }

        if (IsAlive(pauseOverlay))
        {
            // The overlay alone holds the paused state; the window keeps no copy that could drift
            // from it.
            if (pauseOverlay!.IsPaused)
            {
                pauseOverlay.Resume();
            }
            else
            {
                pauseOverlay.Pause();
            }

            // With an overlay present, back ends here and does not reach QuitLevel, whatever Pause
            // or Resume did.
            return;
        }

        Services.Navigation?.QuitLevel();
    }

    /// <summary>The pause's Quit match: the level is quit and booked as a quit.</summary>
    public void OnQuitMatchPressed()
    {
        // Resume comes first, so the level is not quit while the overlay still holds its pause.
        // IsPaused is not asked.
        if (IsAlive(pauseOverlay))
        {
            pauseOverlay!.Resume();
        }

        Services.Navigation?.QuitLevel();
    }

    /// <summary>A pause makes sense while a match is loaded and not yet decided.</summary>
    public bool MatchCanPause()
    {
        // Looked up on each call, because Awake gives this method to the overlay as a delegate and
        // the current match can change afterwards. No service or no match yields false.
        var match = Services.Match?.CurrentMatch;
        return IsAlive(match) && !match!.IsMatchOver() && IsActiveAndEnabled;
    }

    /// <summary>The result screens' way back: the main menu with its level panel.</summary>
    public void OnResultContinuePressed() => Services.Navigation?.OpenMainMenu(GameManager.LevelPanel);

    public void ShowIntro()
    {
        if (IsAlive(matchStartPanel))
        {
            matchStartPanel!.Show();
        }
    }

    public void ShowMatchStatusPanel(bool visible)
    {
        if (IsAlive(matchStatusPanel))
        {
            matchStatusPanel!.GameObject.SetActive(visible);
        }
    }

    /// <summary>
    /// Only IsAlive is tested, not whether the panel is active, so a status panel hidden by
    /// ShowMatchStatusPanel(false) still takes new scores.
    /// </summary>
    public void UpdateScore(TeamSide.SideCodes side, int score)
    {
        if (IsAlive(matchStatusPanel))
        {
            matchStatusPanel!.SetScore(side, score);
        }
    }

    /// <summary>
    /// Leaves the status panel's number alone; that changes only through UpdateScore, which has its
    /// own message.
    /// </summary>
    public void ShowScoringPanel(TeamSide.SideCodes side, int score)
    {
        if (IsAlive(scoringPanel))
        {
            scoringPanel!.ShowScore(side, score);
        }
    }

    public void ShowAnnouncement(string text)
    {
        if (IsAlive(announcementPanel))
        {
            announcementPanel!.ShowAnnouncement(text);
        }
    }

    /// <summary>
    /// Shares the panel with ShowAnnouncement but passes a duration along; the other overload
    /// leaves the time to the panel.
    /// </summary>
    public void ShowAnnouncementDuration(string text, float seconds)
    {
        if (IsAlive(announcementPanel))
        {
            announcementPanel!.ShowAnnouncement(text, seconds);
        }
    }

    /// <summary>
    /// The number of seconds goes on unchecked, zero and negative values included.
    /// </summary>
    public void ShowCountdownPanel(int seconds)
    {
        if (IsAlive(countdownPanel))
        {
            countdownPanel!.CountdownToServe(seconds);
        }
    }

    public void HideCountdownPanel()
    {
        if (IsAlive(countdownPanel))
        {
            countdownPanel!.HideCountdown();
        }
    }

    /// <summary>
    /// Bears the same name as the panel's class. The field declaration still finds the class,
    /// because C# looks only for types there.
    /// </summary>
    public void MatchPointPanel(string status)
    {
        if (IsAlive(matchPointPanel))
        {
            matchPointPanel!.MatchPoint(status);
        }
    }

    /// <summary>The match is over: the result screens take the winner (the side that scored last) and both scores.</summary>
    public void ShowResultPanel(TeamSide.SideCodes winningSide, int side1Score, int side2Score)
    {
        // The scores stay in side order, not winner first: a win of the second side by 11 to 7
        // arrives as 7, 11.
        if (IsAlive(matchResultPanel))
        {
            matchResultPanel!.Show(winningSide, side1Score, side2Score);
        }
    }

    public void ShowShotFault(string reason, Vector3 where)
    {
        if (IsAlive(shotFaultPanel))
        {
            shotFaultPanel!.Show(reason, where);
        }
    }

    public void ShowTutorialEndPanel()
    {
        if (IsAlive(tutorialPanel))
        {
            tutorialPanel!.ShowEndPanel();
        }
    }

    protected override void Awake()
    {
        // The base looks up the clip player and enters the window in GuiWindowList.
        base.Awake();
        backButton?.OnClick.AddListener(OnBackButtonPressed);
        if (pauseOverlay is not null)
        {
            pauseOverlay.quitButton?.OnClick.AddListener(OnQuitMatchPressed);
            // Set even when the overlay has no quit button.
            pauseOverlay.canPause = MatchCanPause;
        }

        // Subscribe passes these fields with the null check suppressed, so each one needs its
        // value here.
        onIntroStarted = ShowIntro;
        onShowMatchStatusPanel = ShowMatchStatusPanel;
        onUpdateScore = UpdateScore;
        onShowScoringPanel = ShowScoringPanel;
        onShowAnnouncement = ShowAnnouncement;
        onShowAnnouncementDuration = ShowAnnouncementDuration;
        onShowCountdownPanel = ShowCountdownPanel;
        onHideCountdownPanel = HideCountdownPanel;
        onMatchPointPanel = MatchPointPanel;
        onShowResultPanel = ShowResultPanel;
        onShowTutorialEndPanel = ShowTutorialEndPanel;
        onShowShotFault = ShowShotFault;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Subscribe();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        Unsubscribe();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        Unsubscribe();
        // This method group makes a new delegate, but C# treats it as equal to the one added in
        // Awake, having the same target and method.
        backButton?.OnClick.RemoveListener(OnBackButtonPressed);
        pauseOverlay?.quitButton?.OnClick.RemoveListener(OnQuitMatchPressed);
    }

    private void Subscribe()
    {
        // A repeated call stops here, so no handler is registered twice and run twice per
        // broadcast.
        if (subscribed)
        {
            return;
        }

        subscribed = true;
        // A new message needs four matching entries: a field, its assignment in Awake, a line here
        // and its twin in Unsubscribe.
        MessageSystem.AddListener(MSMessages.matchIntroStarted, onIntroStarted!);
        MessageSystem.AddListener(MSMessages.hudShowMatchStatusPanel, onShowMatchStatusPanel!);
        MessageSystem.AddListener(MSMessages.hudUpdateScore, onUpdateScore!);
        MessageSystem.AddListener(MSMessages.hudShowScoringpanel, onShowScoringPanel!);
        MessageSystem.AddListener(MSMessages.hudShowAnnouncement, onShowAnnouncement!);
        MessageSystem.AddListener(MSMessages.hudShowAnnouncementDuration, onShowAnnouncementDuration!);
        MessageSystem.AddListener(MSMessages.ShowCountdownPanel, onShowCountdownPanel!);
        MessageSystem.AddListener(MSMessages.HideCountdownPanel, onHideCountdownPanel!);
        MessageSystem.AddListener(MSMessages.matchPointPanel, onMatchPointPanel!);
        MessageSystem.AddListener(MSMessages.hudShowResultPanel, onShowResultPanel!);
        MessageSystem.AddListener(MSMessages.tutorialShowEndPanel, onShowTutorialEndPanel!);
        MessageSystem.AddListener(MSMessages.hudShowShotFault, onShowShotFault!);
    }

    private void Unsubscribe()
    {
        if (!subscribed)
        {
            return;
        }

        subscribed = false;
        // Mirrors Subscribe pair by pair; a delegate left out would stay registered and keep
        // calling into a disabled or destroyed window.
        MessageSystem.RemoveListener(MSMessages.matchIntroStarted, onIntroStarted!);
        MessageSystem.RemoveListener(MSMessages.hudShowMatchStatusPanel, onShowMatchStatusPanel!);
        MessageSystem.RemoveListener(MSMessages.hudUpdateScore, onUpdateScore!);
        MessageSystem.RemoveListener(MSMessages.hudShowScoringpanel, onShowScoringPanel!);
        MessageSystem.RemoveListener(MSMessages.hudShowAnnouncement, onShowAnnouncement!);
        MessageSystem.RemoveListener(MSMessages.hudShowAnnouncementDuration, onShowAnnouncementDuration!);
        MessageSystem.RemoveListener(MSMessages.ShowCountdownPanel, onShowCountdownPanel!);
        MessageSystem.RemoveListener(MSMessages.HideCountdownPanel, onHideCountdownPanel!);
        MessageSystem.RemoveListener(MSMessages.matchPointPanel, onMatchPointPanel!);
        MessageSystem.RemoveListener(MSMessages.hudShowResultPanel, onShowResultPanel!);
        MessageSystem.RemoveListener(MSMessages.tutorialShowEndPanel, onShowTutorialEndPanel!);
        MessageSystem.RemoveListener(MSMessages.hudShowShotFault, onShowShotFault!);
    }
}
