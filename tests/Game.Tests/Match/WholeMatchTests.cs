using OstrelVolley.Engine.Logging;
using OstrelVolley.Engine.Mathematics;
using OstrelVolley.Game.Devtools;
using OstrelVolley.Game.Framework;
using OstrelVolley.Game.Game;
using OstrelVolley.Game.Match;
using OstrelVolley.Game.Players;
using OstrelVolley.Game.Tests.Hosting;

namespace OstrelVolley.Game.Tests.Match;

/// <summary>
/// Whole matches on the headless game: the game booted from the shipped data, a level chosen
/// as the level select does, and the human side played by a script through the touch reader
/// against the real computer opponent, until one side has the points to win.
/// </summary>
public sealed class WholeMatchTests
{
    /// <summary>Generous: a match of three points takes well under a minute of game time.</summary>
    private const float MaxMatchSeconds = 600f;

    private static GameHost Boot(int seed) =>
        new(GameHost.ReturningPlayer(progress: s => s.unlockedLevelLimit = 8), seed, beforeLoader: () =>
        {
            // The player templates are named by the data; reading it again resolves them.
            PlayerObjectTemplates.Register();
            GameDataLoader.LoadAll(GameHost.DataRoot);
            PoolPrefabLoader.Load(GameHost.DataRoot);
        });

    /// <summary>Plays until the result panel is asked for; answers the winner and the final scores.</summary>
    private static (TeamSide.SideCodes Winner, int Side1, int Side2)? PlayOut(GameHost host, ScriptedTouchPlayer bot, Action? everyFrame = null)
    {
        (TeamSide.SideCodes, int, int)? result = null;
        MessageSystem.AddListener<TeamSide.SideCodes, int, int>(MSMessages.hudShowResultPanel, (side, s1, s2) => result = (side, s1, s2));
        var frames = (int)(MaxMatchSeconds / host.Host.FrameTime);
        for (var i = 0; i < frames && result is null; i++)
        {
            bot.BeforeFrame(host.Host.Input, host.Match.CurrentMatch);
            host.Host.Frame();
            everyFrame?.Invoke();
        }

        return result;
    }

    private static void RunSideBySide(IEnumerable<int> items, Action<int> body)
    {
        var failures = new System.Collections.Concurrent.ConcurrentQueue<Exception>();
        var threads = items.Select(item => new Thread(() =>
        {
            try
            {
                body(item);
            }
            catch (Exception e)
            {
                failures.Enqueue(e);
            }
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        if (!failures.IsEmpty)
        {
            throw new AggregateException(failures);
        }
    }

    private static string PhaseName(VolleyBallMatchController.VolleyBallMatchControllerAbstractState? state) =>
        state?.GetType().Name.Replace("VolleyBallMatch_", string.Empty).Replace("State", string.Empty) ?? "none";

    [Fact]
    public void TheScriptedTouchPlayerPlaysAWholeMatchAgainstTheComputer()
    {
        using var host = Boot(seed: 11);
        host.StartToMainMenu();
        var bus = new BusRecorder();
        var touchServes = 0;
        var humanHits = 0;
        MessageSystem.AddListener<Ball, AbstractPlayer>(MSMessages.playerServedBall, (_, p) => touchServes += p.side == TeamSide.SideCodes.SIDE1 ? 1 : 0);
        MessageSystem.AddListener<Ball, AbstractPlayer>(MSMessages.playerHitBall, (_, p) => humanHits += p.side == TeamSide.SideCodes.SIDE1 ? 1 : 0);

        Assert.True(host.PlayLevel(3));
        var match = (VolleyBallMatchController)host.Match.CurrentMatch!;
        Assert.IsType<HumanPlayer>(match.Side1Player);
        Assert.Equal("AI_Level3", ((AIPlayer)match.Side2Player!).Settings.identifier);

        var phases = new List<string> { PhaseName(match.CurrentState) };
        var bot = new ScriptedTouchPlayer(seed: 4);
        var camera = match.Level!.matchCamera!.mainCamera!.Transform;
        var largestYaw = 0f;
        var placedNear = 0;
        var placedFar = 0;
        var result = PlayOut(host, bot, () =>
        {
            largestYaw = MathF.Max(largestYaw, MathF.Abs(MathF.Atan2(camera.Forward.X, camera.Forward.Z)) * Mathf.Rad2Deg);
            foreach (var playback in host.Host.World.Audio.GetPlaybacks())
            {
                if (playback.Spatial)
                {
                    _ = playback.Position.Z < 0 ? placedNear++ : placedFar++;
                }
            }

            var phase = PhaseName(match.CurrentState);
            if (phase != phases[^1])
            {
                phases.Add(phase);
            }
        });

        Assert.NotNull(result);
        var (winner, side1, side2) = result!.Value;
        var points = side1 + side2;
        Assert.Equal(match.scoreToWin, Math.Max(side1, side2));
        Assert.True(Math.Min(side1, side2) < match.scoreToWin);
        Assert.Equal(side1 > side2 ? TeamSide.SideCodes.SIDE1 : TeamSide.SideCodes.SIDE2, winner);
        Assert.Equal(side1, match.Side1Player!.score);
        Assert.Equal(side2, match.Side2Player!.score);

        // Intro, then serve and rally for every point, a scoring pause between points, the end.
        var expected = new List<string> { "Intro" };
        for (var point = 0; point < points; point++)
        {
            expected.AddRange(["Serve", "Play", point < points - 1 ? "Scoring" : "End"]);
        }

        Assert.Equal(expected, phases);

        Assert.Equal(MSMessages.matchIntroStarted, bus.Lines[0]);
        Assert.Equal(points, bus.Of("scored").Count());
        Assert.Equal(points, bus.Of("scoringPanel").Count());
        Assert.Equal(points, bus.Of("updateScore").Count());
        Assert.Equal(["resultPanel:" + winner + " " + side1 + ":" + side2], bus.Of("resultPanel"));
        Assert.Equal("updateScore:" + winner + " " + Math.Max(side1, side2), bus.Of("updateScore").Last());
        Assert.Equal(["statusPanel:False"], bus.Of("statusPanel"));

        // Every human serve was a swipe in time: the hand hint of the forced serve never came.
        Assert.Empty(bus.Of("swipe"));
        Assert.Equal(bus.Of("announce:Your serve").Count(), touchServes);
        Assert.True(bot.Swipes >= touchServes + humanHits);
        Assert.True(humanHits > 0);
        Assert.Empty(host.LogSink.Texts(LogLevel.Error));

        // The camera slides with the play but never turns: up the screen is always the other court.
        Assert.True(largestYaw < 0.5f, "camera turned " + largestYaw + " degrees");

        // Hits and bounces are heard where they happen, on both sides of the net.
        Assert.True(placedNear > 0 && placedFar > 0, $"placed sounds: {placedNear} near, {placedFar} far");
    }

    [Fact]
    public void EasierLevelsAreWonMoreOftenThanHarderOnes()
    {
        const int matchesPerLevel = 20;
        var wins = new int[9];

        // One game per level, each in a world of its own, the levels side by side on threads of
        // their own (the thread pool stays free for the workers other tests wait on).
        RunSideBySide(Enumerable.Range(1, 8), level =>
        {
            // Played again and again from the level select as a player would.
            using var host = Boot(seed: 100 + level);
            host.StartToMainMenu();
            for (var i = 0; i < matchesPerLevel; i++)
            {
                Assert.True(host.PlayLevel(level));
                var result = PlayOut(host, new ScriptedTouchPlayer(seed: 1000 * level + i));
                Assert.NotNull(result);
                wins[level] += result!.Value.Winner == TeamSide.SideCodes.SIDE1 ? 1 : 0;
                host.Game.OpenMainMenu("level");
                Assert.True(host.RunUntil(() => !host.Match.IsBusy, 5f));
            }
        });

        var report = string.Join(", ", Enumerable.Range(1, 8).Select(level => "level " + level + ": " + wins[level]));
        Assert.True(wins[1] + wins[2] + wins[3] + wins[4] > wins[5] + wins[6] + wins[7] + wins[8], report);
        Assert.True(wins[1] > wins[8], report);
        Assert.True(wins[8] < matchesPerLevel, report);
    }
}
