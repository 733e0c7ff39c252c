using OstrelVolley.Engine.Animation;
using OstrelVolley.Engine.Randomness;

namespace OstrelVolley.Game.UI;

/// <summary>
/// Attached to an animator state (its entry hook): picks one of the five hit animations at random
/// through the "HitIndex" parameter each time the state is entered.
/// </summary>
public class RandomAnim
{
    public const string HitIndexParameter = "HitIndex";
    public const int HitAnimationCount = 5;

    public void OnStateEnter(Animator animator) => animator.SetInteger(HitIndexParameter, CosmeticRandom.Range(0, HitAnimationCount));

    /// <summary>The hook to give an <see cref="AnimatorState"/>'s OnEnter.</summary>
    public Action<Animator> AsStateEnter() => OnStateEnter;
}
