using OstrelVolley.Engine.Core;
using OstrelVolley.Game.Match;

namespace OstrelVolley.Game.Players;

public partial class HumanPlayer
{
    /// <summary>
    /// Base of the human player's seven phase states: the owning player, the path line, the
    /// remembered move and queued swipe, and serving and hitting with the landing marker shown.
    /// Every input does nothing unless a state takes it.
    /// </summary>
    public abstract class HumanPlayerAbstractState
    {
        protected readonly HumanPlayer context;

        protected HumanPlayerAbstractState(HumanPlayer context)
        {
            this.context = context;
        }

        public HumanPlayer Context => context;

        protected MoveDestinationVisualization? MoveDestinationVisualizer =>
            EngineObject.IsAlive(context.moveDestinationVisualizer) ? context.moveDestinationVisualizer : null;

        protected Vector3? LastMoveDestination
        {
            get => context.lastMoveDestination;
            set => context.lastMoveDestination = value;
        }

        protected BallHitData? LastBallHitData
        {
            get => context.lastBallHitData;
            set => context.lastBallHitData = value;
        }

        public virtual void Enter()
        {
        }

        public virtual void Update()
        {
        }

        public virtual void Exit()
        {
        }

        public virtual void Refresh()
        {
        }

        public virtual void InputMoveTo(Vector3 destination)
        {
        }

        public virtual void InputDashTo(Vector3 destination)
        {
        }

        public virtual void InputHitBall(BallHitData ballHitData)
        {
        }

        /// <summary>
        /// Where the drag held now would land, or none when letting go would play nothing. Only
        /// states in which a swipe becomes a shot show it; the record is only valid during the call.
        /// </summary>
        public virtual void PreviewHit(BallHitData? ballHitData)
        {
        }

        protected void Serve(BallHitData hit) => context.ServeBall(hit, showBallDestination: true);

        protected bool HitBall(BallHitData hit) => context.HitBall(hit, showBallDestination: true);

        /// <summary>The landing marker at the aimed point, as large as the character's scatter makes it.</summary>
        protected void ShowShotPreview(BallHitData? hit)
        {
            var ball = context.CurrentBall;
            var character = context.character;
            if (ball is null)
            {
                return;
            }

            if (hit is null || !EngineObject.IsAlive(character))
            {
                ball.HideLandingPreview();
                return;
            }

            ball.ShowLandingPreview(hit.ballDestination, character!.GetBallDestinationMaxOffset(hit));
        }

        protected void ShowPath(Vector3 destination) => MoveDestinationVisualizer?.ShowPath(destination);

        protected void HidePath() => MoveDestinationVisualizer?.Hide();

        protected void ClearMoveAndHit()
        {
            LastMoveDestination = null;
            LastBallHitData = null;
        }

        protected void MoveAndShowPath(Vector3 destination)
        {
            context.MoveToDestination(destination);
            ShowPath(destination);
        }

        protected void DashAndShowPath(Vector3 destination)
        {
            context.DashToDestination(destination);
            ShowPath(destination);
        }

        /// <summary>The reader is switched off entirely while the player cannot act.</summary>
        protected void SetTouchInputEnabled(bool enabled)
        {
            if (EngineObject.IsAlive(context.touchInput))
            {
                context.touchInput!.Enabled = enabled;
            }
        }
    }
}
