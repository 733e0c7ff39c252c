namespace OstrelVolley.Game.Players;

/// <summary>The rally is lost: no input until the next serve.</summary>
public class HumanPlayer_LoseState : HumanPlayer.HumanPlayerAbstractState
{
    public HumanPlayer_LoseState(HumanPlayer context)
        : base(context)
    {
    }

    public override void Enter()
    {
        SetTouchInputEnabled(false);
        HidePath();
    }

    public override void Exit() => SetTouchInputEnabled(true);
}
