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

        // Not stopped by a phase change: the serve itself is what ends this phase.
        context.StartCoroutine(context.DelayedServe(context.serveDelay));
    }
}
