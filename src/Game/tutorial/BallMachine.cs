using System.Collections;
using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Coroutines;
using OstrelVolley.Game.Match;

namespace OstrelVolley.Game.Tutorial;

/// <summary>
/// Shoots the match's ball from one point at another at a steady rhythm, for practising
/// returns without an opponent.
/// </summary>
public class BallMachine : Component
{
    public BallMachineData ballMachineData = new();

    public Transform? ballSpawnPoint;
    public Transform? ballTargetPoint;

    /// <summary>While false the machine keeps its rhythm but does not shoot.</summary>
    public bool shooting = true;

    /// <summary>Plays the current ball from the spawn point towards the target; nothing without a game.</summary>
    public void Shoot()
    {
        var context = MatchContext.OfWorld;
        if (context.Flow is not { GameIsRunning: true })
        {
            return;
        }

        var ball = context.CurrentBall;
        var tuning = context.Tuning;
        if (!IsAlive(ball) || tuning is null || !IsAlive(ballSpawnPoint) || !IsAlive(ballTargetPoint))
        {
            return;
        }

        var hit = new BallHitData(ballTargetPoint!.Position, 1f, 1f, 0f) { ballStartPosition = ballSpawnPoint!.Position };
        ball!.GameObject.SetActive(true);
        ball.SetNewTrajectory(tuning.GetBallTrajectorySettings(hit, ball.NextFlightSettings));
    }

    protected override void Start() => RunCoroutine(ShootBalls());

    private IEnumerator ShootBalls()
    {
        yield return new WaitForSeconds(ballMachineData.timeBeforeStarting);
        while (true)
        {
            if (shooting)
            {
                Shoot();
            }

            yield return new WaitForSeconds(ballMachineData.shootBallInterval);
        }
    }
}
