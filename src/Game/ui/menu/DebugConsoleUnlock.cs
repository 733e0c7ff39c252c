using OstrelVolley.Engine.Core;

namespace OstrelVolley.Game.UI;

/// <summary>
/// The hidden gesture of the settings panel that makes the developer console available: a
/// series of quick presses. The console reads <see cref="IsUnlocked"/> (or listens to
/// <see cref="Unlocked"/>); it starts locked in every run and, once unlocked, stays available
/// until the application ends. Kept per world.
/// </summary>
public static class DebugConsoleUnlock
{
    public const int DefaultUnlockSteps = 7;

    public const float DefaultStepResetTime = 0.6f;

    /// <summary>Presses counted after the first one before the console unlocks.</summary>
#pragma warning disable IDE1006 // the name the game's documents give it
    public static int debugConsoleUnlockSteps
#pragma warning restore IDE1006
    {
        get => State.Steps;
        set => State.Steps = value;
    }

    /// <summary>A longer pause between two presses starts the count again.</summary>
#pragma warning disable IDE1006 // the name the game's documents give it
    public static float debugConsoleUnlockStepResetTime
#pragma warning restore IDE1006
    {
        get => State.StepResetTime;
        set => State.StepResetTime = value;
    }

    public static event Action? Unlocked
    {
        add => State.Unlocked += value;
        remove => State.Unlocked -= value;
    }

    public static bool IsUnlocked
    {
        get => State.IsUnlocked;
        private set => State.IsUnlocked = value;
    }

    private static UnlockState State => World.Current.Service<UnlockState>();

    public static void UnlockDebugConsole()
    {
        if (IsUnlocked)
        {
            return;
        }

        IsUnlocked = true;
        State.Unlocked?.Invoke();
    }

    /// <summary>Locked again with the default gesture; for a fresh start of the game in tests.</summary>
    public static void Reset()
    {
        var state = State;
        state.IsUnlocked = false;
        state.Unlocked = null;
        state.Steps = DefaultUnlockSteps;
        state.StepResetTime = DefaultStepResetTime;
    }

    private sealed class UnlockState
    {
        public int Steps { get; set; } = DefaultUnlockSteps;

        public float StepResetTime { get; set; } = DefaultStepResetTime;

        public bool IsUnlocked { get; set; }

        public Action? Unlocked { get; set; }
    }
}
