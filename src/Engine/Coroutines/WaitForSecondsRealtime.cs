using OstrelVolley.Engine.Core;

namespace OstrelVolley.Engine.Coroutines;

/// <summary>Waits real seconds, unaffected by the time scale (menus while the game is paused).</summary>
public sealed class WaitForSecondsRealtime : TimedWait
{
    public WaitForSecondsRealtime(float seconds)
        : base(seconds)
    {
    }

    /// <summary>Sets the seconds and answers this wait, so a routine can keep one and yield it again.</summary>
    public WaitForSecondsRealtime For(float seconds)
    {
        Seconds = seconds;
        return this;
    }

    private protected override double Now(TimeState time) => time.RealTime;
}
