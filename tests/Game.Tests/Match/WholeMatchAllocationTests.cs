using OstrelVolley.Game.Tests.Hosting;

namespace OstrelVolley.Game.Tests.Match;

/// <summary>
/// Whole scripted matches on the headless game, measured frame by frame once warm: every frame of
/// the intro, the serves, the rallies, the pauses after the points and the result screen allocates nothing.
/// </summary>
[Collection(QuietProcessCollection.Name)]
public sealed class WholeMatchAllocationTests
{
    private static readonly string[] PlayingStates = ["IntroState", "ServeState", "PlayState", "ScoringState"];

    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(3, 11, 4)]
    [InlineData(5, 5, 21)]
    [InlineData(7, 7, 30)] // more than a minute of play: the replay's recording must have room
    public void NoFrameUntilTheMatchIsDecidedAllocates(int level, int worldSeed, int botSeed)
    {
        var run = MatchAllocations.Measure(level, worldSeed, botSeed);

        Assert.True(run.Ended, run.Report());
        Assert.Contains(run.Frames, f => f.State == "ScoringState");
        Assert.True(run.Frames.Where(f => PlayingStates.Contains(f.State)).All(f => f.Bytes == 0), run.Report());

        // After the deciding point's own frame (where the test host records the level's end), the
        // end poses and the result screen allocate nothing either.
        Assert.True(run.Frames.Where(f => f.State == "EndState").Skip(1).All(f => f.Bytes == 0), run.Report());
    }
}
