using System.Collections;
using OstrelVolley.Engine.Animation;
using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Coroutines;
using OstrelVolley.Engine.Input;
using OstrelVolley.Engine.Logging;
using OstrelVolley.Engine.UI;
using OstrelVolley.Game.Game;

namespace OstrelVolley.Game.UI;

/// <summary>
/// The second result screen: downloads the leaderboard and slides the player's row from the
/// rank it had when the match began to its new one. Without a leaderboard, or when no table
/// comes, it says so and the player goes on: this screen never holds the way back to the menu.
/// A tap anywhere shows its continue button.
/// </summary>
public class MatchResultLeaderboardPanel : Component, IAnimationEventReceiver
{
    // One kept wait: each routine yielding it waits by its own deadline.
    private readonly WaitForSeconds wait = new(0f);

    public const string panelFadeInAnimName = "ResultScorePanelFadeIn";
    public const string panelFadeOutAnimName = "ResultScorePanelFadeOut";
    public const string LeaderBoardContentFadeOutAnimName = "LeaderboardContentFadeOut";

    /// <summary>What the connecting label says when there is no table to show.</summary>
    public const string UnavailableText = "Leaderboard unavailable";

    /// <summary>Pause between the table appearing and the player's row starting to move.</summary>
    public const float TableMoveDelay = 1f;

    public Animator? rootAnimator;
    public TextLabel? connectingText;
    public GameObject? leaderboardTableRoot;
    public MatchResultLeaderboardTable? leaderboardTable;
    public MatchResultPanel? matchResultPanel;
    public GameObject? continueButton;
    public GameObject? contentParent;

    /// <summary>The player's row index in the table before the match (−1: no row).</summary>
    public int oldUserEntryIndex = -1;

    /// <summary>With no leaderboard at all, how long the notice stays before the screens go on by themselves.</summary>
    public float unavailableHoldSeconds = 1.5f;

    /// <summary>How long to wait for the table before saying it is unavailable and offering to continue.</summary>
    public float connectTimeoutSeconds = 10f;

    private ILeaderboardService? subscribedService;
    private Action<IReadOnlyList<ILeaderboardEntry>?>? onScoreListUpdated;
    private Action<string>? onReadFailed;
    private Coroutine? waitRoutine;
    private Coroutine? tableRoutine;
    private bool showing;
    private string? connectingTemplateText;

    /// <summary>Raised at the end of the content fade-out.</summary>
    public static event Action? FadeOutCompleted
    {
        add => World.Current.Service<FadeOutListeners>().Listeners += value;
        remove => World.Current.Service<FadeOutListeners>().Listeners -= value;
    }

    public bool IsShowing => showing;

    /// <summary>Drops every handler of <see cref="FadeOutCompleted"/>.</summary>
    public static void ClearFadeOutCompleted() => World.Current.Service<FadeOutListeners>().Listeners = null;

    public void Show()
    {
        StopRoutines();
        Unsubscribe();
        showing = true;
        SetActive(contentParent, true);
        SetActive(RootObject, true);
        if (IsAlive(rootAnimator))
        {
            rootAnimator!.Play(panelFadeInAnimName, -1, 0f);
        }

        SetActive(continueButton, false);
        if (IsAlive(connectingText))
        {
            connectingText!.Text = connectingTemplateText ?? connectingText.Text;
            connectingText.GameObject.SetActive(true);
        }

        SetActive(leaderboardTableRoot, false);

        var service = LeaderboardService.Current;
        if (service is null)
        {
            Log.Info("Result screen: no leaderboard service, going on without the table");
            ShowUnavailable();
            waitRoutine = StartCoroutine(GoOnWithoutTable());
            return;
        }

        subscribedService = service;
        onScoreListUpdated ??= UpdateLeaderboard;
        service.OnScoreListUpdated += onScoreListUpdated;
        onReadFailed ??= ReadFailed;
        service.OnReadFailed += onReadFailed;
        waitRoutine = StartCoroutine(WaitForTable());
        try
        {
            service.StartReadLeaderBoard();
        }
        catch (Exception ex)
        {
            Log.Warning("Result screen: the leaderboard download failed to start: " + ex.Message);
            if (subscribedService == service)
            {
                StopWaitingForTable();
                ShowUnavailable();
                ShowContinueButton();
            }
        }
    }

    /// <summary>The downloaded table: build it and, after a moment, move the player's row.</summary>
    public void UpdateLeaderboard(IReadOnlyList<ILeaderboardEntry>? list)
    {
        if (list is null || list.Count == 0)
        {
            return;
        }

        var service = subscribedService;
        StopWaitingForTable();
        if (!showing)
        {
            return;
        }

        SetActive(connectingText?.GameObject, false);
        SetActive(leaderboardTableRoot, true);
        if (IsAlive(leaderboardTable))
        {
            leaderboardTable!.Initialize(list, oldUserEntryIndex, service?.UserEntryIndex ?? -1);
        }

        tableRoutine = StartCoroutine(MoveTableAfterDelay());
    }

    public void ShowContinueButton() => SetActive(continueButton, true);

    /// <summary>The download failed: no table is coming, so the screen says so at once.</summary>
    public void ReadFailed(string reason)
    {
        if (!showing || subscribedService is null)
        {
            return;
        }

        Log.Info("Result screen: the leaderboard download failed (" + reason + "), going on without the table");
        StopWaitingForTable();
        ShowUnavailable();
        ShowContinueButton();
    }

    /// <summary>Stops listening for a table; one that comes later is not shown.</summary>
    public void StopWaitingForTable()
    {
        Unsubscribe();
        StopCoroutine(waitRoutine);
        waitRoutine = null;
    }

    public void Hide()
    {
        showing = false;
        StopRoutines();
        Unsubscribe();
        SetActive(RootObject, false);
    }

    /// <summary>Fades the whole panel out; it hides at the end of the clip.</summary>
    public void FadeOut()
    {
        StopWaitingForTable();
        if (IsAlive(rootAnimator) && rootAnimator!.GameObject.ActiveInHierarchy && rootAnimator.HasState(0, panelFadeOutAnimName))
        {
            rootAnimator.Play(panelFadeOutAnimName, -1, 0f);
        }
        else
        {
            Hide();
        }
    }

    /// <summary>Fades the table and its buttons out; <see cref="FadeOutComplete"/> follows at the end of the clip.</summary>
    public void FadeOutContent()
    {
        StopWaitingForTable();
        if (IsAlive(rootAnimator) && rootAnimator!.GameObject.ActiveInHierarchy && rootAnimator.HasState(0, LeaderBoardContentFadeOutAnimName))
        {
            rootAnimator.Play(LeaderBoardContentFadeOutAnimName, -1, 0f);
        }
        else
        {
            FadeOutComplete();
        }
    }

    /// <summary>Clip event at the end of the content fade-out.</summary>
    public void FadeOutComplete()
    {
        SetActive(contentParent, false);
        World.Current.Service<FadeOutListeners>().Listeners?.Invoke();
    }

    public void OnAnimationEvent(string functionName)
    {
        switch (functionName)
        {
            case nameof(FadeOutComplete):
                FadeOutComplete();
                break;
            case nameof(Hide):
                Hide();
                break;
        }
    }

    protected override void Start()
    {
        oldUserEntryIndex = LeaderboardService.Current?.UserEntryIndex ?? -1;
        connectingTemplateText = IsAlive(connectingText) ? connectingText!.Text : null;
        Hide();
    }

    protected override void Update()
    {
        if (showing && GameInput.PointerPressed && IsAlive(continueButton) && !continueButton!.ActiveSelf)
        {
            ShowContinueButton();
        }
    }

    protected override void OnDisable() => Unsubscribe();

    protected override void OnDestroy() => Unsubscribe();

    private GameObject? RootObject => IsAlive(rootAnimator) ? rootAnimator!.GameObject : null;

    private void ShowUnavailable()
    {
        if (IsAlive(connectingText))
        {
            connectingText!.Text = UnavailableText;
            connectingText.GameObject.SetActive(true);
        }

        SetActive(leaderboardTableRoot, false);
    }

    private IEnumerator GoOnWithoutTable()
    {
        yield return wait.For(unavailableHoldSeconds);
        waitRoutine = null;
        if (IsAlive(matchResultPanel))
        {
            matchResultPanel!.OnLeaderboardPanelContinuePressed();
        }
        else
        {
            ShowContinueButton();
        }
    }

    private IEnumerator WaitForTable()
    {
        yield return wait.For(connectTimeoutSeconds);
        waitRoutine = null;

        // Still listening: a table that comes late is shown after all.
        Log.Warning("Result screen: no leaderboard table after " + connectTimeoutSeconds + " s");
        ShowUnavailable();
        ShowContinueButton();
    }

    private IEnumerator MoveTableAfterDelay()
    {
        yield return wait.For(TableMoveDelay);
        tableRoutine = null;
        if (IsAlive(leaderboardTable))
        {
            leaderboardTable!.StartAnimation(ShowContinueButton);
        }
        else
        {
            ShowContinueButton();
        }
    }

    private void Unsubscribe()
    {
        if (subscribedService is not null && onScoreListUpdated is not null)
        {
            subscribedService.OnScoreListUpdated -= onScoreListUpdated;
        }

        if (subscribedService is not null && onReadFailed is not null)
        {
            subscribedService.OnReadFailed -= onReadFailed;
        }

        subscribedService = null;
    }

    private void StopRoutines()
    {
        StopCoroutine(waitRoutine);
        StopCoroutine(tableRoutine);
        waitRoutine = null;
        tableRoutine = null;
    }

    private static void SetActive(GameObject? target, bool active)
    {
        if (IsAlive(target))
        {
            target!.SetActive(active);
        }
    }

    /// <summary>Who waits for the fade-out, per world.</summary>
    private sealed class FadeOutListeners
    {
        public Action? Listeners { get; set; }
    }
}
