using OstrelVolley.Engine.Core;

namespace OstrelVolley.Game.Players;

/// <summary>The ball is on its way to the human: one idle move after a short wait.</summary>
public class AIPlayer_SendingState : AIPlayer.AIPlayerAbstractState
{
    public float timer;

    public override void StateEnter(AIPlayer context) => timer = context.settings.middleCourtMovement.minMovementDelay;

    public override void StateUpdate(AIPlayer context)
    {
        if (timer <= 0f)
        {
            return;
        }

        timer -= Time.DeltaTime;
        if (timer <= 0f)
        {
            context.MoveToRandomMiddlePosition();
        }
    }
}
