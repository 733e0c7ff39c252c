using OstrelVolley.Engine.Animation;
using OstrelVolley.Engine.Core;

namespace OstrelVolley.Game.Tutorial;

/// <summary>
/// The glowing marker on the opponent's court that a serve or return should land in. Its
/// animator's object is what is shown and hidden; the animator's "state" picks the look.
/// </summary>
public class TutorialGoalArea : Component
{
    public const string StateParameter = "state";
    public const int GlowingState = 0;
    public const int HitState = 1;
    public const int MissedState = 2;

    public Animator? animator;

    public bool IsShown => IsAlive(animator) && animator!.GameObject.ActiveSelf;

    public void Hide() => SetShown(false);

    public void Show() => SetShown(true);

    public void Glow()
    {
        Show();
        SetState(GlowingState);
    }

    public void Hit() => SetState(HitState);

    public void Miss() => SetState(MissedState);

    protected override void Start() => Hide();

    private void SetShown(bool shown)
    {
        if (IsAlive(animator))
        {
            animator!.GameObject.SetActive(shown);
        }
    }

    private void SetState(int state)
    {
        if (IsAlive(animator))
        {
            animator!.SetInteger(StateParameter, state);
        }
    }
}
