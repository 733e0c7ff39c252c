namespace OstrelVolley.Engine.Timing;

public static class Clock
{
    public static IClock Current { get; set; } = new SystemClock();
}
