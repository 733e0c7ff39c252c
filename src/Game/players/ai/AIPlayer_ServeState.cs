using OstrelVolley.Engine.Randomness;

namespace OstrelVolley.Game.Players;

/// <summary>Serving: walk to a random spot of the serve area and serve after the delay.</summary>
public class AIPlayer_ServeState : AIPlayer.AIPlayerAbstractState
{
    public override void StateEnter(AIPlayer context)
    {
        var bounds = context.movementBounds;
        var min = bounds.Min;
        var max = bounds.Max;
        context.MoveToDestination(new Vector3(GameRandom.Range(min.X, max.X), 0f, GameRandom.Range(min.Z, max.Z)));
        context.StartDelayedServe(context.serveDelay);
    }

    /// <summary>A serve still pending when the phase is left (the match ended, say) must never fire later.</summary>
    public override void StateExit(AIPlayer context) => context.StopDelayedServe();
}
