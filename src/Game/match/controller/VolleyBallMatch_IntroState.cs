using OstrelVolley.Engine.Coroutines;
using OstrelVolley.Game.Framework;

namespace OstrelVolley.Game.Match;

/// <summary>The players come on; after 4.5 s the first serve follows.</summary>
public class VolleyBallMatch_IntroState : VolleyBallMatchController.VolleyBallMatchControllerAbstractState
{
    public const float introDuration = 4.5f;

    public const string StartMatchSound = "startMatch";

    // Kept and started again by every intro.
    private readonly EndIntro endIntro;

    public VolleyBallMatch_IntroState(VolleyBallMatchController context)
        : base(context) => endIntro = new EndIntro(this);

    public override void Enter()
    {
        MessageSystem.Broadcast(MSMessages.matchIntroStarted);
        Side1Player?.SetIntro();
        Side2Player?.SetIntro();
        context.Context.Sounds?.PlaySoundEffect(StartMatchSound);
        endIntro.Start(introDuration);
    }

    public override void Update()
    {
    }

    public override void Exit() => endIntro.Stop();

    /// <summary>Waits the intro out, then the first serve.</summary>
    private sealed class EndIntro(VolleyBallMatch_IntroState state) : RestartableRoutine
    {
        private readonly WaitForSeconds wait = new(0f);
        private float delay;

        public void Start(float delay)
        {
            this.delay = delay;
            StartOn(state.context);
        }

        protected override object? Step(int index)
        {
            if (index == 0)
            {
                return wait.For(delay);
            }

            state.context.ChangeState(state.ServeState);
            return Finished;
        }
    }
}
