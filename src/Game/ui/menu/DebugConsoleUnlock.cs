namespace OstrelVolley.Game.UI;

/// <summary>
/// The hidden gesture of the settings panel that makes the developer console available: a
/// series of quick presses. The console reads <see cref="IsUnlocked"/> (or listens to
/// <see cref="Unlocked"/>); it starts locked in every run and, once unlocked, stays available
/// until the application ends.
/// </summary>
public static class DebugConsoleUnlock
{
    /// <summary>Presses counted after the first one before the console unlocks.</summary>
    public static int debugConsoleUnlockSteps = 7;

    /// <summary>A longer pause between two presses starts the count again.</summary>
    public static float debugConsoleUnlockStepResetTime = 0.6f;

    public static event Action? Unlocked;

    public static bool IsUnlocked { get; private set; }

    public static void UnlockDebugConsole()
    {
        if (IsUnlocked)
        {
            return;
        }

        IsUnlocked = true;
        Unlocked?.Invoke();
    }

    /// <summary>Locked again with the default gesture; for a fresh start of the game in tests.</summary>
    public static void Reset()
    {
        IsUnlocked = false;
        Unlocked = null;
        debugConsoleUnlockSteps = 7;
        debugConsoleUnlockStepResetTime = 0.6f;
    }
}
