/*
 * Entry draws a move budget and a first delay; updates then count the delay down, make one move
 * and draw the next delay until the budget is spent.
 */
using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Randomness;

namespace OstrelVolley.Game.Players;

/// <summary>Waiting for the human's serve: a few idle moves about the middle of the court.</summary>
public class AIPlayer_ServeReceiveState : AIPlayer.AIPlayerAbstractState
{
    public int movements;

    public float timer;

    public override void StateEnter(AIPlayer context)
    {
        var movement = context.settings.middleCourtMovement;
        // The + 1 makes the maximum itself drawable: limits 1 and 3 give 1, 2 or 3 moves.
        movements = GameRandom.Range(movement.minMovementCount, movement.maxMovementCount + 1);
        timer = GameRandom.Range(movement.minMovementDelay, movement.maxMovementDelay);
    }

    public override void StateUpdate(AIPlayer context)
    {
        if (movements <= 0)
        {
            return;
        }

        // A delay drawn as zero skips the countdown, and one that runs out here moves in the same
        // update.
        if (timer > 0f)
        {
            timer -= Time.DeltaTime;
            if (timer > 0f)
            {
                return;
            }
        }

        context.MoveToRandomMiddlePosition();
        movements--;
        if (movements > 0)
        {
            var movement = context.settings.middleCourtMovement;
            timer = GameRandom.Range(movement.minMovementDelay, movement.maxMovementDelay);
        }
    }
}
