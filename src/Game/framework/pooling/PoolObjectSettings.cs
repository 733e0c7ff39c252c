using OstrelVolley.Engine.Core;

namespace OstrelVolley.Game.Framework;

/// <summary>
/// One request for a pooled object: where it goes, how it is named and pushed, when it appears
/// and when it returns by itself. The pool copies it into the object's own settings, so a
/// caller may keep one request and reuse it for every call.
/// </summary>
public sealed class PoolObjectSettings
{
    /// <summary>Called right after the object has been activated.</summary>
    public Action? actionToCallWhenActivated;

    /// <summary>Seconds of game time between the request and activation.</summary>
    public float appearanceTime;

    public ForceMode forceModeToSend = ForceMode.Impulse;

    /// <summary>New name of the object; left as it is when empty.</summary>
    public string objectName = string.Empty;

    public GameObject? parentToSet;

    public Vector3 positionToSet;

    public Vector3 rigidbodyForceToSet;

    /// <summary>All zeros (the default) means the template's own orientation.</summary>
    public Quaternion rotationToSet = new(0f, 0f, 0f, 0f);

    /// <summary>Position and rotation are local to <see cref="parentToSet"/>.</summary>
    public bool setLocalPositionAndRotation;

    public bool setRigidBodyForce;

    /// <summary>Game time of the request; written by the pool.</summary>
    public float startTime;

    /// <summary>Above 0: the object returns itself after this many seconds.</summary>
    public float timeBeforeReturningToPool;

    /// <summary>Takes every value of <paramref name="source"/>.</summary>
    public void CopyFrom(PoolObjectSettings source)
    {
        actionToCallWhenActivated = source.actionToCallWhenActivated;
        appearanceTime = source.appearanceTime;
        forceModeToSend = source.forceModeToSend;
        objectName = source.objectName;
        parentToSet = source.parentToSet;
        positionToSet = source.positionToSet;
        rigidbodyForceToSet = source.rigidbodyForceToSet;
        rotationToSet = source.rotationToSet;
        setLocalPositionAndRotation = source.setLocalPositionAndRotation;
        setRigidBodyForce = source.setRigidBodyForce;
        startTime = source.startTime;
        timeBeforeReturningToPool = source.timeBeforeReturningToPool;
    }
}
