/*
 * Gives a developer typed commands that change touch settings, debug and analytics switches,
 * stored data and the running match. The debug manager calls Initialize as it wakes, which hands
 * this type to the console; from then on the console is what runs the marked methods. The class
 * holds no state of its own: each command looks up the manager it needs at the moment it runs, so
 * one typed before that manager exists has no lasting effect. Curve commands share EditKey and
 * CreateAnimationCurve, and the two match commands share GiveMissingPoints.
 */
using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Curves;
using OstrelVolley.Engine.DebugConsole;
using OstrelVolley.Engine.Logging;
using OstrelVolley.Game.Game;
using OstrelVolley.Game.Match;
using OstrelVolley.Game.Players;

namespace OstrelVolley.Game.Devtools;

/// <summary>
/// The developer console's commands, each registered under its method's name: live tuning of
/// the touch settings (the data manager's record, shared with the touch reader; never stored),
/// stored-data chores, and forcing a match's result. A command whose manager is missing does
/// nothing.
/// </summary>
public static class DebugConsoleCommands
{
    /// <summary>
    /// Logged for a missing match, a side without a player and a match already decided, so the
    /// message alone doesn't tell these apart.
    /// </summary>
    public const string NoOngoingMatch = "No ongoing match";
    public const string IndexOutOfBounds = "Index was out of bounds";

    /// <summary>
    /// Looked up afresh on each use and null without a data manager. Commands write into the record
    /// it returns, which is why a change needs no separate apply step.
    /// </summary>
    private static TouchInputSettings? Touch => DataManager.Instance?.TouchInputSettings;

    /// <summary>Registers the commands with the debug manager's console (once per console).</summary>
    public static void Initialize()
    {
        Log.Info("Initialize DebugConsoleCommands");
        // Console is null when the debug manager has no living overlay. Registration is then
        // skipped and not retried here, so the overlay must be attached before this runs.
        if (DebugManager.Instance?.Console is { } console)
        {
            RegisterCommands(console);
        }
    }

    /// <summary>Registers every command with the console; a second call for the same console adds nothing.</summary>
    public static int RegisterCommands(Engine.DebugConsole.DebugConsole console) => console.RegisterAll(typeof(DebugConsoleCommands));

    /// <summary>Type 2: ease in and out between the points; 1: a straight line; anything else: constant at the start value.</summary>
    public static AnimationCurve CreateAnimationCurve(int type, float timeStart, float valueStart, float timeEnd, float valueEnd) => type switch
    {
        2 => AnimationCurve.EaseInOut(timeStart, valueStart, timeEnd, valueEnd),
        1 => AnimationCurve.Linear(timeStart, valueStart, timeEnd, valueEnd),
        _ => AnimationCurve.Constant(timeStart, timeEnd, valueStart),
    };

    /// <summary>
    /// The method name is what the developer types, so correcting its spelling would change the
    /// command. The number is stored exactly as given, here and in the other limit commands;
    /// keeping each minimum below its maximum is up to whoever types it.
    /// </summary>
    [ConsoleCommand]
    public static void Touch_MinSwipeTresshold(float value)
    {
        if (Touch is { } settings)
        {
            settings.minSwipeTresshold = value;
        }
    }

    [ConsoleCommand]
    public static void Touch_MinSwipeLength(float value)
    {
        if (Touch is { } settings)
        {
            settings.minSwipeLength = value;
        }
    }

    [ConsoleCommand]
    public static void Touch_MaxSwipeLength(float value)
    {
        if (Touch is { } settings)
        {
            settings.maxSwipeLength = value;
        }
    }

    [ConsoleCommand]
    public static void Touch_MinSwipeSpeed(float value)
    {
        if (Touch is { } settings)
        {
            settings.minSwipeSpeed = value;
        }
    }

    [ConsoleCommand]
    public static void Touch_MaxSwipeSpeed(float value)
    {
        if (Touch is { } settings)
        {
            settings.maxSwipeSpeed = value;
        }
    }

    [ConsoleCommand]
    public static void Touch_DashInputDelay(float value)
    {
        if (Touch is { } settings)
        {
            settings.dashInputDelay = value;
        }
    }

    [ConsoleCommand]
    public static void Touch_DashInputWorldMaxTresshold(float value)
    {
        if (Touch is { } settings)
        {
            settings.dashInputWorldMaxTresshold = value;
        }
    }

    /// <summary>
    /// The index counts from zero and matches the key numbers shown by Touch_PrintCurrentSettings,
    /// so print first to find the key to change.
    /// </summary>
    [ConsoleCommand]
    public static void Touch_EditNormalizedSwipeSpeedToDistanceCurve(int index, float time, float value)
    {
        if (Touch is { } settings)
        {
            EditKey(settings.normalizedSwipeSpeedToDistanceCurve, index, time, value);
        }
    }

    /// <summary>
    /// Replaces the whole curve, dropping earlier key edits. For example, arguments 0, 0, 1, 1, 5
    /// give a constant 1 from time 0 to 1, and the end value 5 is ignored.
    /// </summary>
    [ConsoleCommand]
    public static void Touch_CreateNormalizedSwipeSpeedToDistanceCurve(int type, float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (Touch is { } settings)
        {
            settings.normalizedSwipeSpeedToDistanceCurve = CreateAnimationCurve(type, timeStart, valueStart, timeEnd, valueEnd);
        }
    }

    [ConsoleCommand]
    public static void Touch_EditNormalizedSwipeSpeedToSpeedMultiplierCurve(int index, float time, float value)
    {
        if (Touch is { } settings)
        {
            EditKey(settings.normalizedSwipeSpeedToSpeedMultiplierCurve, index, time, value);
        }
    }

    [ConsoleCommand]
    public static void Touch_CreateNormalizedSwipeSpeedToSpeedMultiplierCurve(int type, float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (Touch is { } settings)
        {
            // The settings now point to a new curve object; code that kept a reference to the
            // previous curve goes on reading that one.
            settings.normalizedSwipeSpeedToSpeedMultiplierCurve = CreateAnimationCurve(type, timeStart, valueStart, timeEnd, valueEnd);
        }
    }

    [ConsoleCommand]
    public static void Touch_EditNormalizedSwipeSpeedToHeightAdditionCurve(int index, float time, float value)
    {
        if (Touch is { } settings)
        {
            EditKey(settings.normalizedSwipeSpeedToHeightAdditionCurve, index, time, value);
        }
    }

    [ConsoleCommand]
    public static void Touch_CreateNormalizedSwipeSpeedToHeightAdditionCurve(int type, float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (Touch is { } settings)
        {
            settings.normalizedSwipeSpeedToHeightAdditionCurve = CreateAnimationCurve(type, timeStart, valueStart, timeEnd, valueEnd);
        }
    }

    [ConsoleCommand]
    public static void Touch_PrintCurrentSettings()
    {
        if (Touch is not { } settings)
        {
            return;
        }

        Log.Info("Current touch settings:");
        // A missing layer list prints as an empty one, because string.Join would throw on null.
        Log.Info("Layers to Raycast: " + string.Join(", ", settings.layersToRaycast ?? Array.Empty<string>()));
        Log.Info("Ray distance: " + settings.rayDistance);
        Log.Info("Min swipe tresshold: " + settings.minSwipeTresshold);
        Log.Info("Min swipe length: " + settings.minSwipeLength);
        Log.Info("Max swipe length: " + settings.maxSwipeLength);
        Log.Info("Min swipe speed: " + settings.minSwipeSpeed);
        Log.Info("Max swipe speed: " + settings.maxSwipeSpeed);
        Log.Info("Dash input delay: " + settings.dashInputDelay);
        Log.Info("Dash input world max tresshold: " + settings.dashInputWorldMaxTresshold);
        PrintCurve("Normalized swipe speed to distance curve:", settings.normalizedSwipeSpeedToDistanceCurve);
        PrintCurve("Normalized swipe speed to speed multiplier curve:", settings.normalizedSwipeSpeedToSpeedMultiplierCurve);
        PrintCurve("Normalized swipe speed to height addition curve:", settings.normalizedSwipeSpeedToHeightAdditionCurve);
    }

    /// <summary>
    /// Sets the debug manager's switch, not a touch setting. The manager's Update copies it into
    /// the match diagnostics, so the touch reader sees the change only after that update.
    /// </summary>
    [ConsoleCommand]
    public static void Touch_LogInput(bool value)
    {
        if (DebugManager.Instance is { } manager)
        {
            manager.logTouchInput = value;
        }
    }

    [ConsoleCommand]
    public static void SaveAllData() => DataManager.Instance?.SaveAllData();

    [ConsoleCommand]
    public static void ResetAllData() => DataManager.Instance?.ResetAllData();

    /// <summary>
    /// Empties the preferences store; the records in memory stay until the next start, and the
    /// next save writes them again. The device identifier survives (the data manager keeps it:
    /// the online entry is keyed by it).
    /// </summary>
    [ConsoleCommand]
    public static void DeleteAllData() => DataManager.Instance?.ClearPlayerPrefs();

    /// <summary>
    /// Held by the analytics manager itself, whereas the logging switch below lives on the debug
    /// manager; either can be set without the other.
    /// </summary>
    [ConsoleCommand]
    public static void Analytics_SendEvents(bool value)
    {
        if (AnalyticsManager.Instance is { } analytics)
        {
            analytics.sendEvents = value;
        }
    }

    [ConsoleCommand]
    public static void Analytics_LogEvents(bool value)
    {
        if (DebugManager.Instance is { } manager)
        {
            // No copying step is needed: the analytics manager asks through a delegate that reads
            // this field on each call.
            manager.logAnalyticsEvents = value;
        }
    }

    [ConsoleCommand]
    public static void WinMatch() => GiveMissingPoints(TeamSide.SideCodes.SIDE1);

    /// <summary>
    /// Ends the match by raising the other side's score; the points side one already has stay as
    /// they are.
    /// </summary>
    [ConsoleCommand]
    public static void LoseMatch() => GiveMissingPoints(TeamSide.SideCodes.SIDE2);

    [ConsoleCommand]
    public static void UnlockAllCharacters() => DataManager.Instance?.UnlockAllCharacters();

    [ConsoleCommand]
    public static void UnlockAllLevels() => GameManager.Instance?.UnlockAllLevels();

    /// <summary>
    /// Acts on the player's points kept by the data manager, not on the score of the match being
    /// played.
    /// </summary>
    [ConsoleCommand]
    public static void SetScoreToZero() => DataManager.Instance?.SetPlayerPointsToZero();

    /// <summary>
    /// Gives the side the points it still needs through the controller's score change, which
    /// ends the match. A match already decided counts as none: its result is booked once.
    /// </summary>
    private static void GiveMissingPoints(TeamSide.SideCodes side)
    {
        var manager = MatchManager.Instance;
        // Without a match manager the command ends silently; the message below is only for a
        // manager that has no usable match.
        if (manager is null)
        {
            return;
        }

        var match = manager.CurrentMatch;
        var player = EngineObject.IsAlive(match) ? match!.GetPlayer(side) : null;
        // A non-null player implies a living match, so the order of these two tests is what keeps
        // the IsMatchOver call from running on null.
        if (player is null || match!.IsMatchOver())
        {
            Log.Info(NoOngoingMatch);
            return;
        }

        // The change is a difference, not a new total: with 5 points to win and 3 scored, it adds
        // 2.
        match.ChangeScore(side, match.scoreToWin - player.score);
    }

    /// <summary>
    /// A missing curve gives the same warning as a bad index. With two keys, 0 and 1 are accepted,
    /// while -1 and 2 only log.
    /// </summary>
    private static void EditKey(AnimationCurve? curve, int index, float time, float value)
    {
        var keys = curve?.Keys;
        if (curve is null || keys is null || index < 0 || index >= keys.Length)
        {
            Log.Warning(IndexOutOfBounds);
            return;
        }

        keys[index].time = time;
        keys[index].value = value;
        // Assigning the array back goes through the curve's setter, so the edit doesn't depend on
        // Keys handing out its live array. The keys aren't sorted here, so choose a time between
        // the neighbouring keys.
        curve.Keys = keys;
    }

    private static void PrintCurve(string heading, AnimationCurve? curve)
    {
        // Logged before the null test, so a missing curve still shows up as a heading with no keys
        // under it.
        Log.Info(heading);
        if (curve is null)
        {
            return;
        }

        for (var i = 0; i < curve.Length; i++)
        {
            var key = curve[i];
            Log.Info("Key " + i + ", time: " + key.time + ", value: " + key.value);
        }
    }
}
