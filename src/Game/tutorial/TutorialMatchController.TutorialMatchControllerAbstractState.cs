using System.Collections;
using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Coroutines;
using OstrelVolley.Game.Framework;
using OstrelVolley.Game.Match;
using OstrelVolley.Game.Players;

namespace OstrelVolley.Game.Tutorial;

public partial class TutorialMatchController
{
    /// <summary>Base of the three lessons; each knows its controller as <see cref="context"/>.</summary>
    public abstract class TutorialMatchControllerAbstractState
    {
        /// <summary>Seconds an entering lesson's announcement stays up.</summary>
        public const float EnterAnnouncementDuration = 3f;

        protected readonly TutorialMatchController context;

        protected TutorialMatchControllerAbstractState(TutorialMatchController context)
        {
            this.context = context;
        }

        public TutorialMatchController Context => context;

        protected TutorialMatch_ServeState ServeState => context.ServeState;

        protected TutorialMatch_SwipeBasicsState SwipeState => context.SwipeState;

        protected TutorialMatch_MovementState MovementState => context.MovementState;

        protected AbstractPlayer? Side1Player => context.Side1Player;

        protected AbstractPlayer? Side2Player => context.Side2Player;

        protected TutorialGoalArea? GoalArea => context.GoalArea;

        protected MatchCamera? MatchCamera => context.Level?.matchCamera;

        /// <summary>The court half of a side (side 2's for anything but SIDE1), if the level has a court.</summary>
        protected CourtSideDataContainer? CourtHalf(TeamSide.SideCodes side) =>
            context.Level?.courtDataContainer?.GetCourtSideDataContainer(side);

        /// <summary>"1 ball", "5 balls".</summary>
        protected static string Balls(int count) => count == 1 ? "1 ball" : count + " balls";

        /// <summary>Shows a text on the HUD until the next one replaces it.</summary>
        protected static void Announce(string text) => MessageSystem.Broadcast(MSMessages.hudShowAnnouncement, text);

        /// <summary>Shows a text on the HUD for a while.</summary>
        protected static void Announce(string text, float seconds) => MessageSystem.Broadcast(MSMessages.hudShowAnnouncementDuration, text, seconds);

        protected static void Stop(Coroutine? routine) => routine?.Stop();

        protected static bool IsPending(Coroutine? routine) => routine is { IsRunning: true };

        public virtual void Enter()
        {
        }

        public virtual void Update()
        {
        }

        public virtual void Exit()
        {
        }

        public virtual void PlayerServedBall(Ball ball, AbstractPlayer player)
        {
        }

        public virtual void PlayerHitBall(Ball ball, AbstractPlayer player)
        {
        }

        public virtual void BallHitFloor(Ball ball)
        {
        }

        public virtual void PlayerEnteredTargetArea()
        {
        }

        /// <summary>Puts both players where a lesson starts and takes the ball off the court.</summary>
        protected void SetUpCourt(TeamSide.SideCodes sendingSide, bool humanServes)
        {
            context.ChangeSendingSide(sendingSide);
            var side1 = CourtHalf(TeamSide.SideCodes.SIDE1);
            var side2 = CourtHalf(TeamSide.SideCodes.SIDE2);
            if (side1 is not null)
            {
                context.PlacePlayer(Side1Player, humanServes ? side1.WorldSpaceServeMovementArea : side1.WorldSpaceCourtSideArea);
            }

            if (side2 is not null)
            {
                context.PlacePlayer(Side2Player, humanServes ? side2.WorldSpaceCourtSideArea : side2.WorldSpaceServeMovementArea);
            }

            if (EngineObject.IsAlive(context.CurrentBall))
            {
                context.CurrentBall!.GameObject.SetActive(false);
            }

            GoalArea?.Hide();
        }

        /// <summary>How a ball that missed the opponent's court went wrong, from where it came down.</summary>
        protected string MissReason()
        {
            if (context.IsBallGoingToLandOnSide(TeamSide.SideCodes.SIDE1))
            {
                return "Swipe longer";
            }

            var half = CourtHalf(TeamSide.SideCodes.SIDE2);
            var ball = context.CurrentBall;
            if (half is not null && EngineObject.IsAlive(ball))
            {
                var area = half.WorldSpaceCourtSideArea;
                var position = ball!.Transform.Position;
                if (area.Min.X < position.X && position.X < area.Max.X && position.Z > area.Max.Z)
                {
                    return "Swipe shorter";
                }
            }

            return "Swipe straighter";
        }

        /// <summary>Waits, then moves on to the next lesson.</summary>
        protected IEnumerator ChangeStateAfter(float delay, TutorialMatchControllerAbstractState next)
        {
            yield return new WaitForSeconds(delay);
            context.ChangeState(next);
        }
    }
}
