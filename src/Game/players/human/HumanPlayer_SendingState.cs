namespace OstrelVolley.Game.Players;

/// <summary>The ball is on its way to the opponent: carry out a move ordered during the approach, then move freely.</summary>
public class HumanPlayer_SendingState : HumanPlayer.HumanPlayerAbstractState
{
    public HumanPlayer_SendingState(HumanPlayer context)
        : base(context)
    {
    }

    public override void Enter()
    {
        if (LastMoveDestination is { } destination)
        {
            MoveAndShowPath(destination);
        }
        else
        {
            HidePath();
        }

        ClearMoveAndHit();
    }

    public override void InputMoveTo(Vector3 destination) => MoveAndShowPath(destination);

    public override void InputDashTo(Vector3 destination) => DashAndShowPath(destination);
}
