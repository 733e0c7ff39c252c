namespace OstrelVolley.Engine.Core;

/// <summary>
/// Base of everything that lives in the world. A destroyed object stays a valid reference, so
/// "missing or already destroyed" is asked explicitly with <see cref="IsAlive(EngineObject?)"/>.
/// </summary>
public abstract class EngineObject
{
    protected EngineObject(string name)
    {
        Name = name;
        // Counted per world, so a world's objects get the same numbers however many run beside it.
        InstanceId = World.Current.NextInstanceId();
    }

    public string Name { get; set; }

    public int InstanceId { get; }

    /// <summary>False once the object's destruction has been carried out.</summary>
    public bool Alive => !Destroyed;

    /// <summary>True from the moment destruction was asked for (it is carried out at the end of the frame).</summary>
    public bool DestroyRequested { get; internal set; }

    internal bool Destroyed { get; set; }

    /// <summary>The alive check: false for null and for destroyed objects.</summary>
    public static bool IsAlive(EngineObject? obj) => obj is not null && !obj.Destroyed;

    /// <summary>Destroys the object at the end of the current frame.</summary>
    public static void Destroy(EngineObject? obj) => World.Current.RequestDestroy(obj);

    /// <summary>Destroys the object now. For teardown code and scene unloads.</summary>
    public static void DestroyImmediate(EngineObject? obj) => World.Current.DestroyNow(obj);

    public override string ToString() => Name;
}
