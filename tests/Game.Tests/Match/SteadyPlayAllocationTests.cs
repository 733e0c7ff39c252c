using OstrelVolley.Game.Framework;
using OstrelVolley.Game.Game;
using OstrelVolley.Game.Match;
using OstrelVolley.Game.Players;
using OstrelVolley.Game.Tests.Hosting;

namespace OstrelVolley.Game.Tests.Match;

/// <summary>
/// The whole game in steady play: the opponent's ball in flight towards the human side, the
/// computer moving about, the camera and the HUD following, perhaps a finger dragging on the
/// court. Frames like these must not allocate.
/// </summary>
[Collection(QuietProcessCollection.Name)]
public sealed class SteadyPlayAllocationTests
{
    [Theory]
    [InlineData(0.02f, false)]
    [InlineData(1f / 60f, false)]
    [InlineData(1f / 60f, true)]
    public void ARallyFrameAllocatesNothing(float frameTime, bool fingerDragging)
    {
        // A seed whose flight the opponent never reaches inside the wound-back window: a hit makes a new flight, which allocates.
        using var host = new GameHost(GameHost.ReturningPlayer(progress: s => s.unlockedLevelLimit = 8), seed: 7, beforeLoader: () =>
        {
            PlayerObjectTemplates.Register();
            GameDataLoader.LoadAll(GameHost.DataRoot);
            PoolPrefabLoader.Load(GameHost.DataRoot);
        });
        host.Host.FrameTime = frameTime;
        host.StartToMainMenu();

        // The leaderboard's first read runs on a worker and is handled in a frame when it comes
        // back; that is not steady play, so it is let through before anything is measured.
        // Taking an answer in may make a further call; each round waits for the worker itself.
        var leaderboard = LeaderboardsManager.Instance!;
        for (var round = 0; round < 100 && leaderboard.IsBusy; round++)
        {
            Assert.True(SpinWait.SpinUntil(() => leaderboard.AllCallsAnswered, TimeSpan.FromSeconds(30)), "the leaderboard's calls never came back");
            host.Frame();
        }

        Assert.False(leaderboard.IsBusy);

        Assert.True(host.PlayLevel(3));
        var match = (VolleyBallMatchController)host.Match.CurrentMatch!;
        var ball = match.CurrentBall!;
        match.ChangeSendingSide(TeamSide.SideCodes.SIDE2);
        match.ChangeState(match.ServeState);
        Assert.True(host.RunUntil(() => match.CurrentState == match.PlayState && ball.trajectoryPointIndex > 10, 10f));

        var input = host.Host.World.Input;
        var dragUpdates = 0;
        ((HumanPlayer)match.Side1Player!).touchInput!.OnDragUpdate += _ => dragUpdates++;
        var frame = 0;

        // A finger pressed on the human's half and wandering back and forth behind it, so the
        // drag never becomes a shot whatever the camera's framing.
        var camera = match.Level!.matchCamera!.mainCamera!;
        Vector2 Pixel(Vector3 world)
        {
            var p = camera.WorldToScreenPoint(world);
            return new Vector2(p.X, p.Y);
        }

        var pressed = Pixel(new Vector3(0f, 0f, -3f));
        var wanderCentre = Pixel(new Vector3(0f, 0f, -7f));
        var wanderHalfWidth = Pixel(new Vector3(2f, 0f, -7f)).X - wanderCentre.X;
        if (fingerDragging)
        {
            input.PressPointer(pressed);
        }

        void RallyFrame()
        {
            if (fingerDragging)
            {
                // A finger held on the court, wandering: the reader reports a drag every frame.
                input.MovePointer(wanderCentre + new Vector2(wanderHalfWidth * MathF.Sin(frame++ * 0.1f), 0f));
            }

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
        Assert.Equal(fingerDragging, dragUpdates > 0);
        Assert.Empty(Engine.Core.World.Current.UncaughtExceptions);
    }
}
