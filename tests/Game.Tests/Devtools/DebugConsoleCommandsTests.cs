/*
 * Runs the developer console's commands against a booted game and checks what they change in
 * memory, what they write to the preferences and what they log. Most tests boot the game through
 * the base fixture, send a command line with Run, and compare the log entries it returns along
 * with the state of the managers. Settings, save data and matches are reached through the host, so
 * a test sees the same objects as the commands. The last theory leaves the boot out and registers
 * the commands on a console of its own, to show that they tolerate missing managers.
 */
using OstrelVolley.Engine.Curves;
using OstrelVolley.Engine.Hosting;
using OstrelVolley.Engine.Logging;
using OstrelVolley.Game.Devtools;
using OstrelVolley.Game.Framework;
using OstrelVolley.Game.Game;
using OstrelVolley.Game.Match;
using OstrelVolley.Game.Players;
using OstrelVolley.Game.Tests.Hosting;
using DevConsole = OstrelVolley.Engine.DebugConsole.DebugConsole;

namespace OstrelVolley.Game.Tests.Devtools;

public sealed class DebugConsoleCommandsTests : DevtoolsFixture
{
    /// <summary>
    /// The full list of expected names, spelled as the commands are registered. Adding, removing or
    /// renaming a command fails the start-up test until this list agrees.
    /// </summary>
    private static readonly string[] CommandNames =
    {
        "Touch_MinSwipeTresshold", "Touch_MinSwipeLength", "Touch_MaxSwipeLength", "Touch_MinSwipeSpeed", "Touch_MaxSwipeSpeed",
        "Touch_DashInputDelay", "Touch_DashInputWorldMaxTresshold",
        "Touch_EditNormalizedSwipeSpeedToDistanceCurve", "Touch_CreateNormalizedSwipeSpeedToDistanceCurve",
        "Touch_EditNormalizedSwipeSpeedToSpeedMultiplierCurve", "Touch_CreateNormalizedSwipeSpeedToSpeedMultiplierCurve",
        "Touch_EditNormalizedSwipeSpeedToHeightAdditionCurve", "Touch_CreateNormalizedSwipeSpeedToHeightAdditionCurve",
        "Touch_PrintCurrentSettings", "Touch_LogInput", "SaveAllData", "ResetAllData", "DeleteAllData",
        "Analytics_SendEvents", "Analytics_LogEvents", "WinMatch", "LoseMatch", "UnlockAllCharacters", "UnlockAllLevels", "SetScoreToZero",
    };

    /// <summary>
    /// Looked up through the data manager on each use, so it follows a settings object that has
    /// been replaced by a reload or reset.
    /// </summary>
    private TouchInputSettings Touch => Host.Data.TouchInputSettings;

    [Fact]
    public void StartUpRegistersEveryCommandOnceWithItsTypedParametersAndNoHelpText()
    {
        Boot();

        Assert.Equal(1, LogSink.Count(LogLevel.Info, "Initialize DebugConsoleCommands"));
        // The boot has already registered the commands, so a second registration on the same
        // console adds none and returns 0.
        Assert.Equal(0, DebugConsoleCommands.RegisterCommands(Console));
        // The help and clear commands are left out because they belong to the console itself.
        var registered = Console.Commands.Where(c => c.Name is not (DevConsole.HelpCommand or DevConsole.ClearCommand)).ToList();
        // Compares sequences, not sets: the console has to list its commands sorted by name
        // without regard to case.
        Assert.Equal(CommandNames.OrderBy(n => n, StringComparer.OrdinalIgnoreCase), registered.Select(c => c.Name));
        Assert.All(registered, c => Assert.Null(c.Description));
        // The usage text is the name followed by name:type for each parameter, so these lines pin
        // both the order and the types of the arguments. A command without parameters shows its
        // bare name.
        Assert.Equal("Touch_MinSwipeLength value:float", Console.Find("Touch_MinSwipeLength")!.Usage);
        Assert.Equal("Touch_EditNormalizedSwipeSpeedToDistanceCurve index:int time:float value:float", Console.Find("Touch_EditNormalizedSwipeSpeedToDistanceCurve")!.Usage);
        Assert.Equal(
            "Touch_CreateNormalizedSwipeSpeedToHeightAdditionCurve type:int timeStart:float valueStart:float timeEnd:float valueEnd:float",
            Console.Find("Touch_CreateNormalizedSwipeSpeedToHeightAdditionCurve")!.Usage);
        Assert.Equal("Touch_LogInput value:bool", Console.Find("Touch_LogInput")!.Usage);
        Assert.Equal("WinMatch", Console.Find("WinMatch")!.Usage);
    }

    [Theory]
    [InlineData("Touch_MinSwipeTresshold", nameof(TouchInputSettings.minSwipeTresshold))]
    [InlineData("Touch_MinSwipeLength", nameof(TouchInputSettings.minSwipeLength))]
    [InlineData("Touch_MaxSwipeLength", nameof(TouchInputSettings.maxSwipeLength))]
    [InlineData("Touch_MinSwipeSpeed", nameof(TouchInputSettings.minSwipeSpeed))]
    [InlineData("Touch_MaxSwipeSpeed", nameof(TouchInputSettings.maxSwipeSpeed))]
    [InlineData("Touch_DashInputDelay", nameof(TouchInputSettings.dashInputDelay))]
    [InlineData("Touch_DashInputWorldMaxTresshold", nameof(TouchInputSettings.dashInputWorldMaxTresshold))]
    public void EachTouchValueCommandSetsItsValueOnTheSharedSettingsAndNothingIsStored(string command, string field)
    {
        Boot();
        var stored = Host.Preferences.GetString(DataManager.saveDataKey);
        var member = typeof(TouchInputSettings).GetField(field)!;
        // Taken before the command runs. The floats are boxed copies, so later writes to the
        // settings do not alter this snapshot.
        var before = typeof(TouchInputSettings).GetFields().ToDictionary(f => f.Name, f => f.GetValue(Touch));

        // An empty result means that the command succeeded without logging anything of its own.
        Assert.Empty(Run(command + " 123.25"));

        Assert.Equal(123.25f, member.GetValue(Touch));
        // Only float fields are compared; the curves and the layer list are left out.
        Assert.All(before.Where(p => p.Key != field && p.Value is float), p => Assert.Equal(p.Value, typeof(TouchInputSettings).GetField(p.Key)!.GetValue(Touch)));
        // The change lives in memory only: the save text is the same as before and no touch
        // settings entry has appeared.
        Assert.Equal(stored, Host.Preferences.GetString(DataManager.saveDataKey));
        Assert.False(Host.Preferences.HasKey(DataManager.touchInputSettingsKey));

        // Reloading the settings brings the designer's value back.
        Host.Data.ResetSettings();
        Assert.NotEqual(123.25f, member.GetValue(Host.Data.TouchInputSettings));
    }

    [Theory]
    [InlineData("Distance")]
    [InlineData("SpeedMultiplier")]
    [InlineData("HeightAddition")]
    public void EditingAKeyReplacesItsTimeAndValueKeepingItsTangentsAndAWrongIndexChangesNothing(string curveName)
    {
        Boot();
        // The tangents differ from one another and from zero, so an edit that reset or swapped
        // them would show up in the comparison.
        var curve = new AnimationCurve(new Keyframe(0f, 1f, 0.5f, 0.75f), new Keyframe(1f, 2f, -1f, -2f));
        SetCurve(curveName, curve);
        var command = "Touch_EditNormalizedSwipeSpeedTo" + curveName + "Curve";

        Assert.Empty(Run(command + " 1 0.8 5"));
        Assert.Equal(new[] { new Keyframe(0f, 1f, 0.5f, 0.75f), new Keyframe(0.8f, 5f, -1f, -2f) }, curve.Keys);
        // The key is changed inside the existing curve, so code already holding that curve sees
        // the edit.
        Assert.Same(curve, GetCurve(curveName));

        // With two keys the valid indices are 0 and 1, so 2 is the first one past the end and -1
        // the last one before the start. Both give a warning and leave the keys alone.
        foreach (var index in new[] { 2, -1 })
        {
            Assert.Equal(new[] { new LogEntry(LogLevel.Warning, "Index was out of bounds") }, Run(command + " " + index + " 0.5 9"));
        }

        Assert.Equal(new[] { new Keyframe(0f, 1f, 0.5f, 0.75f), new Keyframe(0.8f, 5f, -1f, -2f) }, curve.Keys);
    }

    [Fact]
    public void EditingAKeyThatMovesPastAnotherKeepsTheKeysInTimeOrder()
    {
        Boot();
        var curve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        Touch.normalizedSwipeSpeedToDistanceCurve = curve;

        // Moves key 0 from time 0 to time 2, beyond the key at time 1. The keys must be sorted
        // again, giving times 1 and 2, with the edited value 7 now at the end.
        Run("Touch_EditNormalizedSwipeSpeedToDistanceCurve 0 2 7");

        Assert.Equal(new[] { 1f, 2f }, curve.Keys.Select(k => k.time));
        Assert.Equal(7f, curve.Evaluate(2f));
    }

    [Theory]
    // type, start, end, expected values at t = 0, 0.25, 0.5, 1
    [InlineData("HeightAddition", "0 0 0.5 1 2", 0.5f, 0.5f, 0.5f, 0.5f)]
    [InlineData("Distance", "1 0 0.5 1 2", 0.5f, 0.875f, 1.25f, 2f)]
    [InlineData("SpeedMultiplier", "2 0 0.5 1 2", 0.5f, 0.734375f, 1.25f, 2f)]
    [InlineData("Distance", "7 0 3 1 9", 3f, 3f, 3f, 3f)]
    public void CreatingACurveReplacesItByTheShapeOfItsType(string curveName, string arguments, float at0, float atQuarter, float atHalf, float at1)
    {
        Boot();
        // Keeps references to the two curves that the command must leave alone, so that the last
        // check can tell a replaced curve from an untouched one.
        var others = new[] { "Distance", "SpeedMultiplier", "HeightAddition" }.Where(n => n != curveName).ToDictionary(n => n, GetCurve);

        Assert.Empty(Run("Touch_CreateNormalizedSwipeSpeedTo" + curveName + "Curve " + arguments));

        var curve = GetCurve(curveName)!;
        // Flat curves also get two keys, one at each of the given times.
        Assert.Equal(2, curve.Length);
        Assert.Equal(new[] { 0f, 1f }, curve.Keys.Select(k => k.time));
        Assert.Equal(at0, curve.Evaluate(0f), 4);
        Assert.Equal(atQuarter, curve.Evaluate(0.25f), 4);
        Assert.Equal(atHalf, curve.Evaluate(0.5f), 4);
        Assert.Equal(at1, curve.Evaluate(1f), 4);
        Assert.All(others, p => Assert.Same(p.Value, GetCurve(p.Key)));
    }

    [Fact]
    public void PrintingListsEverySettingAndEveryKeyInOrder()
    {
        Boot();
        Touch.layersToRaycast = new[] { "Court", "Scenery" };
        Touch.rayDistance = 100f;
        Touch.minSwipeTresshold = 30f;
        Touch.minSwipeLength = 120f;
        Touch.maxSwipeLength = 650.5f;
        Touch.minSwipeSpeed = 300f;
        Touch.maxSwipeSpeed = 3000f;
        Touch.dashInputDelay = 0.4f;
        Touch.dashInputWorldMaxTresshold = 2f;
        Touch.normalizedSwipeSpeedToDistanceCurve = AnimationCurve.Linear(0f, 4f, 1f, 16f);
        // The three curves cover different cases: two keys, a single key added further down, and
        // no curve at all.
        Touch.normalizedSwipeSpeedToSpeedMultiplierCurve = new AnimationCurve();
        // A missing curve still prints its heading, with no key lines after it, and the command
        // does not fail.
        Touch.normalizedSwipeSpeedToHeightAdditionCurve = null;
        Touch.normalizedSwipeSpeedToSpeedMultiplierCurve.AddKey(0.25f, 0.8f);

        var lines = Run("Touch_PrintCurrentSettings");

        Assert.All(lines, l => Assert.Equal(LogLevel.Info, l.Level));
        Assert.Equal(
            new[]
            {
                "Current touch settings:",
                "Layers to Raycast: Court, Scenery",
                "Ray distance: 100",
                "Min swipe tresshold: 30",
                "Min swipe length: 120",
                "Max swipe length: 650.5",
                "Min swipe speed: 300",
                "Max swipe speed: 3000",
                "Dash input delay: 0.4",
                "Dash input world max tresshold: 2",
                "Normalized swipe speed to distance curve:",
                "Key 0, time: 0, value: 4",
                "Key 1, time: 1, value: 16",
                "Normalized swipe speed to speed multiplier curve:",
                "Key 0, time: 0.25, value: 0.8",
                "Normalized swipe speed to height addition curve:",
            },
            lines.Select(l => l.Text));
    }

    [Fact]
    public void TheLoggingSwitchesAndAnalyticsSendingFollowTheirCommands()
    {
        Boot();
        var analytics = AnalyticsManager.Instance!;
        // Looks through the whole log since it was last cleared, so the log must be cleared before
        // checking that an event is absent.
        bool EventLogged() => LogSink.Texts(LogLevel.Info).Any(t => t.StartsWith("Analytics event: TutorialStart, result: ", StringComparison.Ordinal));

        analytics.TutorialStart("t1");
        Assert.False(EventLogged());

        Run("Touch_LogInput true");
        // The switches take several spellings of a boolean: "on" here, "0" further down, and true
        // or false elsewhere.
        Run("Analytics_LogEvents on");
        Assert.True(Debug.logTouchInput);
        Assert.True(Debug.logAnalyticsEvents);
        analytics.TutorialStart("t1");
        Assert.True(EventLogged());

        LogSink.Clear();
        // Log switching is still on at this point. Turning sending off is enough to keep the event
        // out of the log.
        Run("Analytics_SendEvents false");
        Assert.False(analytics.sendEvents);
        analytics.TutorialStart("t1");
        Assert.False(EventLogged());

        Run("Touch_LogInput false");
        Run("Analytics_LogEvents 0");
        Run("Analytics_SendEvents true");
        Assert.False(Debug.logTouchInput);
        Assert.False(Debug.logAnalyticsEvents);
        Assert.True(analytics.sendEvents);
    }

    [Theory]
    [InlineData("WinMatch", TeamSide.SideCodes.SIDE1, 7, 1)]
    [InlineData("LoseMatch", TeamSide.SideCodes.SIDE2, 3, 7)]
    public void ForcingAResultAddsTheMissingPointsAndTheMatchEndsAndIsBookedOnce(string command, TeamSide.SideCodes winner, int side1After, int side2After)
    {
        // Level 2 has to be unlocked in the save first, so that PlayLevel accepts it.
        Boot(GameHost.ReturningPlayer(progress: s => s.unlockedLevelLimit = 2));
        Host.Data.rewardLose = 1;
        Assert.True(Host.PlayLevel(2));
        var match = Host.Match.CurrentMatch!;
        // Fixes the distance to victory: with 3 and 1 points out of 7, side 1 lacks 4 and side 2
        // lacks 6.
        match.scoreToWin = 7;
        match.Side1Player!.score = 3;
        match.Side2Player!.score = 1;
        var scored = new List<int>();
        var completed = new List<TeamSide.SideCodes>();
        MessageSystem.AddListener<AbstractPlayer, int>(MSMessages.playerScored, (_, score) => scored.Add(score));
        Host.Match.MatchCompleted += completed.Add;

        Assert.Empty(Run(command));

        // One message with the final score, 7, shows that the missing points are added in a single
        // step and not one by one. The loser's score stays as it was.
        Assert.Equal(new[] { winner == TeamSide.SideCodes.SIDE1 ? side1After : side2After }, scored);
        Assert.Equal(side1After, match.Side1Player.score);
        Assert.Equal(side2After, match.Side2Player.score);
        Assert.Equal(new[] { winner }, completed);
        Assert.Same(match.GetPlayer(winner), match.GetWinningPlayer());
        var controller = Assert.IsType<VolleyBallMatchController>(match);
        // The match reaches its end state within the command itself; no frame is run in between.
        Assert.Same(controller.EndState, controller.CurrentState);
        var booked = winner == TeamSide.SideCodes.SIDE1 ? "LevelComplete 2" : "LevelFail 2";
        // Forcing a result goes through the normal booking: the level start is followed by exactly
        // one completion or failure.
        Assert.Equal(new[] { "LevelStart 2", booked }, Host.Analytics.Events);
        // Remembered after the first result, so that the repeated commands can be shown to leave
        // the saved score alone.
        var score = Host.Save.score;

        // The match is decided: another forced result would book it twice.
        Assert.Equal(new[] { new LogEntry(LogLevel.Info, "No ongoing match") }, Run("WinMatch"));
        Assert.Equal(new[] { new LogEntry(LogLevel.Info, "No ongoing match") }, Run("LoseMatch"));
        Assert.Equal(new[] { winner }, completed);
        Assert.Equal(score, Host.Save.score);
        Assert.Equal(2, Host.Analytics.Events.Count);
    }

    [Fact]
    public void WithoutAMatchForcingAResultOnlySaysSo()
    {
        Boot();

        // Booting alone starts no match, so both commands log a message and the score stays 0.
        Assert.Equal(new[] { new LogEntry(LogLevel.Info, "No ongoing match") }, Run("WinMatch"));
        Assert.Equal(new[] { new LogEntry(LogLevel.Info, "No ongoing match") }, Run("LoseMatch"));
        Assert.Equal(0, Host.Save.score);
    }

    [Fact]
    public void UnlockingOpensEveryLevelAndEveryCharacterAndStoresThem()
    {
        Boot();
        var roster = Host.Data.CharacterList!.charIDList;
        // Guards the checks below, which would pass without testing anything if the roster were
        // empty.
        Assert.NotEmpty(roster);

        Run("UnlockAllLevels");
        Run("UnlockAllCharacters");

        Assert.Equal(4, Host.Save.unlockedLevelLimit);
        Assert.All(roster, id => Assert.True(Host.Data.PlayerOwnsItem(id), id));
        // Neither command is followed by SaveAllData, so the stored text shows that they write the
        // save themselves.
        var stored = Host.Preferences.GetString(DataManager.saveDataKey);
        Assert.Contains("<unlockedLevelLimit>4</unlockedLevelLimit>", stored);
        Assert.All(roster, id => Assert.Contains("<ID>" + id + "</ID>", stored));
    }

    [Fact]
    public void SettingTheScoreToZeroStoresItAndAsksForTheOnlineEntryToGo()
    {
        Boot(GameHost.ReturningPlayer(progress: s => s.score = 42));
        var deletions = 0;
        void Deleted() => deletions++;
        // The event is static and outlives this test's host, so the handler is removed in the
        // finally block even when the command throws.
        DataManager.SetScoreToZero += Deleted;
        try
        {
            Run("SetScoreToZero");
        }
        finally
        {
            DataManager.SetScoreToZero -= Deleted;
        }

        Assert.Equal(0, Host.Save.score);
        Assert.Contains("<score>0</score>", Host.Preferences.GetString(DataManager.saveDataKey));
        // One signal per command: the score is reset and saved locally, and listeners are told
        // once.
        Assert.Equal(1, deletions);
    }

    [Fact]
    public void DeletingEmptiesTheStoreKeepsTheRecordsInMemoryAndTheNextSaveWritesThemAgain()
    {
        Boot(GameHost.ReturningPlayer(progress: s => s.Coins = 25f));
        var deviceId = Host.Data.DeviceUniqueID;

        Run("DeleteAllData");

        // Deleting clears the stored entries but not the loaded records, so coins and user name
        // are still there in memory.
        Assert.False(Host.Preferences.HasKey(DataManager.saveDataKey));
        Assert.False(Host.Preferences.HasKey(DataManager.ballSettingsKey));
        Assert.Equal(25f, Host.Save.Coins);
        Assert.Equal("Returning", Host.Save.userName);
        // The device id is still stored under its key with the same value after the deletion, so
        // the player keeps the same identity.
        Assert.Equal(deviceId, Host.Preferences.GetString(DataManager.deviceUniqueIdKey));

        // Saving writes the records from memory, which undoes the deletion. To get fresh data for
        // good, ResetAllData is the command that replaces the records too.
        Run("SaveAllData");

        Assert.Contains("<userName>Returning</userName>", Host.Preferences.GetString(DataManager.saveDataKey));
        Assert.True(Host.Preferences.HasKey(DataManager.ballSettingsKey));
        Assert.True(Host.Preferences.HasKey(DataManager.analyticsDataKey));
    }

    [Fact]
    public void ResettingPutsTheRecordsBackToTheirDefaultsAndStoresThem()
    {
        Boot(GameHost.ReturningPlayer(progress: s =>
        {
            s.Coins = 25f;
            s.unlockedLevelLimit = 3;
        }));
        // Changed in memory only, to show that a reset also restores the settings and not just the
        // player's progress.
        Touch.minSwipeLength = 1f;

        Run("ResetAllData");

        Assert.Equal(0f, Host.Save.Coins);
        Assert.Equal(0, Host.Save.unlockedLevelLimit);
        Assert.NotEqual(1f, Host.Data.TouchInputSettings.minSwipeLength);
        // The reset saves at once: the stored text no longer has the old user name, with no
        // separate save command.
        Assert.DoesNotContain("<userName>Returning</userName>", Host.Preferences.GetString(DataManager.saveDataKey));
    }

    [Theory]
    [InlineData("Touch_MinSwipeLength 5")]
    [InlineData("Touch_EditNormalizedSwipeSpeedToDistanceCurve 9 1 1")]
    [InlineData("Touch_CreateNormalizedSwipeSpeedToDistanceCurve 1 0 0 1 1")]
    [InlineData("Touch_PrintCurrentSettings")]
    [InlineData("Touch_LogInput true")]
    [InlineData("SaveAllData")]
    [InlineData("ResetAllData")]
    [InlineData("DeleteAllData")]
    [InlineData("Analytics_SendEvents true")]
    [InlineData("Analytics_LogEvents true")]
    [InlineData("WinMatch")]
    [InlineData("LoseMatch")]
    [InlineData("UnlockAllCharacters")]
    [InlineData("UnlockAllLevels")]
    [InlineData("SetScoreToZero")]
    public void WithoutTheManagersACommandDoesNothing(string line)
    {
        // The host is discarded because only the effect of building it is wanted; no game is
        // booted on it, so the managers are missing.
        _ = new HeadlessHost();
        var sink = new CapturingLogSink();
        // Log sinks are global. The finally block puts a console sink back so that later tests do
        // not write into this one's list.
        Log.SetSinks(sink);
        var console = new DevConsole();
        try
        {
            DebugConsoleCommands.RegisterCommands(console);

            // True means that the line was recognised and its arguments parsed. The echo is the
            // only entry, so even the "No ongoing match" and index warnings stay silent without
            // managers.
            Assert.True(console.Execute(line));
            Assert.Equal(new[] { "> " + line }, sink.Entries.Select(e => e.Text));
        }
        finally
        {
            Log.SetSinks(new ConsoleLogSink());
        }
    }

    /// <summary>
    /// Maps the middle part of a curve command's name to its field. Other names fall through to the
    /// height curve, so a misspelt name is not reported.
    /// </summary>
    private AnimationCurve? GetCurve(string name) => name switch
    {
        "Distance" => Touch.normalizedSwipeSpeedToDistanceCurve,
        "SpeedMultiplier" => Touch.normalizedSwipeSpeedToSpeedMultiplierCurve,
        _ => Touch.normalizedSwipeSpeedToHeightAdditionCurve,
    };

    /// <summary>
    /// Counterpart of GetCurve, with the same fallback. It stores the given instance, which lets a
    /// test check that an edit kept it.
    /// </summary>
    private void SetCurve(string name, AnimationCurve curve)
    {
        switch (name)
        {
            case "Distance":
                Touch.normalizedSwipeSpeedToDistanceCurve = curve;
                break;
            case "SpeedMultiplier":
                Touch.normalizedSwipeSpeedToSpeedMultiplierCurve = curve;
                break;
            default:
                Touch.normalizedSwipeSpeedToHeightAdditionCurve = curve;
                break;
        }
    }
}
