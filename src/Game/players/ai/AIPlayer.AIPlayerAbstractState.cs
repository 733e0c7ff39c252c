using OstrelVolley.Game.Framework;
using OstrelVolley.Game.Match;

namespace OstrelVolley.Game.Players;

public partial class AIPlayer
{
    /// <summary>
    /// Base of the computer's phase states. A fresh state object is made for every phase, so
    /// timers, counts and plans never carry over. The computer never shows landing markers.
    /// </summary>
    public abstract class AIPlayerAbstractState : IState<AIPlayer>
    {
        public virtual void StateEnter(AIPlayer context)
        {
        }

        public virtual void StateExit(AIPlayer context)
        {
        }

        public virtual void StateUpdate(AIPlayer context)
        {
        }

        public virtual void Refresh(AIPlayer context)
        {
        }

        protected static void Serve(AIPlayer context, BallHitData hit) => context.ServeBall(hit, showBallDestination: false);

        protected static bool HitBall(AIPlayer context, BallHitData hit) => context.HitBall(hit, showBallDestination: false);
    }
}
