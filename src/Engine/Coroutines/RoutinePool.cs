namespace OstrelVolley.Engine.Coroutines;

/// <summary>
/// Kept routines of one kind for runs that may overlap: each start takes one that is not
/// running, and only when all are does a new one join.
/// </summary>
public sealed class RoutinePool<T>
    where T : RestartableRoutine
{
    private readonly List<T> routines = new();
    private readonly Func<T> make;

    public RoutinePool(Func<T> make, int ready = 1)
    {
        this.make = make;
        for (var i = 0; i < ready; i++)
        {
            routines.Add(make());
        }
    }

    public int Count => routines.Count;

    /// <summary>A routine that is not running, to be started.</summary>
    public T Free()
    {
        for (var i = 0; i < routines.Count; i++)
        {
            if (!routines[i].IsRunning)
            {
                return routines[i];
            }
        }

        var added = make();
        routines.Add(added);
        return added;
    }

    public void StopAll()
    {
        for (var i = 0; i < routines.Count; i++)
        {
            routines[i].Stop();
        }
    }
}
