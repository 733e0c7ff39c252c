using OstrelVolley.Game.Framework;
using OstrelVolley.Game.Game;
using OstrelVolley.Game.Match;
using OstrelVolley.Game.Players;
using OstrelVolley.Game.Tests.Hosting;

namespace OstrelVolley.Game.Tests.Match;

/// <summary>
/// The whole game in steady play: the opponent's ball in flight towards the human side, the
/// computer moving about, the camera and the HUD following. Frames like these must not allocate.
/// </summary>
public sealed class SteadyPlayAllocationTests
{
    [Theory]
    [InlineData(TeamSide.SideCodes.SIDE2, 0.02f)]
    [InlineData(TeamSide.SideCodes.SIDE2, 1f / 60f)]
    public void A_rally_frame_allocates_nothing(TeamSide.SideCodes server, float frameTime)
    {
        using var host = new GameHost(GameHost.ReturningPlayer(progress: s => s.unlockedLevelLimit = 8), seed: 5, beforeLoader: () =>
        {
            PlayerObjectTemplates.Register();
            GameDataLoader.LoadAll(GameHost.DataRoot);
            PoolPrefabLoader.Load(GameHost.DataRoot);
        });
        host.Host.FrameTime = frameTime;
        host.StartToMainMenu();
        Assert.True(host.PlayLevel(3));
        var match = (VolleyBallMatchController)host.Match.CurrentMatch!;
        var ball = match.CurrentBall!;
        match.ChangeSendingSide(server);
        match.ChangeState(match.ServeState);
        Assert.True(host.RunUntil(() => match.CurrentState == match.PlayState && ball.trajectoryPointIndex > 10, 10f));

        void RallyFrame()
        {
            // Winds the flight back before it lands, so every frame is one of the same rally.
            if (ball.trajectoryPointIndex >= ball.trajectory!.trajectoryPoints.Count - 5)
            {
                ball.trajectoryPointIndex = 5;
            }

            host.Frame();
        }

        for (var i = 0; i < 500; i++)
        {
            RallyFrame();
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 300; i++)
        {
            RallyFrame();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Empty(Engine.Core.World.Current.UncaughtExceptions);
    }
}
