using OstrelVolley.Engine.Core;

namespace OstrelVolley.Game.Framework;

/// <summary>
/// Base of the single-instance services. The instance registers itself on creation and is
/// reached as <c>T.Instance</c>; a second one destroys its own object and fails loudly. Each
/// world has its own instance, so worlds side by side never see each other's services.
/// Keeping the service alive across loads is the job of <see cref="KeepAcrossScenes"/>.
/// </summary>
public abstract class MonoSingleton<T> : Component
    where T : MonoSingleton<T>
{
    private static T? Registered
    {
        get => World.Current.Service<Slot>().Instance;
        set => World.Current.Service<Slot>().Instance = value;
    }

    /// <summary>The registered instance, or null before its creation step and after its destruction.</summary>
    public static T? Instance => Registered;

    /// <summary>Derived classes call this first; for a duplicate it throws, so their own code does not run.</summary>
    protected override void Awake()
    {
        // A stale reference can only survive a world that was thrown away without tearing down.
        if (Registered is not null && Registered != this && Registered.Alive)
        {
            Destroy(GameObject);
            throw new InvalidOperationException(
                "A singleton of type " + typeof(T).FullName + " already exists. Destroying game object: " + GameObject.Name);
        }

        Registered = (T)this;
    }

    protected override void OnDestroy()
    {
        if (Registered == this)
        {
            Registered = null;
        }
    }

    private sealed class Slot
    {
        public T? Instance { get; set; }
    }
}
