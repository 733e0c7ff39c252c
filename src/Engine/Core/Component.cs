using OstrelVolley.Engine.Coroutines;
using OstrelVolley.Engine.Physics;

namespace OstrelVolley.Engine.Core;

/// <summary>
/// A piece of behaviour or data on a <see cref="GameObject"/>. The world calls the lifecycle
/// methods that a subclass overrides; a component that overrides none costs nothing per frame.
/// </summary>
public abstract class Component : EngineObject
{
    private bool enabled = true;

    protected Component()
        : base(string.Empty)
    {
    }

    public GameObject GameObject { get; internal set; } = null!;

    public Transform Transform => GameObject.Transform;

    public string Tag => GameObject.Tag;

    /// <summary>Enabled components receive their per-frame calls while their object is active.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }

            enabled = value;
            World.Current.ComponentEnabledChanged(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && GameObject.ActiveInHierarchy && Alive;

    internal bool Awoken { get; set; }

    internal bool Started { get; set; }

    /// <summary>Whether OnEnable has run without a matching OnDisable.</summary>
    internal bool EnabledCalled { get; set; }

    internal int UpdateSlot { get; set; } = -1;

    internal int FixedUpdateSlot { get; set; } = -1;

    internal int LateUpdateSlot { get; set; } = -1;

    public T? GetComponent<T>()
        where T : class => GameObject.GetComponent<T>();

    public T AddComponent<T>()
        where T : Component, new() => GameObject.AddComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>()
        where T : class => GameObject.GetComponentInParent<T>();

    public Coroutine StartCoroutine(System.Collections.IEnumerator routine) => World.Current.Coroutines.Start(this, routine);

    /// <summary>
    /// Starts a routine whose handle the caller does not need: it still ends with the object and
    /// <see cref="StopAllCoroutines"/>, and its handle is reused once it is done.
    /// </summary>
    public void RunCoroutine(System.Collections.IEnumerator routine) => World.Current.Coroutines.Run(this, routine);

    /// <summary>
    /// Starts a routine into a slot the caller keeps only to stop it later: the routine held
    /// there is stopped, and its handle is used again for the new one once it is let go. Keep
    /// such a handle to yourself: whoever else holds it would see it run the new routine.
    /// </summary>
    public void StartCoroutine(ref Coroutine? slot, System.Collections.IEnumerator routine) => slot = World.Current.Coroutines.Restart(this, slot, routine);

    public void StopCoroutine(Coroutine? routine) => routine?.Stop();

    public void StopAllCoroutines() => World.Current.Coroutines.StopAll(this);

    protected internal virtual void Awake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void FixedUpdate()
    {
    }

    protected internal virtual void LateUpdate()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    /// <summary>Another collider started touching a trigger on this object (or this object's trigger touched it).</summary>
    protected internal virtual void OnTriggerEnter(Collider other)
    {
    }

    /// <summary>Whether this component takes part in the world's per-frame lists (Transform does not).</summary>
    internal virtual bool TakesLifecycle => true;
}
