using OstrelVolley.Engine.Animation;
using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Coroutines;
using OstrelVolley.Engine.Input;
using OstrelVolley.Engine.UI;
using OstrelVolley.Game.Match;

namespace OstrelVolley.Game.UI;

/// <summary>
/// The first result screen: win or loss, the final points, then the player's total score and
/// coins counting up from what they were when the match began. The parts come in one after
/// another; a tap shows everything at once. Continue shows once both counts have ended.
/// </summary>
public class MatchResultScorePanel : UiComponent, IAnimationEventReceiver
{
    // One kept wait: each routine yielding it waits by its own deadline.
    private readonly WaitForSeconds wait = new(0f);

    public const string idleAnimationName = "ResultPanelIdle";
    public const string panelFadeInAnimName = "ResultScorePanelFadeIn";
    public const string panelFadeOutAnimName = "ResultScorePanelFadeOut";
    public const string matchScoreWinAnimName = "Win";
    public const string matchScoreLoseAnimName = "Lose";
    public const string playerWinParam = "playerWin";

    /// <summary>Seconds from the panel opening to the final points, the counters and the start of counting.</summary>
    public const float MatchScoreDelay = 1f;
    public const float CountersDelay = 2f;
    public const float CountingDelay = 1f;

    /// <summary>Seconds from the later counter finishing to the continue button.</summary>
    public const float ContinueButtonDelay = 0.5f;

    public Animator? rootAnimator;
    public Animator? headerAnimator;
    public TextLabel? headerText;
    public string side1VictoryText = "You win";
    public string side2VictoryText = "You lose";
    public Animator? matchScoreAnimator;
    public TextLabel? side1Score;
    public TextLabel? side2Score;
    public TextMeshRollingCounter? totalScoreCounter;
    public Animator? totalScoreAnimator;
    public TextMeshRollingCounter? coinCounter;
    public Animator? coinAnimator;
    public GameObject? continueButton;
    public TeamSide.SideCodes winningSide;
    public int oldScore = -1;
    public float oldCoinCount = -1f;
    public bool coinCounterRunning;
    public bool scoreCounterRunning;

    // Kept and started again by every showing.
    private readonly PanelAnimations panelAnimations;
    // The continue button, a moment after the later counter finished.
    private readonly DelayedCall continueButtonDelay;

    private TextMeshRollingCounter.OnCompleted? onScoreCounted;
    private TextMeshRollingCounter.OnCompleted? onCoinsCounted;
    private bool fadingOut;

    public MatchResultScorePanel()
    {
        panelAnimations = new PanelAnimations(this);
        continueButtonDelay = new DelayedCall(() => SetActive(continueButton, true));
    }

    public bool IsCounting => scoreCounterRunning || coinCounterRunning;

    /// <summary>Whether the continue button is still to come after its delay.</summary>
    public bool ContinueButtonPending => continueButtonDelay.IsRunning;

    public void Show(TeamSide.SideCodes winner, int side1Points, int side2Points)
    {
        panelAnimations.Stop();
        continueButtonDelay.Stop();
        fadingOut = false;
        panelAnimations.Start(winner, side1Points, side2Points);
    }

    /// <summary>Ends the sequence at once: every part in its final pose, the final values, the continue button.</summary>
    public void CompleteImmediately()
    {
        panelAnimations.Stop();
        scoreCounterRunning = false;
        coinCounterRunning = false;

        SetActive(RootObject, true);
        SetActive(headerAnimator, true);
        SetActive(matchScoreAnimator, true);
        SetActive(totalScoreAnimator, true);
        SetActive(coinAnimator, true);
        SetActive(continueButton, true);

        SetHeaderLook();
        JumpToEnd(rootAnimator, panelFadeInAnimName);
        JumpToEnd(headerAnimator, null);
        JumpToEnd(totalScoreAnimator, null);
        JumpToEnd(coinAnimator, null);
        JumpToEnd(matchScoreAnimator, MatchScoreState(winningSide));

        if (IsAlive(totalScoreCounter))
        {
            totalScoreCounter!.ForceComplete();
        }

        if (IsAlive(coinCounter))
        {
            coinCounter!.ForceComplete();
        }

        continueButtonDelay.Stop();
    }

    public void Hide()
    {
        panelAnimations.Stop();
        continueButtonDelay.Stop();
        scoreCounterRunning = false;
        coinCounterRunning = false;
        fadingOut = false;
        SetActive(RootObject, false);
    }

    /// <summary>
    /// Plays the fade-out; its end hides the panel. False when there is no clip to play: the
    /// panel has then hidden at once and no end of clip will follow.
    /// </summary>
    public bool FadeOut()
    {
        if (fadingOut)
        {
            return true;
        }

        if (IsAlive(rootAnimator) && rootAnimator!.GameObject.ActiveInHierarchy && rootAnimator.HasState(0, panelFadeOutAnimName))
        {
            fadingOut = true;
            rootAnimator.Play(panelFadeOutAnimName, -1, 0f);
            return true;
        }

        FadeoutComplete();
        return false;
    }

    /// <summary>Clip event at the end of the fade-out.</summary>
    public void FadeoutComplete()
    {
        fadingOut = false;
        SetActive(RootObject, false);
    }

    public void OnAnimationEvent(string functionName)
    {
        if (functionName == nameof(FadeoutComplete))
        {
            FadeoutComplete();
        }
    }

    protected override void Awake()
    {
        onScoreCounted = OnScoreCounted;
        onCoinsCounted = OnCoinsCounted;
    }

    protected override void Start()
    {
        var save = Services.Progress?.SaveData;
        if (save is not null)
        {
            oldScore = save.score;
            oldCoinCount = save.Coins;
        }

        Hide();
    }

    protected override void Update()
    {
        if (IsCounting && GameInput.PointerPressed)
        {
            CompleteImmediately();
        }
    }

    private GameObject? RootObject => IsAlive(rootAnimator) ? rootAnimator!.GameObject : null;

    /// <summary>The header's clip can dress itself for a win or a loss.</summary>
    private void SetHeaderLook()
    {
        if (IsAlive(headerAnimator) && headerAnimator!.HasParameter(playerWinParam))
        {
            headerAnimator.SetBool(playerWinParam, winningSide == TeamSide.SideCodes.SIDE1);
        }
    }

    private static string MatchScoreState(TeamSide.SideCodes winner) =>
        winner == TeamSide.SideCodes.SIDE1 ? matchScoreWinAnimName : matchScoreLoseAnimName;

    /// <summary>The panel comes on with its header and final points; the other parts wait their turn.</summary>
    private void BeginShowing(TeamSide.SideCodes winner, int side1Points, int side2Points)
    {
        winningSide = winner;
        SetActive(RootObject, true);
        if (IsAlive(rootAnimator))
        {
            rootAnimator!.Play(panelFadeInAnimName, -1, 0f);
        }

        var side1Won = winner == TeamSide.SideCodes.SIDE1;
        SetText(headerText, side1Won ? side1VictoryText : side2VictoryText);
        SetNumber(side1Score, side1Points);
        SetNumber(side2Score, side2Points);
        SetCounterValues();

        SetActive(headerAnimator, false);
        SetActive(matchScoreAnimator, false);
        SetActive(totalScoreAnimator, false);
        SetActive(coinAnimator, false);
        SetActive(continueButton, false);
        scoreCounterRunning = true;
        coinCounterRunning = true;

        SetActive(headerAnimator, true);
        SetHeaderLook();
        if (IsAlive(headerAnimator))
        {
            headerAnimator!.Play(headerAnimator.GetCurrentStateInfo(0).Name, -1, 0f);
        }
    }

    /// <summary>The counters start from the values of when the match began and show what was added since.</summary>
    private void SetCounterValues()
    {
        var save = Services.Progress?.SaveData;
        var score = save?.score ?? 0;
        var coins = save?.Coins ?? 0f;

        // Without a record of the start, there is nothing to count.
        var startScore = oldScore >= 0 ? oldScore : score;
        var startCoins = oldCoinCount >= 0f ? oldCoinCount : coins;

        if (IsAlive(totalScoreCounter))
        {
            totalScoreCounter!.SetValues(startScore, score - startScore);
        }

        // Whole coins, so the count ends on the balance the menus show.
        if (IsAlive(coinCounter))
        {
            var shownStart = (int)startCoins;
            coinCounter!.SetValues(shownStart, (int)coins - shownStart);
        }
    }

    private static void StartCounter(TextMeshRollingCounter? counter, TextMeshRollingCounter.OnCompleted onCompleted)
    {
        if (IsAlive(counter) && counter!.GameObject.ActiveInHierarchy)
        {
            counter.StartCounting(onCompleted);
        }
        else
        {
            onCompleted();
        }
    }

    private void OnScoreCounted()
    {
        scoreCounterRunning = false;
        if (!coinCounterRunning)
        {
            RestartContinueButtonRoutine();
        }
    }

    private void OnCoinsCounted()
    {
        coinCounterRunning = false;
        if (!scoreCounterRunning)
        {
            RestartContinueButtonRoutine();
        }
    }

    private void RestartContinueButtonRoutine()
    {
        continueButtonDelay.Stop();
        continueButtonDelay.Start(this, ContinueButtonDelay);
    }

    /// <summary>The parts one after another: header, final points, the counters, then counting.</summary>
    private sealed class PanelAnimations(MatchResultScorePanel panel) : RestartableRoutine
    {
        private TeamSide.SideCodes winner;
        private int side1Points;
        private int side2Points;

        public void Start(TeamSide.SideCodes winner, int side1Points, int side2Points)
        {
            this.winner = winner;
            this.side1Points = side1Points;
            this.side2Points = side2Points;
            StartOn(panel);
        }

        protected override object? Step(int index)
        {
            switch (index)
            {
                case 0:
                    panel.BeginShowing(winner, side1Points, side2Points);
                    return panel.wait.For(MatchScoreDelay);
                case 1:
                    SetActive(panel.matchScoreAnimator, true);
                    if (IsAlive(panel.matchScoreAnimator))
                    {
                        panel.matchScoreAnimator!.Play(MatchScoreState(winner), -1, 0f);
                    }

                    return panel.wait.For(CountersDelay);
                case 2:
                    SetActive(panel.totalScoreAnimator, true);
                    SetActive(panel.coinAnimator, true);
                    return panel.wait.For(CountingDelay);
                default:
                    StartCounter(panel.totalScoreCounter, panel.onScoreCounted!);
                    StartCounter(panel.coinCounter, panel.onCoinsCounted!);
                    return Finished;
            }
        }
    }

    private static void JumpToEnd(Animator? animator, string? stateName)
    {
        if (!IsAlive(animator) || !animator!.GameObject.ActiveInHierarchy)
        {
            return;
        }

        var state = stateName ?? animator.GetCurrentStateInfo(0).Name;
        if (!string.IsNullOrEmpty(state))
        {
            animator.Play(state, -1, 1f);
        }
    }

    private static void SetText(TextLabel? label, string text)
    {
        if (IsAlive(label))
        {
            label!.Text = text;
        }
    }

    private static void SetNumber(TextLabel? label, int number)
    {
        if (IsAlive(label))
        {
            label!.SetText($"{number}");
        }
    }

    private static void SetActive(Component? component, bool active)
    {
        if (IsAlive(component))
        {
            component!.GameObject.SetActive(active);
        }
    }

    private static void SetActive(GameObject? target, bool active)
    {
        if (IsAlive(target))
        {
            target!.SetActive(active);
        }
    }
}
