namespace OstrelVolley.Engine.Timing;

/// <summary>Calendar time for reminders, daily statistics and save stamps.</summary>
public interface IClock
{
    DateTime UtcNow { get; }

    DateTime Now { get; }
}
