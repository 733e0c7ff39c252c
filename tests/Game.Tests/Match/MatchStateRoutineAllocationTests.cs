using OstrelVolley.Game.Match;

namespace OstrelVolley.Game.Tests.Match;

/// <summary>
/// The match states' timed steps (the intro, the match-point banner and serve, the human's
/// forced serve, the scoring pause, the result steps) run at every match and point: once warm,
/// going through them again allocates nothing.
/// </summary>
public sealed class MatchStateRoutineAllocationTests : IDisposable
{
    private readonly MatchFixture f = new();

    public void Dispose() => f.Dispose();

    private VolleyBallMatchController C => f.Controller;

    [Theory]
    [InlineData("intro")]
    [InlineData("human serve at match point")]
    [InlineData("opponent serve at match point")]
    [InlineData("scoring pause")]
    [InlineData("end")]
    public void GoingThroughAStateAgainAllocatesNothing(string phase)
    {
        f.Initialize();
        f.P1.Quiet = true;
        f.P2.Quiet = true;
        long allocated = 0;
        for (var round = 0; round < 3; round++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            Run(phase);
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Assert.Equal(0, allocated);
    }

    private void Run(string phase)
    {
        switch (phase)
        {
            case "intro":
                C.StartMatch();
                f.Host.Seconds(4.6f);
                Assert.Same(C.ServeState, C.CurrentState);
                break;
            case "human serve at match point":
            case "opponent serve at match point":
                f.SetScores(2, 2);
                C.ChangeSendingSide(phase.StartsWith("human", StringComparison.Ordinal) ? TeamSide.SideCodes.SIDE1 : TeamSide.SideCodes.SIDE2);
                C.ChangeState(C.ServeState);

                // Banner, serve, and for the human the whole count-down to the forced serve.
                f.Host.Seconds(15f);
                Assert.Same(C.ServeState, C.CurrentState);
                break;
            case "scoring pause":
                f.SetScores(0, 0);
                C.ChangeState(C.ScoringState);
                f.Host.Seconds(3.2f);
                Assert.Same(C.ServeState, C.CurrentState);
                break;
            default:
                f.SetScores(3, 1);
                C.ChangeState(C.EndState);
                f.Host.Seconds(4.5f);
                Assert.False(f.Ball.GameObject.ActiveSelf);
                break;
        }

        // Ready for the next round, with no routine of the last one left over.
        C.ChangeState(C.PlayState);
    }
}
