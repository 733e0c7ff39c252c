using OstrelVolley.Game.Match;

namespace OstrelVolley.Game.Players;

/// <summary>Serving: taps move within the serve area, a swipe serves. Dashes are ignored.</summary>
public class HumanPlayer_ServeState : HumanPlayer.HumanPlayerAbstractState
{
    public HumanPlayer_ServeState(HumanPlayer context)
        : base(context)
    {
    }

    public override void Enter()
    {
        ClearMoveAndHit();
        HidePath();
    }

    public override void InputMoveTo(Vector3 destination) => MoveAndShowPath(destination);

    public override void InputHitBall(BallHitData ballHitData) => Serve(ballHitData);

    public override void PreviewHit(BallHitData? ballHitData) => ShowShotPreview(ballHitData);
}
