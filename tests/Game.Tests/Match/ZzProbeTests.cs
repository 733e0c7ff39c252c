/*
 * Plays a batch of scripted matches on each level from 1 to 8 and writes one line of statistics
 * per level to a text file. A level has one host, reused for its matches by going back to the
 * level menu in between. The assertions cover only that matches start, finish and close; the win,
 * point and camera figures are reported, not judged.
 */
using OstrelVolley.Game.Devtools;
using OstrelVolley.Game.Framework;
using OstrelVolley.Game.Game;
using OstrelVolley.Game.Match;
using OstrelVolley.Game.Players;
using OstrelVolley.Game.Tests.Hosting;

namespace OstrelVolley.Game.Tests.Match;

public sealed class ZzProbeTests
{
    private static GameHost Boot(int seed) =>
        new(GameHost.ReturningPlayer(progress: s => s.unlockedLevelLimit = 8), seed, beforeLoader: () =>
        {
            PlayerObjectTemplates.Register();
            GameDataLoader.LoadAll(GameHost.DataRoot);
            PoolPrefabLoader.Load(GameHost.DataRoot);
        });

    [Fact]
    public void Probe()
    {
        // Twenty matches unless the variable says otherwise; it must be a whole number of at least
        // 1, since the report reads the last entry of yaws.
        var matchesPerLevel = int.Parse(Environment.GetEnvironmentVariable("PROBE_MATCHES") ?? "20");
        var lines = new List<string>();
        // Nine slots so that the level number is the index; slot 0 stays empty.
        var wins = new int[9];
        var pointsFor = new int[9];
        var pointsAgainst = new int[9];
        for (var level = 1; level <= 8; level++)
        {
            using var host = Boot(seed: 100 + level);
            host.StartToMainMenu();
            var yaws = new List<float>();
            var camX = 0f;
            for (var i = 0; i < matchesPerLevel; i++)
            {
                Assert.True(host.PlayLevel(level));
                // A different seed for each match, repeatable between runs: level 3, fifth match
                // gives 3004.
                var bot = new ScriptedTouchPlayer(seed: 1000 * level + i);
                (TeamSide.SideCodes, int, int)? result = null;
                MessageSystem.AddListener<TeamSide.SideCodes, int, int>(MSMessages.hudShowResultPanel, (side, s1, s2) => result = (side, s1, s2));
                // A cap of 600 seconds of game time, about 30000 frames at 0.02 s each; a match
                // still undecided then fails the null check below.
                var frames = (int)(600f / host.Host.FrameTime);
                var matchYaw = 0f;
                var match = host.Match.CurrentMatch!;
                for (var f = 0; f < frames && result is null; f++)
                {
                    bot.BeforeFrame(host.Host.Input, host.Match.CurrentMatch);
                    host.Host.Frame();
                    var cam = match.Level?.matchCamera?.mainCamera;
                    if (cam is not null && match.CurrentBall is not null && match is VolleyBallMatchController v && v.CurrentState is VolleyBallMatch_PlayState)
                    {
                        var fw = cam.Transform.Forward;
                        // The angle between the camera's forward and the z axis, without its sign:
                        // forward (1, 0, 1) gives 45 degrees, and so does (-1, 0, 1).
                        var yaw = MathF.Abs(MathF.Atan2(fw.X, fw.Z) * 180f / MathF.PI);
                        matchYaw = MathF.Max(matchYaw, yaw);
                        camX = MathF.Max(camX, MathF.Abs(cam.Transform.Position.X));
                    }
                }

                yaws.Add(matchYaw);
                Assert.NotNull(result);
                wins[level] += result!.Value.Item1 == TeamSide.SideCodes.SIDE1 ? 1 : 0;
                pointsFor[level] += result.Value.Item2;
                pointsAgainst[level] += result.Value.Item3;
                host.Game.OpenMainMenu("level");
                // The old match has to be let go before the next PlayLevel.
                Assert.True(host.RunUntil(() => !host.Match.IsBusy, 5f));
            }

            yaws.Sort();
            // The yaws are sorted by now, so the last is the largest; with 20 matches the median
            // is entry 10, the upper of the middle two.
            lines.Add($"level {level}: wins {wins[level]}/{matchesPerLevel} points {pointsFor[level]}:{pointsAgainst[level]} yaw max {yaws[^1]:F1} median-of-match-max {yaws[yaws.Count / 2]:F1} camera x max {camX:F2}");
        }

        File.WriteAllLines(Environment.GetEnvironmentVariable("PROBE_OUT") ?? "/tmp/i11p/probe.txt", lines);
    }
}
