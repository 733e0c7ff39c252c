using OstrelVolley.Game.Framework;
using OstrelVolley.Game.Players;

namespace OstrelVolley.Game.Match;

/// <summary>The rally: every hit makes the hitter's side the sending side; floor and net contacts give the point.</summary>
public class VolleyBallMatch_PlayState : VolleyBallMatchController.VolleyBallMatchControllerAbstractState
{
    /// <summary>What the HUD says a moment where a failed shot came down.</summary>
    public const string OutFault = "Out";
    public const string LongFault = "Too long";
    public const string ShortFault = "Short";
    public const string NetFault = "Net";

    public VolleyBallMatch_PlayState(VolleyBallMatchController context)
        : base(context)
    {
    }

    public override void Enter()
    {
        SetRallyBounds(Side1Player);
        SetRallyBounds(Side2Player);
        context.UpdatePlayerStates();
    }

    public override void Update()
    {
    }

    public override void Exit()
    {
    }

    /// <summary>Also a second hit by the same side makes it the sending side again.</summary>
    public override void PlayerHitBall(Ball ball, AbstractPlayer player)
    {
        context.ChangeSendingSide(player.side);
        context.UpdatePlayerStates();
    }

    /// <summary>
    /// In the receiver's court the sender scores; in the sender's own court, or outside both
    /// (a boundary line is outside), the receiver does.
    /// </summary>
    public override void BallHitFloor(Ball ball)
    {
        var landing = ball.Transform.Position;
        var sending = context.sendingSide;
        var receiving = context.receivingSide;
        if (CourtHalf(receiving)?.CheckIfPointWithinCourtSideBounds(landing) == true)
        {
            context.ChangeScore(sending, 1);
        }
        else if (CourtHalf(sending)?.CheckIfPointWithinCourtSideBounds(landing) == true)
        {
            context.ChangeScore(receiving, 1);
            ShowFault(ShortFault, landing);
        }
        else
        {
            context.ChangeScore(receiving, 1);
            Announce("Out of bounds");
            ShowFault(IsBeyondBackLine(CourtHalf(receiving), landing) ? LongFault : OutFault, landing);
        }
    }

    /// <summary>Past the far end of the half it was played to, between its side lines.</summary>
    private static bool IsBeyondBackLine(CourtSideDataContainer? half, Vector3 landing)
    {
        if (half is null)
        {
            return false;
        }

        var area = half.WorldSpaceCourtSideArea;
        var betweenSideLines = landing.X > area.Min.X && landing.X < area.Max.X;
        var farEdge = MathF.Abs(area.Min.Z) > MathF.Abs(area.Max.Z) ? area.Min.Z : area.Max.Z;
        return betweenSideLines && MathF.Abs(landing.Z) >= MathF.Abs(farEdge);
    }

    private static void ShowFault(string reason, Vector3 where) => MessageSystem.Broadcast(MSMessages.hudShowShotFault, reason, where);

    /// <summary>The ball hit the net's body: the side that did not play it last scores.</summary>
    public override void BallHitNet()
    {
        context.ChangeScore(context.receivingSide, 1);
        Announce("Ball hit net");
        ShowFault(NetFault, context.CurrentBall?.Transform.Position ?? Vector3.Zero);
    }

    /// <summary>The side that won the point serves next.</summary>
    public override void PlayerScored(TeamSide.SideCodes side)
    {
        context.ChangeSendingSide(side);
        context.ChangeState(ScoringState);
        Announce(side == TeamSide.SideCodes.SIDE1 ? "You scored" : "Opponent scored");
    }

    private void SetRallyBounds(AbstractPlayer? player)
    {
        if (player is not null && CourtHalf(player.side) is { } half)
        {
            player.MovementBounds = half.WorldSpaceCourtMovementArea;
        }
    }
}
