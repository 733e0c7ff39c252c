/*
 * Passes each move or dash on at once, where the receiving state holds a move back while it has an
 * approach to finish.
 */
namespace OstrelVolley.Game.Players;

/// <summary>Waiting for the opponent's serve: free to move and dash.</summary>
public class HumanPlayer_ServeReceiveState : HumanPlayer.HumanPlayerAbstractState
{
    public HumanPlayer_ServeReceiveState(HumanPlayer context)
        : base(context)
    {
    }

    public override void Enter()
    {
        ClearMoveAndHit();
        HidePath();
    }

    /// <summary>
    /// HumanPlayer has already clamped the destination into the movement bounds, so it is used as
    /// given.
    /// </summary>
    public override void InputMoveTo(Vector3 destination) => MoveAndShowPath(destination);

    public override void InputDashTo(Vector3 destination) => DashAndShowPath(destination);
}
