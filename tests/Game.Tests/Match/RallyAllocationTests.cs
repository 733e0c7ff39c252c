/*
 * Plays whole seeded matches through MatchAllocations.Measure and pairs two records of the same
 * run: the bytes of each frame, and the events seen in it. A callback before each frame notes the
 * frame number and, once the human's touch reader exists, hooks listeners that tag that number in
 * a shared array. After the run only tagged frames outside EndState are checked for bytes.
 */
using OstrelVolley.Engine.Physics;
using OstrelVolley.Game.Framework;
using OstrelVolley.Game.Game;
using OstrelVolley.Game.Match;
using OstrelVolley.Game.Players;
using OstrelVolley.Game.Tests.Hosting;

namespace OstrelVolley.Game.Tests.Match;

/// <summary>
/// Whole scripted matches, warm: every frame in which a serve, a hit, a bounce, a touch of the
/// net, a tap or a swipe happens allocates nothing. The match's end (its last point and the
/// result screen) is left to its own checks.
/// </summary>
[Collection(QuietProcessCollection.Name)]
public sealed class RallyAllocationTests
{
    /// <summary>
    /// Powers of two, so one frame can hold several events: a serve and a swipe together are 1 | 32
    /// = 33.
    /// </summary>
    [Flags]
    private enum Happening
    {
        None = 0,
        Serve = 1,
        Hit = 2,
        Bounce = 4,
        NetTouch = 8,
        Tap = 16,
        Swipe = 32,
    }

    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(3, 11, 4)]
    [InlineData(5, 5, 21)]
    [InlineData(8, 8, 33)]
    public void ServesHitsBouncesTapsAndSwipesAllocateNothing(int level, int worldSeed, int botSeed)
    {
        // Sized up front so that tagging an event allocates nothing itself; an event in a frame
        // numbered 40000 or above would be out of range.
        var seen = new Happening[40000];
        var frame = 0;
        var listening = false;
        var run = MatchAllocations.Measure(level, worldSeed, botSeed, beforeFrame: number =>
        {
            frame = number;
            // The touch reader has to exist before it can be hooked, so this retries each frame
            // until it does; the flag then keeps the listeners from being added twice.
            if (listening || MatchManager.Instance?.CurrentMatch?.Side1Player is not HumanPlayer { touchInput: { } touch })
            {
                return;
            }

            listening = true;
            MessageSystem.AddListener<Ball, AbstractPlayer>(MSMessages.playerServedBall, (_, _) => seen[frame] |= Happening.Serve);
            MessageSystem.AddListener<Ball, AbstractPlayer>(MSMessages.playerHitBall, (_, _) => seen[frame] |= Happening.Hit);
            MessageSystem.AddListener<Ball>(MSMessages.ballFloorCollision, _ => seen[frame] |= Happening.Bounce);
            MessageSystem.AddListener<Ball, BallCollidable, RaycastHit>(MSMessages.ballCollidableCollision, (_, _, _) => seen[frame] |= Happening.NetTouch);
            touch.OnTap += _ => seen[frame] |= Happening.Tap;
            touch.OnDragEnd += _ => seen[frame] |= Happening.Swipe;
        });

        var rally = run.Frames.Where(f => seen[f.Number] != Happening.None && f.State != "EndState").ToList();
        var all = rally.Aggregate(Happening.None, (sum, f) => sum | seen[f.Number]);
        Assert.True(run.Ended, run.Report());
        // Net touches and taps depend on how the rally goes, so they are masked out; the other
        // four must all have occurred (1 | 2 | 4 | 32 = 39), or the byte check below could pass
        // without covering them.
        Assert.Equal(Happening.Serve | Happening.Hit | Happening.Bounce | Happening.Swipe, all & ~(Happening.NetTouch | Happening.Tap));
        var allocating = rally.Where(f => f.Bytes != 0).Select(f => f + " (" + seen[f.Number] + ")").ToList();
        Assert.True(allocating.Count == 0, string.Join("\n", allocating));
    }
}
