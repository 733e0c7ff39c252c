/*
 * Moves one pool's objects between the idle, waiting and active lists. Request takes a record
 * through TakeObject, copies the request into it and either activates it at once or leaves it
 * waiting until the manager's per-frame ActivateDueObjects finds it past due. Return and
 * ReturnAllObjects bring records back to idle, while PreSpawn and ClearPool build and destroy the
 * stock. Activate and Deactivate change only the object and its record, never the lists, so each
 * caller must move the record itself. Scene objects can be destroyed from outside the pool, hence
 * the repeated checks for dead records.
 */
using System.Text;
using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Logging;

namespace OstrelVolley.Game.Framework;

public sealed partial class PoolManager
{
    /// <summary>
    /// One pool. Every object it owns is in exactly one of the idle, waiting and active lists;
    /// idle and waiting objects are inactive, and idle ones hang under the default parent.
    /// </summary>
    public sealed class TypePoolManager
    {
        /// <summary>
        /// Activations are appended, and TakeObject reuses index 0 when the pool has run out.
        /// </summary>
        public List<PoolObject> _activePool = new();

        /// <summary>
        /// Used as a stack: returned and new records go on the end, and TakeObject takes from the
        /// end.
        /// </summary>
        public List<PoolObject> _idlePool = new();

        /// <summary>
        /// Records whose request had a positive delay; their objects stay inactive until
        /// ActivateDueObjects moves them to the active list.
        /// </summary>
        public List<PoolObject> _waitingForActivationPool = new();

        /// <summary>Where idle objects hang; chosen on the first instantiation and again once it is gone.</summary>
        public GameObject? defaultParent;

        /// <summary>
        /// For a template-keyed pool this is a PoolPrefab the manager makes on the spot with only
        /// its template filled in.
        /// </summary>
        public PoolPrefab? poolPrefabToUse;

        /// <summary>
        /// True hangs the pool's idle objects under the manager, and spares the pool when
        /// PreSpawnPooledObjectsInGroups clears the others.
        /// </summary>
        public bool setObjectsUnderPoolManager;

        public bool returnAutomaticallyOnSceneChange;

        /// <summary>
        /// Set together with the tracker by TurnOnTracking; the counters are touched only when both
        /// are there.
        /// </summary>
        public bool trackingOn;

        /// <summary>The identifier; empty for a template-keyed pool.</summary>
        public string typeName = string.Empty;

        public TypePoolTracker? typePoolTracker;

        /// <summary>
        /// Needed only to ask for a default parent when an object is instantiated.
        /// </summary>
        private readonly PoolManager manager;

        /// <summary>
        /// Instantiates nothing: the first objects come from PreSpawn or from a request that finds
        /// no idle one.
        /// </summary>
        public TypePoolManager(PoolManager manager, PoolPrefab poolPrefab, string typeName)
        {
            this.manager = manager;
            poolPrefabToUse = poolPrefab;
            this.typeName = typeName;
        }

        /// <summary>Objects in all three lists, dead records included.</summary>
        public int TotalCount => _idlePool.Count + _waitingForActivationPool.Count + _activePool.Count;

        /// <summary>The name the usage report gives the pool.</summary>
        public string ReportName
        {
            get
            {
                var template = poolPrefabToUse?.prefab;
                return string.IsNullOrEmpty(typeName) && template is not null ? template.Name : typeName;
            }
        }

        /// <summary>
        /// Counting starts from zero here, and a second call would replace the tracker and its
        /// counts. The declared size is copied now, so later changes to the declaration don't reach
        /// the report.
        /// </summary>
        public void TurnOnTracking()
        {
            trackingOn = true;
            typePoolTracker = new TypePoolTracker
            {
                poolIdentifier = typeName,
                preSpawnObjectsAmount = poolPrefabToUse?.objectsToPreSpawn ?? 0,
            };
        }

        /// <summary>Hands out an object for the request; a delayed one comes back still inactive.</summary>
        public PoolObject? Request(PoolObjectSettings? settings)
        {
            // Null settings are refused before TakeObject runs, so a failed call of that kind
            // takes nothing out of any list.
            var record = settings is null ? null : TakeObject();
            if (record is null)
            {
                Log.Error("Got null from pool!");
                return null;
            }

            var own = record.ownSettings;
            own.CopyFrom(settings!);
            // Stamped after the copy, so the delay counts from this request whatever start time
            // the caller's object held.
            own.startTime = Time.GameTime;
            record.objectSettings = own;
            if (own.appearanceTime <= 0f)
            {
                // Listed before Activate, because the activation callback may hand the object
                // straight back and Return searches only the active list.
                _activePool.Add(record);
                RaiseHighestActive();
                Activate(record);
            }
            else
            {
                _waitingForActivationPool.Add(record);
            }

            return record;
        }

        /// <summary>Takes back an active object; true whenever this pool exists, found or not.</summary>
        public bool Return(GameObject? objectToReturn)
        {
            PoolObject? found = null;
            for (var i = 0; i < _activePool.Count; i++)
            {
                var record = _activePool[i];
                if (record is not null && record._object == objectToReturn && objectToReturn is not null)
                {
                    found = record;
                    break;
                }
            }

            if (found is null)
            {
                // A second return of the same object ends here with the lists untouched, as does
                // the return of an object that is still waiting.
                Log.Info("failed to get objectToReturn!");
                return true;
            }

            // The lists are settled before Deactivate, so if disabling the object leads back into
            // Return, the record is no longer found as active.
            _idlePool.Add(found);
            _activePool.RemoveSameObject(found);
            Deactivate(found);
            return true;
        }

        /// <summary>Activates the waiting objects that are past due, in waiting order.</summary>
        public void ActivateDueObjects(float now, List<PoolObject> scratch)
        {
            if (_waitingForActivationPool.Count == 0)
            {
                return;
            }

            // Due records are collected first and activated in a second pass, because activation
            // callbacks may change the waiting list.
            scratch.Clear();
            for (var i = 0; i < _waitingForActivationPool.Count; i++)
            {
                var record = _waitingForActivationPool[i];
                var settings = record?.objectSettings;
                // The comparison is strict: with start 10 and delay 0.5, a time of 10.5 gives 0
                // and the object waits on, while 10.75 gives -0.25 and it is due. A record without
                // settings counts as due.
                if (record is not null && (settings is null || settings.startTime + settings.appearanceTime - now < 0f))
                {
                    scratch.Add(record);
                }
            }

            for (var i = 0; i < scratch.Count; i++)
            {
                var record = scratch[i];

                // An activation callback may already have taken this record elsewhere.
                if (!_waitingForActivationPool.RemoveSameObject(record))
                {
                    continue;
                }

                _activePool.Add(record);
                Activate(record);
                RaiseHighestActive();
            }

            // Emptied again so the shared scratch list doesn't hold on to records between frames.
            scratch.Clear();
        }

        /// <summary>
        /// Objects destroyed along with their scene leave their records behind; until those are
        /// dropped they still count in TotalCount.
        /// </summary>
        public void RemoveDeadEntries()
        {
            RemoveDead(_idlePool);
            RemoveDead(_waitingForActivationPool);
            RemoveDead(_activePool);
        }

        /// <summary>Tops the pool up to its declared pre-spawn size with new idle objects.</summary>
        public void PreSpawn()
        {
            if (poolPrefabToUse?.prefab is null || poolPrefabToUse.objectsToPreSpawn <= 0)
            {
                return;
            }

            // Must come before the count below, or dead records would pass for stock and too few
            // objects would be made.
            RemoveDeadEntries();

            // Room for every object in each list, so a rally using them all grows no list.
            _idlePool.EnsureCapacity(poolPrefabToUse.objectsToPreSpawn);
            _activePool.EnsureCapacity(poolPrefabToUse.objectsToPreSpawn);
            // Waiting and active objects count as stock: with 10 declared, 3 idle and 2 active, 5
            // are made. Zero or a negative number makes none.
            var missing = poolPrefabToUse.objectsToPreSpawn - TotalCount;
            for (var i = 0; i < missing; i++)
            {
                InstantiateNew();
            }

            if (trackingOn && typePoolTracker is not null)
            {
                // Counts calls, including those that found the pool already full.
                typePoolTracker.preSpawningCount++;
            }
        }

        /// <summary>Destroys every object of the pool, whatever its state.</summary>
        public void ClearPool()
        {
            // Only the pooled objects are destroyed; defaultParent stays and serves the next
            // instantiation for as long as it is alive.
            DestroyAll(_activePool);
            DestroyAll(_waitingForActivationPool);
            DestroyAll(_idlePool);
            _activePool = new List<PoolObject>();
            _waitingForActivationPool = new List<PoolObject>();
            _idlePool = new List<PoolObject>();
            if (trackingOn && typePoolTracker is not null)
            {
                typePoolTracker.poolClearPerformed++;
            }
        }

        /// <summary>Active, then waiting objects go idle; records of destroyed objects are dropped.</summary>
        public void ReturnAllObjects()
        {
            // Objects that were waiting end up last in the idle list, so TakeObject hands them out
            // first.
            MoveAllToIdle(_activePool);
            MoveAllToIdle(_waitingForActivationPool);
        }

        /// <summary>The full report lines of this pool, joined by line breaks.</summary>
        public string GetUsageResults()
        {
            var tracker = typePoolTracker;
            if (!trackingOn || tracker is null)
            {
                return "No tracking performed on: " + typeName;
            }

            var template = poolPrefabToUse?.prefab;
            var heading = string.IsNullOrEmpty(tracker.poolIdentifier) && template is not null
                ? "Tracking for prefab pool: " + template.Name
                : "Tracking for typename: " + tracker.poolIdentifier;
            return string.Join(
                "\n",
                heading,
                "Prespawning object amount was set to: " + tracker.preSpawnObjectsAmount,
                "Prespawning on this pool was performed " + tracker.preSpawningCount + " time(s).",
                "Pool was cleared " + tracker.poolClearPerformed + " time(s).",
                "Highest active amount in the pool at any time was: " + tracker.highestActiveAmount,
                "The Pool perfomed " + tracker.extraInstantiations + " extra instantiations during tracking period");
        }

        /// <summary>The warning lines of this pool, joined by line breaks; empty when there is nothing to warn about.</summary>
        public string GetUsageWarnings()
        {
            var tracker = typePoolTracker;
            // A pool that was neither pre-spawned nor used has nothing to warn about and stops
            // here.
            if (!trackingOn || tracker is null || (tracker.preSpawningCount <= 0 && tracker.highestActiveAmount <= 0))
            {
                return string.Empty;
            }

            var asset = poolPrefabToUse;
            var name = ReportName;
            var lines = new StringBuilder();
            if (asset is null || asset.logOveruseAndSpawning)
            {
                // A pool that may grow reports its shortage through the extra-instantiation line
                // below instead.
                if (tracker.preSpawnObjectsAmount < tracker.highestActiveAmount && asset is not null && !asset.instantiateNewObjectsWhenNeeded)
                {
                    AppendLine(lines, "Warning for: " + name + ": there were not enough objects in the pool to match needs. Went over by: "
                        + (tracker.highestActiveAmount - tracker.preSpawnObjectsAmount));
                }

                if (tracker.extraInstantiations > 0)
                {
                    AppendLine(lines, "Warning for: " + name + ": there were this many extra instantiations in the pool: " + tracker.extraInstantiations);
                }
            }

            // Written only if no object was ever active and the declaration doesn't silence it.
            // The check at the top has then already established that a pre-spawn took place.
            if (!((asset is not null && !asset.logNotBeingUsed) || tracker.highestActiveAmount > 0))
            {
                AppendLine(lines, "Warning for: " + name + ": the pool was prespawned but never used.");
            }

            return lines.ToString();
        }

        /// <summary>
        /// The break goes in front of every line but the first, so the text has no trailing one.
        /// </summary>
        private static void AppendLine(StringBuilder lines, string line)
        {
            if (lines.Length > 0)
            {
                lines.Append('\n');
            }

            lines.Append(line);
        }

        /// <summary>
        /// Runs backwards so that a removal doesn't shift entries still to be checked.
        /// </summary>
        private static void RemoveDead(List<PoolObject> list)
        {
            for (var i = list.Count - 1; i >= 0; i--)
            {
                if (list[i] is null || list[i].IsDead)
                {
                    list.RemoveAt(i);
                }
            }
        }

        /// <summary>
        /// Leaves the records in the list; ClearPool replaces the lists afterwards.
        /// </summary>
        private static void DestroyAll(List<PoolObject> list)
        {
            for (var i = 0; i < list.Count; i++)
            {
                var go = list[i]?._object;
                if (EngineObject.IsAlive(go))
                {
                    EngineObject.Destroy(go);
                }
            }
        }

        /// <summary>
        /// Must not be given _idlePool itself, since it appends there and then clears the list it
        /// was given. Clearing is also what drops the dead records.
        /// </summary>
        private void MoveAllToIdle(List<PoolObject> list)
        {
            for (var i = 0; i < list.Count; i++)
            {
                var record = list[i];
                if (record is not null && !record.IsDead)
                {
                    Deactivate(record);
                    _idlePool.Add(record);
                }
            }

            list.Clear();
        }

        private void RaiseHighestActive()
        {
            if (trackingOn && typePoolTracker is not null && _activePool.Count > typePoolTracker.highestActiveAmount)
            {
                typePoolTracker.highestActiveAmount = _activePool.Count;
            }
        }

        /// <summary>
        /// The newest idle object, a new one if the pool may grow, else the oldest busy one; taken
        /// out of the list it was in.
        /// </summary>
        private PoolObject? TakeObject()
        {
            // Dead records met on the way are discarded, so the search goes on until a live object
            // turns up or the list is empty.
            for (var i = _idlePool.Count - 1; i >= 0; i--)
            {
                var record = _idlePool[i];
                if (record is null || record.IsDead)
                {
                    _idlePool.RemoveAt(i);
                    continue;
                }

                _idlePool.RemoveAt(i);
                return record;
            }

            if (poolPrefabToUse is not null && poolPrefabToUse.instantiateNewObjectsWhenNeeded)
            {
                var created = InstantiateNew();
                if (created is not null)
                {
                    // InstantiateNew has just put the record at the end of the idle list; it comes
                    // out again because the caller decides which list it joins.
                    _idlePool.RemoveAt(_idlePool.Count - 1);
                    if (trackingOn && typePoolTracker is not null)
                    {
                        // Pre-spawning calls InstantiateNew directly, so only objects made for a
                        // request are counted.
                        typePoolTracker.extraInstantiations++;
                    }

                    return created;
                }
            }

            // With A, B and C all active and no growth allowed, A is switched off and handed out
            // again, so its earlier holder loses it. Waiting objects are taken only when none is
            // active.
            var busyList = _activePool.Count > 0 ? _activePool : _waitingForActivationPool;
            if (busyList.Count == 0)
            {
                return null;
            }

            var oldest = busyList[0];
            busyList.RemoveAt(0);
            // Ends the earlier use first: the object goes inactive and its old settings are
            // dropped before Request fills in the new ones.
            Deactivate(oldest);
            return oldest;
        }

        /// <summary>
        /// Makes one inactive object and leaves its record at the end of the idle list; null when
        /// there is no template.
        /// </summary>
        private PoolObject? InstantiateNew()
        {
            var template = poolPrefabToUse?.prefab;
            if (template is null)
            {
                return null;
            }

            var go = template.Instantiate();
            var record = new PoolObject { _object = go, type = typeName };
            var script = go.GetComponent<PooledObject>() ?? go.AddComponent<PooledObject>();
            // The script gets exactly one key, the identifier or the template, matching the
            // manager dictionary in which this pool is registered.
            if (string.IsNullOrEmpty(typeName))
            {
                script.poolBasePrefab = template;
                script.poolTypeString = string.Empty;
            }
            else
            {
                script.poolTypeString = typeName;
                script.poolBasePrefab = null;
            }

            record.objectScript = script;
            // Must precede Deactivate, which hangs the object under this parent. A parent lost
            // with its scene is replaced here.
            if (!EngineObject.IsAlive(defaultParent))
            {
                defaultParent = manager.ChooseDefaultParent(this);
            }

            Deactivate(record);
            _idlePool.Add(record);
            return record;
        }

        /// <summary>
        /// Expects the record to be in the active list already. Name, parent and place are set
        /// before the object is switched on, so its enable code sees them; the push, the callback
        /// and the script's settings follow.
        /// </summary>
        private void Activate(PoolObject record)
        {
            var go = record._object;
            if (!EngineObject.IsAlive(go))
            {
                return;
            }

            var transform = go!.Transform;
            var settings = record.objectSettings;
            if (settings is not null)
            {
                if (!string.IsNullOrEmpty(settings.objectName))
                {
                    go.Name = settings.objectName;
                }

                var parent = settings.parentToSet;
                // A parent that hangs below this object is refused, since it would close a loop in
                // the hierarchy.
                var hasParent = EngineObject.IsAlive(parent) && !parent!.Transform.IsChildOf(transform);
                if (hasParent)
                {
                    transform.SetParent(parent!.Transform, keepWorld: true);
                }

                // Local values have meaning only under the requested parent; without a usable one
                // the object keeps its present place.
                if (settings.setLocalPositionAndRotation)
                {
                    if (hasParent)
                    {
                        transform.LocalPosition = settings.positionToSet;
                        transform.LocalRotation = settings.rotationToSet;
                    }
                }
                else
                {
                    transform.Position = settings.positionToSet;
                    transform.Rotation = settings.rotationToSet;
                }
            }

            go.SetActive(true);
            if (settings is not null && settings.setRigidBodyForce && go.TryGetComponent<IForceReceiver>(out var body))
            {
                // Motion left from the previous use is stopped first, so the push acts on a body
                // at rest.
                body.StopMotion();
                body.AddForce(settings.rigidbodyForceToSet, settings.forceModeToSend);
            }

            settings?.actionToCallWhenActivated?.Invoke();

            // The script is looked up again if the remembered one has been destroyed, and the
            // record keeps the result.
            var script = EngineObject.IsAlive(record.objectScript) ? record.objectScript : go.GetComponent<PooledObject>();
            record.objectScript = script;
            script?.SetPoolSettings(settings);
        }

        private void Deactivate(PoolObject record)
        {
            var go = record._object;
            if (EngineObject.IsAlive(go))
            {
                var target = EngineObject.IsAlive(defaultParent) ? defaultParent!.Transform : null;
                // Skips the parent change when the object already hangs in the right place; a null
                // target means no parent.
                if (go!.Transform.Parent != target)
                {
                    go.Transform.SetParent(target, keepWorld: true);
                }

                go.SetActive(false);
            }
            else
            {
                Log.Info("_object was null!");
            }

            record.objectSettings = null;
        }
    }
}
