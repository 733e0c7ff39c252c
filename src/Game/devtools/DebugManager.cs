using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.DebugConsole;
using OstrelVolley.Engine.Input;
using OstrelVolley.Engine.Logging;
using OstrelVolley.Engine.Mathematics;
using OstrelVolley.Engine.Rendering;
using OstrelVolley.Engine.Resources;
using OstrelVolley.Game.Framework;
using OstrelVolley.Game.Game;
using OstrelVolley.Game.Match;
using OstrelVolley.Game.UI;

namespace OstrelVolley.Game.Devtools;

/// <summary>
/// The developer switches the rest of the game reads (shot, touch and analytics logging, the
/// ball's debug line and trajectory points, unlocking every character), the debug line itself,
/// and the hidden console: locked in every run until the settings panel's gesture unlocks it,
/// then opened by holding the configured number of fingers on the screen, or by the console key.
/// </summary>
public class DebugManager : MonoSingleton<DebugManager>
{
    public const string ObjectName = "DebugManager";
    public const string SettingsResourcePath = GameDataLoader.SettingsFolder + "/DebugManagerSettings";
    public const int DefaultUnlockSteps = 7;
    public const float DefaultUnlockStepResetTime = 0.6f;
    public const int DefaultTouchesToOpen = 3;
    public const float DefaultOpenDuration = 1.5f;
    public const float DebugLineWidth = 0.04f;

    /// <summary>The trajectory points are drawn as spheres of this radius.</summary>
    public const float TrajectoryPointRadius = 0.05f;

    public LineRenderer? debugLineRenderer;
    public bool logShotData;
    public bool logTouchInput;

    private MatchDiagnostics? diagnostics;
    public bool drawDebugLine;
    public bool drawBallTrajectoryPoints;
    public bool logAnalyticsEvents;
    public bool unlockAllCharacters;
    public DebugConsoleOverlay? debugConsole;
    public bool debugConsoleUnlocked;
    public int debugConsoleUnlockSteps = DefaultUnlockSteps;
    public float debugConsoleUnlockStepResetTime = DefaultUnlockStepResetTime;
    public int debugConsoleTouchesToOpen = DefaultTouchesToOpen;
    public float debugConsoleOpenDuration = DefaultOpenDuration;
    public float debugConsoleOpenTime;

    // The trajectory-point spheres, made as needed and kept for the next path.
    private readonly List<GameObject> trajectoryPoints = new();
    private Transform? trajectoryPointsRoot;
    private List<Vector3>? drawnPoints;
    private int drawnPointCount = -1;
    private bool listeningForUnlock;

    /// <summary>The console's commands and record, or none without the overlay.</summary>
    public Engine.DebugConsole.DebugConsole? Console => IsAlive(debugConsole) ? debugConsole!.Console : null;

    /// <summary>The spheres drawn for the current ball's path while <see cref="drawBallTrajectoryPoints"/> is on.</summary>
    public IReadOnlyList<GameObject> TrajectoryPointMarkers => trajectoryPoints;

    /// <summary>
    /// Creates the manager under <paramref name="parent"/> with its debug line, and the console
    /// overlay on a canvas of its own above the game's, kept across scene loads.
    /// </summary>
    public static DebugManager Initialize(Transform? parent = null)
    {
        using (World.Current.BeginConstruction())
        {
            var go = new GameObject(ObjectName);
            if (parent is not null)
            {
                go.Transform.SetParent(parent, keepWorld: false);
            }

            var line = new GameObject("DebugLine");
            line.Transform.SetParent(go.Transform, keepWorld: false);
            var renderer = line.AddComponent<LineRenderer>();
            renderer.Width = DebugLineWidth;
            renderer.Color = Color.Red;
            renderer.Enabled = false;

            var points = new GameObject("TrajectoryPoints");
            points.Transform.SetParent(go.Transform, keepWorld: false);

            var overlay = DebugConsoleOverlay.Create(new Engine.DebugConsole.DebugConsole(), GUIWindowTemplates.ReferenceResolution);
            overlay.GameObject.AddComponent<KeepAcrossScenes>();

            var manager = go.AddComponent<DebugManager>();
            manager.debugLineRenderer = renderer;
            manager.debugConsole = overlay;
            manager.trajectoryPointsRoot = points.Transform;
            return manager;
        }
    }

    /// <summary>Shows the path as the debug line while <see cref="drawDebugLine"/> is on.</summary>
    public void UpdateDebugLineRenderer(IReadOnlyList<Vector3>? linePoints)
    {
        if (!drawDebugLine || !IsAlive(debugLineRenderer) || linePoints is null)
        {
            return;
        }

        debugLineRenderer!.SetPositions(linePoints);
    }

    /// <summary>Collapses the debug line to two points at the origin.</summary>
    public void ClearLineRenderer()
    {
        if (!IsAlive(debugLineRenderer))
        {
            return;
        }

        debugLineRenderer!.PositionCount = 2;
        debugLineRenderer.SetPosition(0, Vector3.Zero);
        debugLineRenderer.SetPosition(1, Vector3.Zero);
    }

    /// <summary>
    /// Makes the console available for the rest of the run (it is never stored) and shows it,
    /// so the developer sees the gesture worked.
    /// </summary>
    public void UnlockDebugConsole()
    {
        if (debugConsoleUnlocked)
        {
            return;
        }

        debugConsoleUnlocked = true;
        Log.Info("Debug console unlocked");
        if (IsAlive(debugConsole))
        {
            debugConsole!.IsAvailable = true;
            debugConsole.Show();
        }
    }

    protected override void Awake()
    {
        base.Awake();
        ApplySettings(PackagedResources.Load<DebugManagerSettings>(SettingsResourcePath));

        // The settings panel counts the unlock gesture with these values.
        DebugConsoleUnlock.debugConsoleUnlockSteps = debugConsoleUnlockSteps;
        DebugConsoleUnlock.debugConsoleUnlockStepResetTime = debugConsoleUnlockStepResetTime;

        // Read by the data manager before the first frame, and by the analytics manager per event.
        DataManager.DebugUnlockAllCharacters = UnlockAllCharactersSwitch;
        AnalyticsManager.DebugLogAnalyticsEvents = LogAnalyticsEventsSwitch;
        BallUtility.LogShotData = logShotData;

        // Play reports its flight paths here and reads the touch-logging switch kept here; it never calls the tools.
        diagnostics = MatchContext.OfWorld.Diagnostics;
        diagnostics.TrajectoryShown += UpdateDebugLineRenderer;
        diagnostics.TrajectoryCleared += ClearLineRenderer;
        diagnostics.LogsTouchInput = logTouchInput;

        DebugConsoleCommands.Initialize();
    }

    protected override void OnEnable()
    {
        if (!listeningForUnlock)
        {
            DebugConsoleUnlock.Unlocked += UnlockDebugConsole;
            listeningForUnlock = true;
        }

        if (DebugConsoleUnlock.IsUnlocked)
        {
            UnlockDebugConsole();
        }
    }

    protected override void OnDisable() => StopListeningForUnlock();

    protected override void Update()
    {
        // The switches may be flipped at run time; the shot computation and the touch reader read their copies.
        BallUtility.LogShotData = logShotData;
        if (diagnostics is not null)
        {
            diagnostics.LogsTouchInput = logTouchInput;
        }
        if (IsAlive(debugLineRenderer))
        {
            debugLineRenderer!.Enabled = drawDebugLine;
        }

        UpdateConsoleOpening();
    }

    protected override void LateUpdate() => UpdateTrajectoryPoints();

    protected override void OnDestroy()
    {
        StopListeningForUnlock();
        if (Instance == this)
        {
            BallUtility.LogShotData = false;
            if (diagnostics is not null)
            {
                diagnostics.TrajectoryShown -= UpdateDebugLineRenderer;
                diagnostics.TrajectoryCleared -= ClearLineRenderer;
                diagnostics.LogsTouchInput = false;
            }

            if (DataManager.DebugUnlockAllCharacters == UnlockAllCharactersSwitch)
            {
                DataManager.DebugUnlockAllCharacters = null;
            }

            if (AnalyticsManager.DebugLogAnalyticsEvents == LogAnalyticsEventsSwitch)
            {
                AnalyticsManager.DebugLogAnalyticsEvents = null;
            }
        }

        if (IsAlive(debugConsole))
        {
            Destroy(debugConsole!.GameObject);
        }

        base.OnDestroy();
    }

    private static bool UnlockAllCharactersSwitch() => Instance is { Alive: true } manager && manager.unlockAllCharacters;

    private static bool LogAnalyticsEventsSwitch() => Instance is { Alive: true } manager && manager.logAnalyticsEvents;

    /// <summary>
    /// Once unlocked: holding the configured number of fingers on the screen for longer than the
    /// open duration shows the hidden console. Any other touch count starts the count again.
    /// </summary>
    private void UpdateConsoleOpening()
    {
        if (!debugConsoleUnlocked || !IsAlive(debugConsole))
        {
            return;
        }

        if (GameInput.TouchCount != debugConsoleTouchesToOpen)
        {
            debugConsoleOpenTime = 0f;
            return;
        }

        if (debugConsole!.IsVisible)
        {
            return;
        }

        debugConsoleOpenTime += Time.DeltaTime;
        if (debugConsoleOpenTime > debugConsoleOpenDuration)
        {
            debugConsole.Show();
            debugConsoleOpenTime = 0f;
        }
    }

    /// <summary>Red spheres on every point of the current ball's path; re-placed only when the path changes.</summary>
    private void UpdateTrajectoryPoints()
    {
        var points = drawBallTrajectoryPoints ? CurrentPathPoints() : null;
        var count = points?.Count ?? 0;
        if (ReferenceEquals(points, drawnPoints) && count == drawnPointCount)
        {
            return;
        }

        drawnPoints = points;
        drawnPointCount = count;
        while (trajectoryPoints.Count < count && IsAlive(trajectoryPointsRoot))
        {
            trajectoryPoints.Add(CreateTrajectoryPoint());
        }

        for (var i = 0; i < trajectoryPoints.Count; i++)
        {
            var marker = trajectoryPoints[i];
            var used = i < count;
            marker.SetActive(used);
            if (used)
            {
                marker.Transform.Position = points![i];
            }
        }
    }

    private static List<Vector3>? CurrentPathPoints()
    {
        var match = MatchManager.Instance?.CurrentMatch;
        var ball = IsAlive(match) ? match!.CurrentBall : null;
        return IsAlive(ball) ? ball!.Trajectory?.trajectoryPoints : null;
    }

    private GameObject CreateTrajectoryPoint()
    {
        var go = new GameObject("TrajectoryPoint");
        go.Transform.SetParent(trajectoryPointsRoot!, keepWorld: false);
        var shape = go.AddComponent<ShapeRenderer>();
        shape.Shape = Shape.Sphere;
        shape.Size = new Vector3(2f * TrajectoryPointRadius);
        shape.Color = Color.Red;
        shape.Unlit = true;
        return go;
    }

    private void StopListeningForUnlock()
    {
        if (listeningForUnlock)
        {
            DebugConsoleUnlock.Unlocked -= UnlockDebugConsole;
            listeningForUnlock = false;
        }
    }

    private void ApplySettings(DebugManagerSettings? settings)
    {
        if (settings is not null)
        {
            DesignerSettingsReader.Apply(settings, this, "DebugManager");
        }
    }
}
