using System.Collections;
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
    // One kept wait: each routine yielding it waits by its own deadline.
    private readonly WaitForSeconds wait = new(0f);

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
            RunCoroutine(PlayShowAnimation());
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

    private IEnumerator PlayShowAnimation()
    {
        yield return wait.For(showDelay);
        if (IsAlive(animator))
        {
            animator!.Play(showAnimationName, -1, 0f);
        }
    }
}
