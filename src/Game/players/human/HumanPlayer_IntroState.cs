namespace OstrelVolley.Game.Players;

/// <summary>The intro: no input until the match begins.</summary>
public class HumanPlayer_IntroState : HumanPlayer.HumanPlayerAbstractState
{
    public HumanPlayer_IntroState(HumanPlayer context)
        : base(context)
    {
    }

    public override void Enter() => SetTouchInputEnabled(false);

    public override void Exit() => SetTouchInputEnabled(true);
}
