namespace OstrelVolley.Game.Devtools;

/// <summary>
/// The designer values of the debug manager, kept as a data asset
/// ("Data/Settings/DebugManagerSettings"). Members carry the names of the manager's fields.
/// A shipped game leaves every switch off.
/// </summary>
public class DebugManagerSettings
{
    public bool logShotData;
    public bool logTouchInput;
    public bool drawDebugLine;
    public bool drawBallTrajectoryPoints;
    public bool logAnalyticsEvents;
    public bool unlockAllCharacters;
    public int debugConsoleUnlockSteps = DebugManager.DefaultUnlockSteps;
    public float debugConsoleUnlockStepResetTime = DebugManager.DefaultUnlockStepResetTime;
    public int debugConsoleTouchesToOpen = DebugManager.DefaultTouchesToOpen;
    public float debugConsoleOpenDuration = DebugManager.DefaultOpenDuration;
}
