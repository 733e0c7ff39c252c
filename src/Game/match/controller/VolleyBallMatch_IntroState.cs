using OstrelVolley.Engine.Coroutines;
using OstrelVolley.Game.Framework;

namespace OstrelVolley.Game.Match;

/// <summary>The players come on; after 4.5 s the first serve follows.</summary>
public class VolleyBallMatch_IntroState : VolleyBallMatchController.VolleyBallMatchControllerAbstractState
{
    public const float introDuration = 4.5f;

    public const string StartMatchSound = "startMatch";

    // Kept and started again by every intro: waits the intro out, then the first serve.
    private readonly DelayedCall endIntro;

    public VolleyBallMatch_IntroState(VolleyBallMatchController context)
        : base(context) => endIntro = new DelayedCall(() => context.ChangeState(ServeState));

    public override void Enter()
    {
        MessageSystem.Broadcast(MSMessages.matchIntroStarted);
        Side1Player?.SetIntro();
        Side2Player?.SetIntro();
        context.Context.Sounds?.PlaySoundEffect(StartMatchSound);
        endIntro.Start(context, introDuration);
    }

    public override void Update()
    {
    }

    public override void Exit() => endIntro.Stop();
}
