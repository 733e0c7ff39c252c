namespace OstrelVolley.Engine.Timing;

/// <summary>
/// The calendar clock. It belongs to the flow of execution that set it (a thread and the tasks
/// it starts), like the log, so tests running side by side each keep their own manual clock.
/// </summary>
public static class Clock
{
    private static readonly IClock system = new SystemClock();
    private static readonly AsyncLocal<IClock?> current = new();

    public static IClock Current
    {
        get => current.Value ?? system;
        set => current.Value = value ?? throw new ArgumentNullException(nameof(value));
    }
}
