// Golden runs: whole matches on the headless game, each written as the bus messages with their
// frames, the final score and what was booked, compared line by line with the files beside this one.
// After a deliberate change of match behaviour, record them again (and commit that on its own):
//
//     OSTREL_RECORD_GOLDEN=1 dotnet test tests/Game.Tests --filter "FullyQualifiedName~GoldenRunTests"
using OstrelVolley.Engine.Timing;
using OstrelVolley.Game.Devtools;
using OstrelVolley.Game.Framework;
using OstrelVolley.Game.Game;
using OstrelVolley.Game.Match;
using OstrelVolley.Game.Players;
using OstrelVolley.Game.Tests.Hosting;

namespace OstrelVolley.Game.Tests.Golden;

/// <summary>
/// Play runs one match and returns its lines, and AssertAsRecorded holds them against a stored
/// file. Only the theory can record; the side-by-side test reads the files recorded there.
/// </summary>
public sealed class GoldenRunTests
{
    /// <summary>Generous: a match of three points takes well under a minute of game time.</summary>
    private const float MaxMatchSeconds = 600f;

    /// <summary>Level, world seed, scripted player seed, levels unlocked before the run.</summary>
    public static TheoryData<int, int, int, int> Runs => new()
    {
        { 0, 1, 1, 0 },
        { 1, 2, 7, 1 },
        { 3, 11, 4, 8 },
        { 5, 5, 21, 8 },
        { 8, 8, 33, 8 },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void AWholeMatchPlaysAsRecorded(int level, int worldSeed, int botSeed, int unlocked)
    {
        var actual = Play(level, worldSeed, botSeed, unlocked);
        if (Environment.GetEnvironmentVariable("OSTREL_RECORD_GOLDEN") == "1")
        {
            // Recording returns before any comparison, so with the variable set a case fails only
            // if the run or the writing throws.
            File.WriteAllLines(Path.Combine(Folder, NameOf(level, worldSeed)), actual);
            return;
        }

        AssertAsRecorded(level, worldSeed, actual);
    }

    [Fact]
    public void TwoGamesSideBySideInOneProcessEachPlayAsRecorded()
    {
        // Both entries repeat rows of Runs and have to stay equal to them, since they are compared
        // with the files recorded from those rows.
        var runs = new[] { (Level: 3, WorldSeed: 11, BotSeed: 4, Unlocked: 8), (Level: 8, WorldSeed: 8, BotSeed: 33, Unlocked: 8) };
        var results = new List<string>?[runs.Length];
        var failures = new Exception?[runs.Length];
        // Holds each thread until both have arrived, so that the two games overlap instead of one
        // finishing before the other starts.
        using var start = new Barrier(runs.Length);
        var threads = runs.Select((run, i) => new Thread(() =>
        {
            // An exception escaping a thread would end the whole test process, so it is kept and
            // asserted after the joins. Each thread writes only to its own index, and Join makes
            // those writes visible to the test.
            try
            {
                start.SignalAndWait();
                results[i] = Play(run.Level, run.WorldSeed, run.BotSeed, run.Unlocked);
            }
            catch (Exception e)
            {
                failures[i] = e;
            }
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());

        for (var i = 0; i < runs.Length; i++)
        {
            Assert.Null(failures[i]);
            AssertAsRecorded(runs[i].Level, runs[i].WorldSeed, results[i]!);
        }
    }

    /// <summary>
    /// The scripted player seed and the unlocked levels are not in the name, so two runs that
    /// differ only in those would share one file.
    /// </summary>
    private static string NameOf(int level, int worldSeed) => "level" + level + "-seed" + worldSeed + ".txt";

    private static void AssertAsRecorded(int level, int worldSeed, List<string> actual)
    {
        var name = NameOf(level, worldSeed);
        var path = Path.Combine(Folder, name);
        Assert.True(File.Exists(path), "No golden run " + name + "; record it with OSTREL_RECORD_GOLDEN=1.");
        var expected = File.ReadAllLines(path);
        // Comparing the common part first lets a failure name the first line that differs. The
        // count check afterwards catches a run that is only longer or shorter: with 40 recorded
        // and 38 actual lines, 38 are compared and then the counts fail.
        for (var i = 0; i < Math.Min(expected.Length, actual.Count); i++)
        {
            Assert.True(expected[i] == actual[i], name + " line " + (i + 1) + ": expected \"" + expected[i] + "\" but was \"" + actual[i] + "\"");
        }

        Assert.Equal(expected.Length, actual.Count);
    }

    /// <summary>The folder of the golden files in the source tree, found above the test binaries.</summary>
    private static string Folder => Path.Combine(Path.GetDirectoryName(GameHost.DataRoot)!, "tests", "Game.Tests", "Golden");

    private static List<string> Play(int level, int worldSeed, int botSeed, int unlocked)
    {
        var clock = Clock.Current;
        // Set before the host is built, so that the boot already sees the fixed time and no date
        // of the machine gets into the save.
        Clock.Current = new ManualClock(new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc));
        try
        {
            var store = GameHost.ReturningPlayer("Golden", s => s.unlockedLevelLimit = unlocked);
            using var host = new GameHost(store, worldSeed, beforeLoader: () =>
            {
                PlayerObjectTemplates.Register();
                GameDataLoader.LoadAll(GameHost.DataRoot);
                PoolPrefabLoader.Load(GameHost.DataRoot);
            });
            host.StartToMainMenu();

            // Created once the main menu is up, which puts frame 0 there and keeps the start-up
            // broadcasts out of the transcript.
            var transcript = new BusTranscript();
            var ended = false;
            MessageSystem.Observer = transcript;
            // A run ends with either the result panel or the tutorial's end panel, and whichever
            // comes first stops the loop below.
            MessageSystem.AddListener<TeamSide.SideCodes, int, int>(MSMessages.hudShowResultPanel, (_, _, _) => ended = true);
            MessageSystem.AddListener(MSMessages.tutorialShowEndPanel, () => ended = true);
            var bot = new ScriptedTouchPlayer(botSeed);
            MessageSystem.AddListener<Vector3>(MSMessages.tutorialSetHandTapPosition, bot.TapSoon);
            host.Game.LoadLevel(level);
            // The time limit becomes a number of frames: at 0.02 s a frame, 600 s would be 30000.
            // Reaching it does not throw but shows as "# ended False" in the lines.
            var frames = (int)(MaxMatchSeconds / host.Host.FrameTime);
            for (var i = 0; i < frames && !ended; i++)
            {
                bot.BeforeFrame(host.Host.Input, host.Match.CurrentMatch);
                host.Frame();
            }

            // The rewards count and are booked while the result stays up.
            host.Seconds(3f);
            MessageSystem.Observer = null;

            var match = host.Match.CurrentMatch;
            var lines = new List<string> { "# level " + level + ", world seed " + worldSeed + ", scripted player seed " + botSeed + ", unlocked " + unlocked };
            lines.AddRange(transcript.Lines);
            lines.Add("# ended " + ended);
            // -1 marks a missing match or player and keeps it apart from a real score of 0.
            lines.Add("# score " + (match?.Side1Player?.score ?? -1) + ":" + (match?.Side2Player?.score ?? -1));
            lines.Add("# leaderboard " + string.Join(",", host.Leaderboard.Posted));
            lines.Add("# analytics " + string.Join(",", host.Analytics.Events));
            lines.Add("# save");
            // The save is split into lines without carriage returns because the golden file is
            // read back line by line; an entry with a break inside would come back as two and
            // shift all that follow.
            lines.AddRange(store.GetString(DataManager.saveDataKey).Split('\n').Select(l => l.TrimEnd('\r')));
            return lines;
        }
        finally
        {
            // Runs even when the match throws, so the fixed time does not stay behind. The host is
            // declared inside the try and is therefore disposed before this, still under the fixed
            // clock.
            Clock.Current = clock;
        }
    }
}
