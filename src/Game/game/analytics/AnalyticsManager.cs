using System.Runtime.CompilerServices;
using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Logging;
using OstrelVolley.Engine.Timing;
using OstrelVolley.Game.Framework;
using OstrelVolley.Game.Tutorial;

namespace OstrelVolley.Game.Game;

/// <summary>
/// Keeps the local play statistics (sessions, started and booked matches, play time, today's
/// counts) in the data manager's analytics record and reports the game, level and tutorial
/// events, plus a day summary on the tracked days after the first launch, to the analytics service.
/// </summary>
public class AnalyticsManager : MonoSingleton<AnalyticsManager>, ILevelAnalytics, ITutorialAnalytics
{
    public const string dayDataPrefix = "D";
    public const string dayDataSuffix = "_Data";

    public const string GameStartEvent = "GameStart";
    public const string LevelStartEvent = "LevelStart";
    public const string LevelCompleteEvent = "LevelComplete";
    public const string LevelFailEvent = "LevelFail";
    public const string LevelQuitEvent = "LevelQuit";
    public const string TutorialStartEvent = "TutorialStart";
    public const string TutorialStepEvent = "TutorialStep";
    public const string TutorialCompleteEvent = "TutorialComplete";
    public const string TutorialSkipEvent = "TutorialSkip";

    // Parameter names of the standard events on the wire.
    public const string LevelIndexParameter = "level_index";
    public const string TutorialIdParameter = "tutorial_id";
    public const string StepIndexParameter = "step_index";
    public const string CurrentTutorialStepParameter = "current_tutorial_step";

    public const string ObjectName = "AnalyticsManager";

    /// <summary>Whether events go to the service; the local record is kept either way.</summary>
    public bool sendEvents = true;

    /// <summary>Days after the first launch (0 = that day) on which the day summary goes out.</summary>
    public int[] trackedDays = { 0, 1, 2, 3, 7, 14, 30 };

    /// <summary>The level in progress; in memory only, so a level cut off by closing the game is never booked.</summary>
    public AnalyticsMatchData? currentMatchData;

    // Whether currentMatchData is a booked entry already.
    private bool currentMatchBooked;

    private bool reportingLevels;

    private static readonly object[] BoxedCounts = Enumerable.Range(0, 256).Select(static i => (object)i).ToArray();

    // The level and day events' parameters, filled anew for each event: a service reads them during the call only.
    private readonly Dictionary<string, object> levelParameters = new(1);
    private readonly Dictionary<string, object> dayParameters = new(7);
    private readonly Dictionary<int, string> dayEventNames = new();

    // The day summary's play time: one box, its float written anew for each summary (the service reads it during the call only).
    private readonly object playTimeBox = 0f;

    /// <summary>The debug switch that logs every event sent; set by the debug manager when it exists.</summary>
    public static Func<bool>? DebugLogAnalyticsEvents
    {
        get => GameStartServices.Current.DebugLogAnalyticsEvents;
        set => GameStartServices.Current.DebugLogAnalyticsEvents = value;
    }

    /// <summary>Creates the manager, optionally under a parent; <paramref name="configure"/> runs before its creation step.</summary>
    public static AnalyticsManager Initialize(Transform? parent = null, Action<AnalyticsManager>? configure = null)
    {
        using (World.Current.BeginConstruction())
        {
            var go = new GameObject(ObjectName);
            if (parent is not null)
            {
                go.Transform.SetParent(parent, keepWorld: false);
            }

            var manager = go.AddComponent<AnalyticsManager>();
            configure?.Invoke(manager);
            return manager;
        }
    }

    public void TutorialStart(string tutorialID) =>
        Send(TutorialStartEvent, new Dictionary<string, object> { [TutorialIdParameter] = tutorialID ?? string.Empty });

    public void TutorialStep(string tutorialID, int stepIndex) =>
        Send(TutorialStepEvent, new Dictionary<string, object> { [StepIndexParameter] = stepIndex, [TutorialIdParameter] = tutorialID ?? string.Empty });

    public void TutorialCompleted(string tutorialID) =>
        Send(TutorialCompleteEvent, new Dictionary<string, object> { [TutorialIdParameter] = tutorialID ?? string.Empty });

    public void TutorialSkip(string tutorialID, int stepIndex) =>
        Send(TutorialSkipEvent, new Dictionary<string, object> { [TutorialIdParameter] = tutorialID ?? string.Empty, [CurrentTutorialStepParameter] = stepIndex });

    public void LevelStart(int levelIndex)
    {
        var record = DataManager.Instance?.AnalyticsRecord;
        record?.CountMatchStarted();
        record?.MakeRoomForAMatch();
        currentMatchData = new AnalyticsMatchData { level = levelIndex, startTime = Time.UnscaledTime };
        currentMatchBooked = false;
        SendLevelEvent(LevelStartEvent, levelIndex);
    }

    public void LevelComplete(int levelIndex) => LevelEnd(LevelCompleteEvent, levelIndex, AnalyticsMatchData.Results.WIN);

    public void LevelFail(int levelIndex) => LevelEnd(LevelFailEvent, levelIndex, AnalyticsMatchData.Results.LOSE);

    public void LevelQuit(int levelIndex) => LevelEnd(LevelQuitEvent, levelIndex, AnalyticsMatchData.Results.QUIT);

    /// <summary>
    /// The day summary "D&lt;day&gt;_Data" with today's counts, on a tracked day only. Answers
    /// whether one was sent.
    /// </summary>
    public bool SendDayDataEvents()
    {
        var analytics = DataManager.Instance?.AnalyticsData;
        if (analytics is null || trackedDays is null)
        {
            return false;
        }

        var day = analytics.GetDaysSinceFirstLaunch();
        if (Array.IndexOf(trackedDays, day) < 0)
        {
            return false;
        }

        var today = analytics.GetTodaysDayData();
        if (!dayEventNames.TryGetValue(day, out var name))
        {
            name = dayDataPrefix + day + dayDataSuffix;
            dayEventNames.Add(day, name);
        }

        Unsafe.Unbox<float>(playTimeBox) = today.GetTotalPlayTime();
        dayParameters["play_time"] = playTimeBox;
        dayParameters["sessions"] = BoxedCount(today.sessions);
        dayParameters["matches_started"] = BoxedCount(today.matchesStarted);
        dayParameters["matches_quit"] = BoxedCount(today.GetMatchesQuit());
        dayParameters["matches_won"] = BoxedCount(today.GetMatchesWon());
        dayParameters["matches_lost"] = BoxedCount(today.GetMatchesLost());
        dayParameters["matches_completed"] = BoxedCount(today.GetMatchesCompleted());
        Send(name, dayParameters);
        return true;
    }

    protected override void Awake()
    {
        base.Awake();
        TutorialServices.OfWorld.Analytics = this;

        // The game flow reports its levels through this seam. A replacement a tool or a test set
        // on purpose stays in place.
        if (GameServices.LevelAnalytics is NoLevelAnalytics)
        {
            GameServices.LevelAnalytics = this;
            reportingLevels = true;
        }
    }

    protected override void Start() => StartSession();

    protected override void OnDestroy()
    {
        if (reportingLevels && ReferenceEquals(GameServices.LevelAnalytics, this))
        {
            GameServices.LevelAnalytics = null!;
        }

        reportingLevels = false;
        if (ReferenceEquals(TutorialServices.OfWorld.Analytics, this))
        {
            TutorialServices.OfWorld.Analytics = null;
        }

        base.OnDestroy();
    }

    private void StartSession()
    {
        var data = DataManager.Instance;
        if (data is null)
        {
            Log.Warning("AnalyticsManager: no data manager; play statistics are not kept");
        }
        else
        {
            data.AnalyticsRecord.CountSession(Clock.Current.Now);
        }

        if (sendEvents)
        {
            Send(GameStartEvent, null);
            SendDayDataEvents();
        }
    }

    private void LevelEnd(string eventName, int levelIndex, AnalyticsMatchData.Results result)
    {
        BookCurrentMatch(result);
        SendLevelEvent(eventName, levelIndex);
    }

    private void BookCurrentMatch(AnalyticsMatchData.Results result)
    {
        var match = currentMatchData;
        if (match is null)
        {
            return;
        }

        // The match's own record is booked; a later end books a copy, so the booked entry stays as it was.
        if (currentMatchBooked)
        {
            match = new AnalyticsMatchData
            {
                level = match.level,
                startTime = match.startTime,
                endTime = match.endTime,
                side1Score = match.side1Score,
                side2Score = match.side2Score,
                result = match.result,
            };
            currentMatchData = match;
        }

        match.endTime = Time.UnscaledTime;
        match.result = result;

        var controller = MatchManager.Instance?.CurrentMatch;
        if (IsAlive(controller))
        {
            if (IsAlive(controller!.Side1Player))
            {
                match.side1Score = controller.Side1Player!.score;
            }

            if (IsAlive(controller.Side2Player))
            {
                match.side2Score = controller.Side2Player!.score;
            }
        }

        DataManager.Instance?.AnalyticsRecord.BookEntry(match);
        currentMatchBooked = true;
    }

    private void SendLevelEvent(string eventName, int levelIndex)
    {
        if (!sendEvents)
        {
            return;
        }

        levelParameters[LevelIndexParameter] = BoxedCount(levelIndex);
        Send(eventName, levelParameters);
        SendDayDataEvents();
    }

    /// <summary>Counts as objects, the small ones boxed once for the whole run.</summary>
    private static object BoxedCount(int value) => (uint)value < (uint)BoxedCounts.Length ? BoxedCounts[value] : value;

    private void Send(string eventName, IReadOnlyDictionary<string, object>? parameters)
    {
        if (!sendEvents)
        {
            return;
        }

        AnalyticsResult result;
        try
        {
            result = GameServices.Analytics.Send(eventName, parameters);
        }
        catch (Exception e)
        {
            // A platform service that breaks its promise still must not stop the game.
            Log.Warning("Analytics event " + eventName + " failed: " + e.Message);
            result = AnalyticsResult.WriteFailed;
        }

        if (DebugLogAnalyticsEvents?.Invoke() == true)
        {
            Log.Info("Analytics event: " + eventName + ", result: " + result);
        }
    }
}
