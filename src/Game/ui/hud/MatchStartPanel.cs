using OstrelVolley.Engine.Animation;
using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Coroutines;
using OstrelVolley.Engine.UI;
using OstrelVolley.Game.Players;

namespace OstrelVolley.Game.UI;

/// <summary>
/// The intro card: the match goal and both characters over the background blur. It shows for
/// the intro and hides itself when its clip ends.
/// </summary>
public class MatchStartPanel : UiComponent, IAnimationEventReceiver
{
    public const string showAnimationName = "MatchStartShow";

    /// <summary>The blur settles before the card comes in.</summary>
    public const float showDelay = 0.5f;

    public Animator? animator;
    public BackgroundBlur? backgroundBlur;
    public TextLabel? matchGoalText;
    public TextLabel? playerName;
    public TextLabel? opponentName;
    public int scoreToWin;
    public Image? playerIcon;
    public Image? opponentIcon;
    public CharacterData? player;
    public CharacterData? opponent;

    // Kept: the card shows at every match.
    private readonly PlayShowAnimation playShowAnimation;

    public MatchStartPanel() => playShowAnimation = new PlayShowAnimation(this);

    public void Show()
    {
        StopAllCoroutines();
        if (IsAlive(animator))
        {
            // Hide switched the animator off; a second intro must play again.
            animator!.Enabled = true;
            animator.GameObject.SetActive(true);
        }

        if (IsAlive(backgroundBlur))
        {
            backgroundBlur!.ShowImmediate();
        }

        if (GameObject.ActiveInHierarchy)
        {
            playShowAnimation.Start();
        }
    }

    public void Hide()
    {
        StopAllCoroutines();
        if (IsAlive(backgroundBlur))
        {
            backgroundBlur!.Hide();
        }

        if (IsAlive(animator))
        {
            animator!.Enabled = false;
            animator.GameObject.SetActive(false);
        }
    }

    /// <summary>Clip event at the end of the show clip.</summary>
    public void AnimationComplete() => Hide();

    public void OnAnimationEvent(string functionName)
    {
        if (functionName == nameof(AnimationComplete))
        {
            AnimationComplete();
        }
    }

    protected override void Awake()
    {
        if (IsAlive(animator))
        {
            animator!.GameObject.SetActive(false);
        }
    }

    protected override void Start()
    {
        player = CharacterDisplay.Side1Character(Services.Match);
        opponent = CharacterDisplay.Side2Character(Services.Match);

        var match = Services.Match?.CurrentMatch;
        if (IsAlive(match))
        {
            scoreToWin = match!.scoreToWin;
            if (IsAlive(matchGoalText))
            {
                matchGoalText!.SetText($"First to {scoreToWin} wins");
            }
        }

        CharacterDisplay.WriteName(playerName, player);
        CharacterDisplay.WriteName(opponentName, opponent);
        CharacterDisplay.SetIcon(playerIcon, player, player?.matchStartIcon);
        CharacterDisplay.SetIcon(opponentIcon, opponent, opponent?.matchStartIcon);
    }

    /// <summary>After the blur's moment, the card's clip.</summary>
    private sealed class PlayShowAnimation(MatchStartPanel panel) : RestartableRoutine
    {
        private readonly WaitForSeconds wait = new(0f);

        public void Start() => StartOn(panel);

        protected override object? Step(int index)
        {
            if (index == 0)
            {
                return wait.For(showDelay);
            }

            if (IsAlive(panel.animator))
            {
                panel.animator!.Play(showAnimationName, -1, 0f);
            }

            return Finished;
        }
    }
}
