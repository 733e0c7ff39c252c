namespace OstrelVolley.Game.Players;

/// <summary>The rally is won: no input during the celebration.</summary>
public class HumanPlayer_WinState : HumanPlayer.HumanPlayerAbstractState
{
    public HumanPlayer_WinState(HumanPlayer context)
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
