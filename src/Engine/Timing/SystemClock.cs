/*
 * Reads the machine's clock afresh each time, serving Clock until another is set.
 */
namespace OstrelVolley.Engine.Timing;

public sealed class SystemClock : IClock
{
#pragma warning disable RS0030 // the one real source of calendar time
    public DateTime UtcNow => DateTime.UtcNow;

    public DateTime Now => DateTime.Now;
#pragma warning restore RS0030
}
