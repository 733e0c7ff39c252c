using System.Collections;
using OstrelVolley.Engine.Coroutines;
using OstrelVolley.Game.Framework;

namespace OstrelVolley.Game.Match;

/// <summary>The players come on; after 4.5 s the first serve follows.</summary>
public class VolleyBallMatch_IntroState : VolleyBallMatchController.VolleyBallMatchControllerAbstractState
{
    // One kept wait: each routine yielding it waits by its own deadline.
    private readonly WaitForSeconds wait = new(0f);

    public const float introDuration = 4.5f;

    public const string StartMatchSound = "startMatch";

    public Coroutine? endIntroRoutine;

    public VolleyBallMatch_IntroState(VolleyBallMatchController context)
        : base(context)
    {
    }

    public override void Enter()
    {
        MessageSystem.Broadcast(MSMessages.matchIntroStarted);
        Side1Player?.SetIntro();
        Side2Player?.SetIntro();
        context.Context.Sounds?.PlaySoundEffect(StartMatchSound);
        endIntroRoutine = context.StartCoroutine(EndIntro(introDuration));
    }

    public override void Update()
    {
    }

    public override void Exit() => Stop(endIntroRoutine);

    private IEnumerator EndIntro(float delay)
    {
        yield return wait.For(delay);
        context.ChangeState(ServeState);
    }
}
