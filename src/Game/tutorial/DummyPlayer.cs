using System.Collections;
using OstrelVolley.Engine.Coroutines;
using OstrelVolley.Game.Match;
using OstrelVolley.Game.Players;

namespace OstrelVolley.Game.Tutorial;

/// <summary>
/// The tutorial's opponent: it serves to one point of the human's court a moment after it is
/// asked to, and does nothing else. It never runs, jumps or returns the ball.
/// </summary>
public class DummyPlayer : AbstractPlayer
{
    public float speedMultiplier = 1f;
    public float heightAddition;

    /// <summary>
    /// Where the serve lands, from the world origin: x along this player's right, z along its
    /// forward direction (towards the net and beyond).
    /// </summary>
    public Vector3 courtBallTargetPosition;

    /// <summary>Seconds between being asked to serve and serving.</summary>
    public float serveDelay = 1f;

    private Coroutine? serveRoutine;

    /// <summary>The point the serve is aimed at, in world space.</summary>
    public Vector3 ServeDestination =>
        TeamSide.GetSideForward(side) * courtBallTargetPosition.Z + TeamSide.GetSideRight(side) * courtBallTargetPosition.X;

    public override void SetIntro()
    {
    }

    /// <summary>Serves after <see cref="serveDelay"/>; a serve still waiting is replaced, so one call serves once.</summary>
    public override void SetServe()
    {
        StopCoroutine(serveRoutine);
        serveRoutine = StartCoroutine(DelayedServe(serveDelay));
    }

    public override void SetServeReceiving()
    {
    }

    public override void SetSending()
    {
    }

    public override void SetReceiving()
    {
    }

    public override void Refresh()
    {
    }

    public override void SetWin()
    {
    }

    public override void SetLose()
    {
    }

    public IEnumerator DelayedServe(float delay)
    {
        yield return new WaitForSeconds(delay);
        ServeBall(new BallHitData(ServeDestination, speedMultiplier, 1f, heightAddition), showBallDestination: false);
    }

    protected override void Awake() => type = PlayerType.AI;
}
