using BenchmarkDotNet.Attributes;
using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Hosting;
using OstrelVolley.Engine.Physics;
using OstrelVolley.Engine.Resources;
using OstrelVolley.Game.Framework;
using OstrelVolley.Game.Match;

namespace OstrelVolley.Bench;

/// <summary>
/// Cost of building a flight (once per hit or bounce; it allocates the path) and of the ball's
/// physics step in steady flight, which runs every step and must not allocate. A frame of the
/// host is exactly one physics step here.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class BallBenchmarks
{
    private static readonly BallTrajectorySettings Serve = new(10f, 3f, new Vector3(1f, 0.5f, 7f), new Vector3(0f, 1.5f, -8f));

    private HeadlessHost host = null!;
    private Ball bareBall = null!;
    private Ball templateBall = null!;

    [GlobalSetup]
    public void Setup()
    {
        MessageSystem.CleanUp();
        PackagedResources.Clear();
        host = new HeadlessHost(3) { FrameTime = Time.FixedDeltaTime };
        GameLayers.Register();
        MatchTemplates.Register();

        var floor = new GameObject("Floor") { Layer = GameLayers.Court };
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(30f, 1f, 40f);
        MatchTemplates.Net.Instantiate();

        // Level flights over the net, so they never land and every step casts against it.
        bareBall = Launch(new GameObject("BareBall") { Layer = GameLayers.Ball }.AddComponent<Ball>(), -3f);
        bareBall.solidLayers = GameLayers.BallSolidMask;
        templateBall = Launch(MatchTemplates.Ball.Instantiate().GetComponent<Ball>()!, 3f);

        // Warm the trail's ring and the world's lists.
        host.Frames(100);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        World.Reset();
        MessageSystem.CleanUp();
        PackagedResources.Clear();
    }

    [Benchmark]
    public BallTrajectoryData CalculateCompleteArc() => ArcMath.CalculateCompleteArc(Serve, 0.5f);

    /// <summary>One frame of a world whose only behaviour is two flying balls (one bare, one from the template) and a net.</summary>
    [Benchmark]
    public int PhysicsStepInFlight()
    {
        Rewind(bareBall);
        Rewind(templateBall);
        host.Frame();
        return bareBall.trajectoryPointIndex + templateBall.trajectoryPointIndex;
    }

    private static Ball Launch(Ball ball, float x)
    {
        var start = new Vector3(x, 3f, -8f);
        ball.Transform.Position = start;
        ball.SetNewTrajectory(new BallTrajectorySettings(6f, 0f, new Vector3(x, 3f, 8f), start));
        return ball;
    }

    // Back to the start before the path runs out, so the ball never lands or bounces.
    private static void Rewind(Ball ball)
    {
        if (ball.trajectoryPointIndex >= ball.trajectory!.trajectoryPoints.Count - 2)
        {
            ball.trajectoryPointIndex = 0;
        }
    }
}
