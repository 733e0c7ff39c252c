namespace OstrelVolley.Engine.Timing;

/// <summary>A clock that tests move by hand.</summary>
public sealed class ManualClock : IClock
{
    public ManualClock(DateTime utcNow) => UtcNow = DateTime.SpecifyKind(utcNow, DateTimeKind.Utc);

    public DateTime UtcNow { get; set; }

    public DateTime Now => UtcNow.ToLocalTime();

    public void Advance(TimeSpan by) => UtcNow += by;
}
