using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Randomness;

namespace OstrelVolley.Game.Players;

/// <summary>
/// The ball is coming: run to the planned point (or shuffle when there is none) and, once the
/// ball is in reach, try one return with the settings' hit chance.
/// </summary>
public class AIPlayer_ReceivingState : AIPlayer.AIPlayerAbstractState
{
    public PlayerTargetApproachData? approachData;

    /// <summary>One try per receiving phase, hit or not.</summary>
    public bool attempted;

    public override void StateEnter(AIPlayer context)
    {
        if (!context.AttemptApproachBall(false, out approachData) || approachData is not { canGetToTarget: true })
        {
            context.MoveToRandomMiddlePosition();
        }

        attempted = false;
    }

    public override void StateUpdate(AIPlayer context)
    {
        if (attempted || approachData is not { canGetToTarget: true })
        {
            return;
        }

        var match = context.CurrentMatch;
        var character = context.character;
        if (match is null || !EngineObject.IsAlive(character) || !match.IsBallOnCourtSide(context.side) || !character!.CheckForBallInReach())
        {
            return;
        }

        attempted = true;
        var hitData = context.settings.playHitData;

        // A chance of 0 never returns the ball, even on a draw of exactly 0.
        var draw = GameRandom.Value;
        if (hitData.hitChance > 0f && draw <= hitData.hitChance)
        {
            HitBall(context, context.GetHitData(context.settings.playAimingData, hitData));
        }
    }
}
