/*
 * Tests how a ball accepts or refuses a request to slow down at a later point of its path. An
 * accepted request inserts copies of the chosen point, so the ball stays there for the slowdown
 * time while the rest of the path moves back. The fixture is a field initialiser and therefore
 * exists before the constructor creates the ball; the tests steer the ball through the fixture's
 * data.
 */
using OstrelVolley.Engine.Core;
using OstrelVolley.Game.Match;

namespace OstrelVolley.Game.Tests.Match;

public sealed class BallSlowdownRequestTests : IDisposable
{
    private readonly MatchFixture f = new();
    private readonly Ball ball;

    public BallSlowdownRequestTests()
    {
        ball = new GameObject("RealBall").AddComponent<Ball>();
        ball.trajectory = new BallTrajectoryData();
        for (var i = 0; i < 10; i++)
        {
            // Point i is (0, 10 − i, i), so a point's coordinates reveal its original index after
            // an insertion.
            ball.trajectory.trajectoryPoints.Add(new Vector3(0f, 10f - i, i));
        }
    }

    public void Dispose() => f.Dispose();

    [Fact]
    public void AcceptedRequestRepeatsThePointForTheSlowdownTime()
    {
        f.Data.ballSlowdownDuration = 0.1f;
        ball.trajectoryPointIndex = 2;

        ball.RequestSlowdownBall(4);

        // One copy is added per physics step; a step of 0.02 s, for example, would give 5 copies
        // for 0.1 s.
        var steps = (int)Math.Round(0.1f / Time.FixedDeltaTime, MidpointRounding.ToEven);
        Assert.Equal(Ball.SlowdownStates.REQUESTED, ball.SlowdownState);
        Assert.Equal(4, ball.slowdownStartIndex);
        Assert.Equal(4 + steps, ball.slowdownEndIndex);
        Assert.Equal(10 + steps, ball.trajectory!.trajectoryPoints.Count);
        // The range holds the original point 4 plus its copies, hence steps + 1.
        Assert.All(ball.trajectory.trajectoryPoints.GetRange(4, steps + 1), p => Assert.Equal(new Vector3(0f, 6f, 4f), p));
        // The former point 5 now follows the last copy.
        Assert.Equal(new Vector3(0f, 5f, 5f), ball.trajectory.trajectoryPoints[5 + steps]);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(10, true)]
    [InlineData(5, false)]
    public void RequestBehindTheBallPastThePathOrWhileSwitchedOffChangesNothing(int index, bool allowed)
    {
        // With the ball at index 2, index 1 is already behind it and 10 is one past the last
        // index, 9. Index 5 would be valid, so only the switch refuses it.
        f.Data.slowdownBall = allowed;
        ball.trajectoryPointIndex = 2;

        ball.RequestSlowdownBall(index);

        Assert.Equal(Ball.SlowdownStates.NONE, ball.SlowdownState);
        Assert.Equal(10, ball.trajectory!.trajectoryPoints.Count);
    }

    [Fact]
    public void SecondRequestOnTheSamePathIsIgnored()
    {
        ball.RequestSlowdownBall(3);
        var count = ball.trajectory!.trajectoryPoints.Count;

        // Index 6 is still ahead of the ball, so it is the earlier request that blocks this one.
        ball.RequestSlowdownBall(6);

        Assert.Equal(3, ball.slowdownStartIndex);
        Assert.Equal(count, ball.trajectory.trajectoryPoints.Count);
    }
}
