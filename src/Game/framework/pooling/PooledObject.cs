using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Coroutines;
using OstrelVolley.Engine.Resources;

namespace OstrelVolley.Game.Framework;

/// <summary>
/// On every pooled object: knows its pool, takes the settings of the current request, returns
/// the object after a time, and resets the object's resettable parts on the way back.
/// </summary>
public class PooledObject : Component
{
    // The timed return, kept and armed again at every activation; only ever run in its one slot.
    private readonly DelayedCall timedReturn;
    private float timedReturnDue;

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

    public PooledObject() => timedReturn = new DelayedCall(ReturnPooledObjectBackToPool);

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
    /// Returns the object after <see cref="returnBackToPoolTime"/>. While a return is pending
    /// the earlier of the two comes first, as two routines would: enabling with an override and
    /// then taking the request's settings asks twice in one frame, and the pending one is kept.
    /// </summary>
    private void StartTimedReturn()
    {
        var due = Time.GameTime + returnBackToPoolTime;
        if (timedReturn.IsRunning && timedReturnDue <= due)
        {
            return;
        }

        timedReturnDue = due;
        timedReturn.Start(this, returnBackToPoolTime);
    }

    private void CollectResettables()
    {
        poolResettables ??= new List<IPooledResettable>();
        poolResettables.Clear();
        GameObject.GetComponentsInChildren(poolResettables, includeInactive: true);
    }
}
