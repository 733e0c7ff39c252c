using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Resources;

namespace OstrelVolley.Game.Framework;

/// <summary>
/// On every pooled object: knows its pool, takes the settings of the current request, returns
/// the object after a time, and resets the object's resettable parts on the way back.
/// </summary>
public class PooledObject : Component
{
    // Kept and armed again at every activation; a second one is made only beside a pending return.
    private readonly TimedPoolReturn timedReturn;

    /// <summary>The pool's identifier; empty for a pool keyed by template.</summary>
    public string poolTypeString = string.Empty;

    /// <summary>The template of a template-keyed pool; null for a named pool.</summary>
    public ObjectTemplate? poolBasePrefab;

    /// <summary>Designer value: above 0 it replaces every return time asked for.</summary>
    public float backToPoolTimeOverride;

    /// <summary>The return time in use.</summary>
    public float returnBackToPoolTime;

    public PoolObjectSettings? poolObjectSettings;

    public List<IPooledResettable>? poolResettables;

    public PooledObject() => timedReturn = new TimedPoolReturn(this);

    public virtual void SetPoolSettings(PoolObjectSettings? setPoolObjectSettings)
    {
        if (poolResettables is null)
        {
            CollectResettables();
        }

        poolObjectSettings = setPoolObjectSettings;
        if (setPoolObjectSettings is not null)
        {
            SetReturnToPoolTime(setPoolObjectSettings.timeBeforeReturningToPool);
        }
    }

    public virtual void SetReturnToPoolTime(float setTo)
    {
        returnBackToPoolTime = backToPoolTimeOverride > 0f ? backToPoolTimeOverride : setTo;
        if (returnBackToPoolTime > 0f)
        {
            StartTimedReturn();
        }
    }

    /// <summary>Back to the pool it came from; destroyed when there is no pool to take it.</summary>
    public virtual void ReturnPooledObjectBackToPool() => ReturnToPoolOrDestroy();

    protected override void Awake() => CollectResettables();

    protected override void OnEnable()
    {
        if (backToPoolTimeOverride > 0f)
        {
            returnBackToPoolTime = backToPoolTimeOverride;
            StartTimedReturn();
        }
    }

    /// <summary>Made inactive, the object's routines end with it, so the kept ones are free again.</summary>
    protected override void OnDisable()
    {
        if (!GameObject.ActiveInHierarchy)
        {
            timedReturn.Abandon();
        }
    }

    /// <summary>Whether a routine started now runs; one that cannot (an inactive object) leaves its kept routine free.</summary>
    protected bool CanRunRoutines => GameObject.ActiveInHierarchy && Alive;

    /// <summary>The plain return, for subclasses that decide first whether to wait.</summary>
    protected void ReturnToPoolOrDestroy()
    {
        var manager = PoolManager.Instance;
        if (IsAlive(manager))
        {
            if (poolResettables is not null)
            {
                for (var i = 0; i < poolResettables.Count; i++)
                {
                    poolResettables[i]?.ResetSettings();
                }
            }

            if (!string.IsNullOrEmpty(poolTypeString))
            {
                if (manager!.ReturnObjectToPool(poolTypeString, GameObject))
                {
                    return;
                }
            }
            else if (poolBasePrefab is not null && manager!.ReturnObjectToPool(poolBasePrefab, GameObject))
            {
                return;
            }
        }

        Destroy(GameObject);
    }

    /// <summary>
    /// Returns the object after <see cref="returnBackToPoolTime"/>. Asked again while a return
    /// is pending, it behaves as a second routine would: the earlier of the two comes first.
    /// </summary>
    private void StartTimedReturn()
    {
        var seconds = returnBackToPoolTime;
        if (timedReturn.IsIdle)
        {
            RunCoroutine(timedReturn.Arm(seconds));
            if (!CanRunRoutines)
            {
                timedReturn.Abandon();
            }

            return;
        }

        // Enabled with an override, then given the request's settings: asked twice in one frame,
        // and the pending return already comes no later.
        if (timedReturn.ArmedFrame == Time.FrameCount && timedReturn.Due <= Time.GameTime + seconds)
        {
            return;
        }

        RunCoroutine(new TimedPoolReturn(this).Arm(seconds));
    }

    private void CollectResettables()
    {
        poolResettables ??= new List<IPooledResettable>();
        poolResettables.Clear();
        GameObject.GetComponentsInChildren(poolResettables, includeInactive: true);
    }
}
