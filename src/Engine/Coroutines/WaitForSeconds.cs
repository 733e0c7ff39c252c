using OstrelVolley.Engine.Core;

namespace OstrelVolley.Engine.Coroutines;

/// <summary>Waits the given seconds of game (scaled) time.</summary>
public sealed class WaitForSeconds : TimedWait
{
    public WaitForSeconds(float seconds)
        : base(seconds)
    {
    }

    /// <summary>Sets the seconds and answers this wait, so a routine can keep one and yield it again.</summary>
    public WaitForSeconds For(float seconds)
    {
        Seconds = seconds;
        return this;
    }

    private protected override double Now(TimeState time) => time.GameTime;
}
