using OstrelVolley.Engine.Core;

namespace OstrelVolley.Engine.Coroutines;

/// <summary>
/// A kept routine that waits some seconds of game time and then makes one call; starting it
/// again ends a wait still going, so the call comes once, after the latest start's seconds.
/// </summary>
public sealed class DelayedCall : RestartableRoutine
{
    private readonly Action call;
    private readonly WaitForSeconds wait = new(0f);
    private float seconds;

    public DelayedCall(Action call) => this.call = call;

    /// <summary>Starts (again) on the owner: the call comes after the given seconds.</summary>
    public void Start(Component owner, float seconds)
    {
        this.seconds = seconds;
        StartOn(owner);
    }

    protected override object? Step(int index)
    {
        if (index == 0)
        {
            return wait.For(seconds);
        }

        call();
        return Finished;
    }
}
