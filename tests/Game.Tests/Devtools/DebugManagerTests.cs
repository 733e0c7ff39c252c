/*
 * Covers the manager that holds the debug switches: how it starts, how the console is unlocked and
 * opened, and how the switches reach the ball, the shot log and the data manager. Each test boots
 * the game, changes public fields of the manager or sends simulated input, and usually runs a
 * frame before looking at the outcome. Some state is static, such as the shot logging flag and the
 * unlock gesture, so it can be set before the manager exists or has to be cleared when it goes.
 */
using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Input;
using OstrelVolley.Engine.Logging;
using OstrelVolley.Engine.Resources;
using OstrelVolley.Game.Devtools;
using OstrelVolley.Game.Game;
using OstrelVolley.Game.Match;
using OstrelVolley.Game.Tests.Match;
using OstrelVolley.Game.UI;

namespace OstrelVolley.Game.Tests.Devtools;

public sealed class DebugManagerTests : DevtoolsFixture
{
    private static readonly Vector2 LowerScreen = new(20f, 20f);

    [Fact]
    public void TheLoaderHoldsTheManagerWithItsSwitchesOffAndTheConsoleLockedAndHidden()
    {
        Boot();

        Assert.Equal("Services", Debug.Transform.Parent!.GameObject.Name);
        Assert.False(Debug.logShotData || Debug.logTouchInput || Debug.drawDebugLine || Debug.drawBallTrajectoryPoints || Debug.logAnalyticsEvents || Debug.unlockAllCharacters);
        Assert.False(Debug.debugConsoleUnlocked);
        Assert.False(BallUtility.LogShotData);
        var overlay = Debug.debugConsole!;
        Assert.False(overlay.IsVisible);
        // The overlay must sort above the game's own canvas, or an open console would be hidden
        // behind it.
        Assert.True(overlay.Canvas.SortOrder > Host.Gui.RootCanvas!.SortOrder);

        // The console keeps the log from the start, for when it is opened.
        Assert.Contains(new LogEntry(LogLevel.Info, "Initialize DebugConsoleCommands"), Console.Lines);

        // While locked, neither the console key nor a finger held for three seconds may open the
        // console or log an unlock.
        Host.Host.PressKey(Key.Console);
        Host.Host.Input.PressPointer(LowerScreen);
        Host.Seconds(3f);

        Assert.False(overlay.IsVisible);
        Assert.False(LogSink.Contains(LogLevel.Info, "Debug console unlocked"));
    }

    [Fact]
    public void TheDesignerValuesComeFromTheSettingsAssetAndReachTheDataManagerAndTheUnlockGesture()
    {
        // Registered before the loader runs, because the manager takes its values from the asset
        // while starting. The numbers are picked so that each can be recognised where it ends up.
        Boot(beforeLoader: () => PackagedResources.Register(DebugManager.SettingsResourcePath, new DebugManagerSettings
        {
            logShotData = true,
            unlockAllCharacters = true,
            debugConsoleUnlockSteps = 4,
            debugConsoleUnlockStepResetTime = 0.3f,
            debugConsoleTouchesToOpen = 2,
            debugConsoleOpenDuration = 0.25f,
        }));

        Assert.True(Debug.logShotData);
        Assert.True(BallUtility.LogShotData);
        Assert.Equal(4, DebugConsoleUnlock.debugConsoleUnlockSteps);
        Assert.Equal(0.3f, DebugConsoleUnlock.debugConsoleUnlockStepResetTime);
        Assert.Equal(2, Debug.debugConsoleTouchesToOpen);
        Assert.Equal(0.25f, Debug.debugConsoleOpenDuration);
        // The switch is passed on to the data manager, which then reports each character on the
        // list as owned without an unlock command.
        Assert.All(Host.Data.CharacterList!.charIDList, id => Assert.True(Host.Data.PlayerOwnsItem(id), id));
    }

    [Fact]
    public void TheUnlockGestureUnlocksOnceShowsTheConsoleAndTheConsoleKeyThenTogglesIt()
    {
        Boot();
        var overlay = Debug.debugConsole!;

        DebugConsoleUnlock.UnlockDebugConsole();
        // The gesture has already unlocked the console, so this second call must do nothing; the
        // single log entry below proves it.
        Debug.UnlockDebugConsole();
        Host.Frame();

        Assert.True(Debug.debugConsoleUnlocked);
        Assert.Equal(1, LogSink.Count(LogLevel.Info, "Debug console unlocked"));
        Assert.True(overlay.IsVisible);
        Assert.True(overlay.IsAvailable);

        Host.Host.PressKey(Key.Console);
        Assert.False(overlay.IsVisible);
        Host.Host.PressKey(Key.Console);
        Assert.True(overlay.IsVisible);

        // Typed into the overlay, a command reaches the game.
        Host.Host.Input.TypeText("UnlockAllLevels");
        // A frame passes so that the overlay takes in the typed text before Enter submits it.
        Host.Frame();
        Host.Host.PressKey(Key.Enter);
        Assert.Equal(4, Host.Save.unlockedLevelLimit);
        Assert.Contains(overlay.LineLabels, l => l.Text == "> UnlockAllLevels");
    }

    [Fact]
    public void AGestureUnlockedBeforeTheManagerStartedStillCounts()
    {
        // The gesture is made in the running game, before the manager is created.
        Boot(beforeLoader: DebugConsoleUnlock.UnlockDebugConsole);

        Assert.True(Debug.debugConsoleUnlocked);
        Assert.True(Debug.debugConsole!.IsAvailable);
    }

    [Fact]
    public void OnceUnlockedHoldingTheFingersLongEnoughOpensTheConsoleAndAnyOtherCountStartsOver()
    {
        Boot();
        Debug.debugConsoleTouchesToOpen = 1;
        Debug.debugConsoleOpenDuration = 0.5f;
        var overlay = Debug.debugConsole!;
        Debug.UnlockDebugConsole();
        // Unlocking shows the console, so it is hidden again to start the hold test from a closed
        // one.
        overlay.Hide();

        Host.Host.Input.PressPointer(LowerScreen);
        // Shorter than the 0.5 seconds needed, and letting go sets the timer back to 0.
        Host.Seconds(0.3f);
        Host.Host.Input.ReleasePointer(LowerScreen);
        Host.Frame();
        Assert.Equal(0f, Debug.debugConsoleOpenTime);

        Host.Host.Input.PressPointer(LowerScreen);
        // If the first 0.3 seconds still counted, 0.75 would be reached here and the console would
        // be open. Alone, 0.45 is too short, and 0.1 more takes it to 0.55.
        Host.Seconds(0.45f);
        Assert.False(overlay.IsVisible);
        Host.Seconds(0.1f);
        Assert.True(overlay.IsVisible);
        Assert.Equal(0f, Debug.debugConsoleOpenTime);

        // Held on while shown: the count waits.
        Host.Seconds(1f);
        Assert.Equal(0f, Debug.debugConsoleOpenTime);
        Host.Host.Input.ReleasePointer(LowerScreen);
        Host.Frame();
        Assert.True(overlay.IsVisible);
    }

    [Fact]
    public void TheBallDrawsItsPathAsTheDebugLineOnlyWhileTheLineIsOn()
    {
        Boot();
        var line = Debug.debugLineRenderer!;
        var ball = MatchTemplates.Ball.Instantiate().GetComponent<Ball>()!;
        Host.Frame();
        var flight = new BallTrajectorySettings(8f, 3f, new Vector3(1f, 0.5f, 6f), new Vector3(0f, 1.5f, -6f));

        ball.SetNewTrajectory(flight);
        // With the switch off, a new flight leaves the line without points and disabled.
        Host.Frame();
        Assert.Equal(0, line.PositionCount);
        Assert.False(line.Enabled);

        Debug.drawDebugLine = true;
        // The flight is set again because the line gets its points when a trajectory is set; the
        // earlier one was not drawn.
        var path = ball.SetNewTrajectory(flight)!;
        Host.Frame();
        Assert.True(line.Enabled);
        Assert.True(path.trajectoryPoints.Count > 10);
        Assert.Equal(path.trajectoryPoints, Enumerable.Range(0, line.PositionCount).Select(line.GetPosition));

        // The two end points share x and z and differ only in height. This flight leaves two
        // points at zero, so the previous path does not linger. No frame is needed to see it.
        ball.SetNewTrajectory(new BallTrajectorySettings(10f, 1f, new Vector3(2f, 11f, 1f), new Vector3(2f, 6f, 1f)));
        Assert.Equal(new[] { Vector3.Zero, Vector3.Zero }, Enumerable.Range(0, line.PositionCount).Select(line.GetPosition));

        Debug.drawDebugLine = false;
        Host.Frame();
        Assert.False(line.Enabled);
    }

    [Fact]
    public void ShotLoggingFollowsTheSwitchAndEndsWithTheManager()
    {
        Boot();
        var curves = new BallDistanceCurveData
        {
            ballDistanceToSpeedCurve = Engine.Curves.AnimationCurve.Linear(0f, 10f, 20f, 10f),
            ballDistanceToHeightCurve = Engine.Curves.AnimationCurve.Linear(0f, 2f, 20f, 2f),
        };
        // The distance is 10 and the speed curve is flat at 10, so with a multiplier of 1.5 the
        // logged total is 15.
        void Shot() => BallUtility.CalculateBallTrajectorySettings(Vector3.Zero, new Vector3(0f, 0f, 10f), 1.5f, 1f, 0f, curves);

        Shot();
        Debug.logShotData = true;
        // The frame lets the manager pass its switch on to the static flag that the shot
        // calculation reads.
        Host.Frame();
        Shot();
        Assert.Equal(new[] { "Hit end result Base speed: 10 base character speed multiplier: 1.5 total speed: 15" }, LogSink.Texts(LogLevel.Info).Where(t => t.StartsWith("Hit end result", StringComparison.Ordinal)));

        // The flag and the data manager's hook are static and would outlive the manager, so
        // destroying it has to clear both.
        EngineObject.Destroy(Debug.GameObject);
        Host.Frame();
        Assert.Null(DebugManager.Instance);
        Assert.False(BallUtility.LogShotData);
        Assert.Null(DataManager.DebugUnlockAllCharacters);
    }

    [Fact]
    public void TrajectoryPointsAreDrawnOnTheCurrentBallsPathWhileTheSwitchIsOn()
    {
        Boot();
        Assert.True(Host.PlayLevel(1));
        var ball = Assert.IsType<BallDouble>(Host.Match.CurrentMatch!.CurrentBall);
        ball.AimAt(new Vector3(1f, 0.5f, 4f));
        Host.Frame();
        // No markers are created until the switch is first turned on.
        Assert.Empty(Debug.TrajectoryPointMarkers);

        Debug.drawBallTrajectoryPoints = true;
        Host.Frame();
        // Only active markers count as shown.
        var shown = Debug.TrajectoryPointMarkers.Where(m => m.ActiveSelf).ToList();
        Assert.Equal(ball.Trajectory!.trajectoryPoints, shown.Select(m => m.Transform.Position));
        var sphere = shown[0].GetComponent<Engine.Rendering.ShapeRenderer>()!;
        Assert.Equal(Engine.Rendering.Shape.Sphere, sphere.Shape);
        Assert.Equal(new Vector3(0.1f), sphere.Size);

        // A slow-down grows the same list; the markers follow.
        ball.Trajectory.trajectoryPoints.Add(new Vector3(1f, 0.5f, 5f));
        Host.Frame();
        Assert.Equal(3, Debug.TrajectoryPointMarkers.Count(m => m.ActiveSelf));

        Debug.drawBallTrajectoryPoints = false;
        Host.Frame();
        Assert.DoesNotContain(Debug.TrajectoryPointMarkers, m => m.ActiveSelf);
    }
}
