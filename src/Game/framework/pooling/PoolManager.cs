/*
 * Owns the pools and routes each request or return to the right one. Awake registers one manager
 * for the current world and creates a pool for each usable declaration, without instantiating any
 * objects; template-keyed pools are added by their first request. Public calls look a pool up by
 * identifier, template or group and leave the work to TypePoolManager. Update drives the delayed
 * activations, so they depend on this component running. When the registered manager is destroyed,
 * it gives up its registration and writes the usage report if tracking and saving are both on.
 */
using System.Text;
using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Logging;
using OstrelVolley.Engine.Resources;

namespace OstrelVolley.Game.Framework;

/// <summary>
/// The one owner of every object pool. Pools are declared as <see cref="PoolPrefab"/> assets and
/// asked for by identifier, or made on first use for a template passed by reference. Requests
/// place, parent, name, push and delay the object; a usage report can be written on teardown.
/// </summary>
public sealed partial class PoolManager : Component
{
    public const string UsageReportFileName = "PoolUsageStats.txt";

    /// <summary>
    /// Read once, when Awake loads the declarations; a later change has no effect on the pools.
    /// </summary>
    public string PoolPrefabFolderName = "PooledPrefabs";

    /// <summary>When true, usage tracking is off.</summary>
    public bool onlyShowUsageDataOnEditor = true;

    /// <summary>
    /// None also keeps tracking off, so no counters are gathered.
    /// </summary>
    public UsageLoggingStyle usageLoggingStyle = UsageLoggingStyle.None;

    /// <summary>
    /// None drops the report, though the counters still run if tracking is on.
    /// </summary>
    public UsageSavingStyle usageSavingStyle = UsageSavingStyle.None;

    /// <summary>Level pools hang under one level parent object.</summary>
    public bool PutAllPooledObjectsUnderSingleParent = true;

    /// <summary>Each pool gets a parent object of its own.</summary>
    public bool PutPooledObjectsUnderTypePoolManagerParents = true;

    /// <summary>Parent of the level pools; made on demand and lost with its scene.</summary>
    public GameObject? currentLevelPooledObjectParent;

    /// <summary>
    /// Ordinal keys make case count: "Dust" and "dust" are two different pools.
    /// </summary>
    public Dictionary<string, TypePoolManager> poolTypeManagerDictionary = new(StringComparer.Ordinal);

    /// <summary>
    /// A pool sits in the list of each group its declaration names, so one pool can be reached
    /// through several groups.
    /// </summary>
    public Dictionary<string, List<TypePoolManager>> groupPoolManagerDictionary = new(StringComparer.Ordinal);

    /// <summary>
    /// Filled by RequestByTemplate; these pools belong to no group and have no identifier.
    /// </summary>
    public Dictionary<ObjectTemplate, TypePoolManager> poolPrefabManagerDictionary = new();

    /// <summary>
    /// The accepted declarations by identifier, also used while loading to spot duplicates.
    /// </summary>
    public Dictionary<string, PoolPrefab> poolPrefabDataDict = new(StringComparer.Ordinal);

    /// <summary>Every pool, in creation order.</summary>
    public List<TypePoolManager> activePoolManagers = new();

    /// <summary>
    /// The pools of activePoolManagers whose objects hang under the manager; the scene-change call
    /// visits only these.
    /// </summary>
    public List<TypePoolManager> dontDestroyOnSceneChangeList = new();

    public const string LevelParentName = "LevelPooledObjectsParent";

    /// <summary>
    /// Held in a service of the current world instead of a static field, so the registration goes
    /// with that world.
    /// </summary>
    private static PoolManager? Registered
    {
        get => World.Current.Service<Slot>().Instance;
        set => World.Current.Service<Slot>().Instance = value;
    }

    // Reused by the per-frame activation check so a steady frame allocates nothing.
    private readonly List<PoolObject> dueScratch = new();

    // A request with every value left as it is; the pools copy requests, so one serves every call.
    private readonly PoolObjectSettings plainRequest = new();

    /// <summary>
    /// Null before a manager has registered in Awake and again once that manager has been
    /// destroyed.
    /// </summary>
    public static PoolManager? Instance => Registered;

    /// <summary>Tracking needs the editor-only switch off and something to log.</summary>
    public bool TrackingEnabled => !onlyShowUsageDataOnEditor && usageLoggingStyle != UsageLoggingStyle.None;

    /// <summary>Gives an object back through its pool, or destroys it when no pool can take it.</summary>
    public static void ReturnObjectToPoolOrDestroyIt(GameObject? objectToReturn)
    {
        if (objectToReturn is null || !IsAlive(objectToReturn))
        {
            return;
        }

        var script = objectToReturn.GetComponent<PooledObject>();
        // Pooling needs both a live manager and the object's own script, which knows the pool it
        // came from. An object lacking either is destroyed below.
        if (IsAlive(Registered) && script is not null)
        {
            script.ReturnPooledObjectBackToPool();
            return;
        }

        Destroy(objectToReturn);
    }

    /// <summary>
    /// Passes the shared plain request, because a pool treats null settings as a failed request.
    /// </summary>
    public GameObject? GetPooledObject(string? type) => GetPooledObject(type, plainRequest);

    /// <summary>
    /// The object may still be inactive if the request has a delay. Null comes back for an unknown
    /// identifier, null settings or a pool that can supply nothing.
    /// </summary>
    public GameObject? GetPooledObject(string? type, PoolObjectSettings? settings) => RequestByIdentifier(type, settings)?._object;

    /// <summary>
    /// Unlike the identifier form, this makes a pool when the template has none yet.
    /// </summary>
    public GameObject? GetPooledObject(ObjectTemplate? prefabToUse, PoolObjectSettings? settings) => RequestByTemplate(prefabToUse, settings)?._object;

    /// <summary>
    /// Usable for delayed requests too: the script is attached when the object is made, not when it
    /// is activated.
    /// </summary>
    public PooledObject? GetPooledObjectScript(string? type, PoolObjectSettings? settings) => RequestByIdentifier(type, settings)?.objectScript;

    public PooledObject? GetPooledObjectScript(ObjectTemplate? prefabToUse, PoolObjectSettings? settings) => RequestByTemplate(prefabToUse, settings)?.objectScript;

    /// <summary>
    /// False means only that there is no such pool; true doesn't prove that the object was found in
    /// it.
    /// </summary>
    public bool ReturnObjectToPool(string? type, GameObject? objectToReturn)
    {
        if (string.IsNullOrEmpty(type) || !poolTypeManagerDictionary.TryGetValue(type, out var pool))
        {
            Log.Info("Call to non existant type of Pool Manager!");
            return false;
        }

        return pool.Return(objectToReturn);
    }

    /// <summary>
    /// Must get the template the object was requested with. A declared pool isn't reached this way,
    /// even if it uses the same template.
    /// </summary>
    public bool ReturnObjectToPool(ObjectTemplate? prefabToUse, GameObject? objectToReturn)
    {
        if (prefabToUse is null || !poolPrefabManagerDictionary.TryGetValue(prefabToUse, out var pool))
        {
            Log.Info("Call to non existant type of prefab Pool Manager!");
            return false;
        }

        return pool.Return(objectToReturn);
    }

    public bool CheckIfPoolExists(string? poolIdentifier) =>
        !string.IsNullOrEmpty(poolIdentifier) && poolTypeManagerDictionary.ContainsKey(poolIdentifier);

    /// <summary>
    /// A template has a pool only after its first request; asking here doesn't make one.
    /// </summary>
    public bool CheckIfPoolExists(ObjectTemplate? prefabToUse) =>
        prefabToUse is not null && poolPrefabManagerDictionary.ContainsKey(prefabToUse);

    /// <summary>Rebuilds the pools of several groups (a pool in two groups once), optionally clearing the other level pools.</summary>
    public void PreSpawnPooledObjectsInGroups(IReadOnlyList<string>? groupIdentifiers, bool clearOtherPools)
    {
        // A null list ends the call at once, so nothing is cleared even when clearOtherPools is
        // true.
        if (groupIdentifiers is null)
        {
            return;
        }

        // Serves as both the list of pools not yet rebuilt and the list of others to clear. With
        // pools P, Q, R and S and groups {P, Q} and {Q, R}, Q is rebuilt only the first time and S
        // is what remains.
        var remaining = new List<TypePoolManager>(activePoolManagers);
        for (var g = 0; g < groupIdentifiers.Count; g++)
        {
            var groupIdentifier = groupIdentifiers[g];
            if (string.IsNullOrEmpty(groupIdentifier) || !groupPoolManagerDictionary.TryGetValue(groupIdentifier, out var group))
            {
                Log.Warning("Call to nonexistant group when prespawing pooled objects! identifier was: " + groupIdentifier);
                continue;
            }

            for (var i = 0; i < group.Count; i++)
            {
                var pool = group[i];
                if (remaining.Remove(pool))
                {
                    pool.ClearPool();
                    pool.PreSpawn();
                }
            }
        }

        if (clearOtherPools)
        {
            for (var i = 0; i < remaining.Count; i++)
            {
                // Pools kept alive across scene changes are spared; template-keyed pools are
                // cleared with the level ones.
                if (!remaining[i].setObjectsUnderPoolManager)
                {
                    remaining[i].ClearPool();
                }
            }
        }
    }

    /// <summary>Clears and rebuilds every pool of the group.</summary>
    public void PreSpawnPooledObjectsInAGroup(string? groupIdentifier)
    {
        if (string.IsNullOrEmpty(groupIdentifier) || !groupPoolManagerDictionary.TryGetValue(groupIdentifier, out var group))
        {
            Log.Warning("Call to nonexistant group when prespawing pooled objects!");
            return;
        }

        for (var i = 0; i < group.Count; i++)
        {
            // Clearing first destroys objects in use as well and brings the count to zero, so
            // PreSpawn builds the full declared number. TopUpGroup is the call that leaves them
            // alone.
            group[i].ClearPool();
            group[i].PreSpawn();
        }
    }

    /// <summary>
    /// Tops every pool of the group up to its pre-spawn size; nothing is cleared, objects in use
    /// stay where they are. A match does this as it is set up, so its effects are not made mid-rally.
    /// </summary>
    public void TopUpGroup(string groupIdentifier)
    {
        // An unknown group is passed over without a warning. The identifier must not be null, as
        // the dictionary lookup throws on a null key.
        if (!groupPoolManagerDictionary.TryGetValue(groupIdentifier, out var group))
        {
            return;
        }

        for (var i = 0; i < group.Count; i++)
        {
            group[i].PreSpawn();
        }
    }

    /// <summary>Tops one pool up to its pre-spawn size; nothing is cleared.</summary>
    public void PreSpawnPooledObjectsInAManager(string? poolIdentifier)
    {
        if (string.IsNullOrEmpty(poolIdentifier) || !poolTypeManagerDictionary.TryGetValue(poolIdentifier, out var pool))
        {
            Log.Warning("Call to nonexistent typepoolmanager when prespawning pooled objects! Identifier was: " + poolIdentifier);
            return;
        }

        pool.PreSpawn();
    }

    /// <summary>
    /// Also cancels requests that are still waiting, since waiting objects go idle too.
    /// </summary>
    public void ReturnAllObjectsToPools()
    {
        for (var i = 0; i < activePoolManagers.Count; i++)
        {
            activePoolManagers[i].ReturnAllObjects();
        }
    }

    /// <summary>The scene-change call: kept-alive pools that ask for it take their objects back.</summary>
    public void ReturnAllDontDestroyOnSceneChangeObjectsToPools()
    {
        for (var i = 0; i < dontDestroyOnSceneChangeList.Count; i++)
        {
            if (dontDestroyOnSceneChangeList[i].returnAutomaticallyOnSceneChange)
            {
                dontDestroyOnSceneChangeList[i].ReturnAllObjects();
            }
        }
    }

    /// <summary>
    /// The pools stay registered with no objects; a pre-spawn call or the next request can fill
    /// them again.
    /// </summary>
    public void ClearAllPools()
    {
        for (var i = 0; i < activePoolManagers.Count; i++)
        {
            activePoolManagers[i].ClearPool();
        }
    }

    protected override void Awake()
    {
        // A second manager destroys its own object before it registers or loads anything, so the
        // first one keeps its pools.
        if (Registered is not null && Registered != this && IsAlive(Registered))
        {
            Destroy(GameObject);
            return;
        }

        // Only a manager without a parent is kept across loads; under a parent it shares the
        // parent's fate.
        if (Transform.Parent is null)
        {
            World.Current.KeepAcrossLoads(GameObject);
        }

        Registered = this;
        LoadDeclaredPools();
    }

    protected override void Update()
    {
        var now = Time.GameTime;
        // The index loop allows for an activation callback that requests a new template: its pool
        // is appended to this list during the loop, which would break a foreach.
        for (var i = 0; i < activePoolManagers.Count; i++)
        {
            activePoolManagers[i].ActivateDueObjects(now, dueScratch);
        }
    }

    protected override void OnDestroy()
    {
        // A duplicate turned away in Awake also gets here and must not remove the real manager's
        // registration.
        if (Registered != this)
        {
            return;
        }

        Registered = null;
        ReportUsage();
    }

    /// <summary>Where a pool's idle objects hang, by whether it lives across loads and the parenting switches.</summary>
    internal GameObject? ChooseDefaultParent(TypePoolManager pool)
    {
        // Called by a pool that is instantiating while it has no live default parent, so the
        // parent objects appear only when needed.
        if (pool.setObjectsUnderPoolManager)
        {
            if (!PutPooledObjectsUnderTypePoolManagerParents)
            {
                return GameObject;
            }

            var keptParent = new GameObject(ParentName(pool));
            keptParent.Transform.SetParent(Transform, keepWorld: false);
            return keptParent;
        }

        if (!PutPooledObjectsUnderTypePoolManagerParents)
        {
            // Null leaves the idle objects without a parent.
            return PutAllPooledObjectsUnderSingleParent ? LevelParent() : null;
        }

        // With both switches on, a level pool "Dust" gets "Dust_Parent" under the shared level
        // parent.
        var levelPoolParent = new GameObject(ParentName(pool));
        if (PutAllPooledObjectsUnderSingleParent)
        {
            levelPoolParent.Transform.SetParent(LevelParent().Transform, keepWorld: false);
        }

        return levelPoolParent;
    }

    /// <summary>
    /// A template-keyed pool has no identifier, so its template's name is used instead.
    /// </summary>
    private static string ParentName(TypePoolManager pool) =>
        (string.IsNullOrEmpty(pool.typeName) ? pool.poolPrefabToUse?.prefab?.Name ?? string.Empty : pool.typeName) + "_Parent";

    /// <summary>
    /// Made again when the last one has been destroyed, so callers get a live object in each new
    /// scene.
    /// </summary>
    private GameObject LevelParent()
    {
        if (!IsAlive(currentLevelPooledObjectParent))
        {
            currentLevelPooledObjectParent = new GameObject(LevelParentName);
        }

        return currentLevelPooledObjectParent!;
    }

    /// <summary>
    /// Turns declarations into empty pools and files each under its identifier, its groups and, if
    /// kept alive, the scene-change list.
    /// </summary>
    private void LoadDeclaredPools()
    {
        var assets = PackagedResources.LoadAll<PoolPrefab>(PoolPrefabFolderName ?? string.Empty);
        poolPrefabDataDict = new Dictionary<string, PoolPrefab>(StringComparer.Ordinal);
        var tracking = TrackingEnabled;
        for (var i = 0; i < assets.Count; i++)
        {
            var asset = assets[i];
            // The first declaration with a given identifier wins; later ones, and those lacking a
            // template or identifier, are skipped without a message.
            if (asset?.prefab is null || string.IsNullOrEmpty(asset.identifier) || poolPrefabDataDict.ContainsKey(asset.identifier))
            {
                continue;
            }

            poolPrefabDataDict.Add(asset.identifier, asset);
            if (poolTypeManagerDictionary.ContainsKey(asset.identifier))
            {
                continue;
            }

            var pool = new TypePoolManager(this, asset, asset.identifier)
            {
                setObjectsUnderPoolManager = asset.keepObjectsAliveThroughSceneChanges,
                returnAutomaticallyOnSceneChange = asset.returnObjectsToPoolOnSceneChangeCall,
            };
            poolTypeManagerDictionary.Add(asset.identifier, pool);
            activePoolManagers.Add(pool);
            if (pool.setObjectsUnderPoolManager)
            {
                dontDestroyOnSceneChangeList.Add(pool);
            }

            if (tracking)
            {
                pool.TurnOnTracking();
            }

            if (asset.groupIdentifiers is null)
            {
                continue;
            }

            for (var g = 0; g < asset.groupIdentifiers.Count; g++)
            {
                var groupIdentifier = asset.groupIdentifiers[g];
                if (string.IsNullOrEmpty(groupIdentifier))
                {
                    continue;
                }

                // The group's list is made when the first pool naming it is loaded.
                if (!groupPoolManagerDictionary.TryGetValue(groupIdentifier, out var group))
                {
                    group = new List<TypePoolManager>();
                    groupPoolManagerDictionary.Add(groupIdentifier, group);
                }

                group.Add(pool);
            }
        }
    }

    private PoolObject? RequestByIdentifier(string? type, PoolObjectSettings? settings)
    {
        if (string.IsNullOrEmpty(type))
        {
            Log.Info("Trying to get pooled object with null or empty string, propably typo somewhere!?!?");
            return null;
        }

        // An unknown identifier fails instead of making a pool, since there is no declaration to
        // say what to instantiate.
        if (!poolTypeManagerDictionary.TryGetValue(type, out var pool))
        {
            Log.Info("Call to non existant type of Pool Manager with string: " + type);
            return null;
        }

        return pool.Request(settings);
    }

    private PoolObject? RequestByTemplate(ObjectTemplate? prefabToUse, PoolObjectSettings? settings)
    {
        if (prefabToUse is null)
        {
            Log.Info("Call to PoolManager with null prefab!");
            return null;
        }

        if (!poolPrefabManagerDictionary.TryGetValue(prefabToUse, out var pool))
        {
            // The empty type name is what marks the pool as template-keyed, both for its scripts
            // and in the reports.
            pool = new TypePoolManager(this, new PoolPrefab { prefab = prefabToUse }, string.Empty)
            {
                setObjectsUnderPoolManager = false,
                returnAutomaticallyOnSceneChange = true,
            };
            // Must be listed here as well, or Update would never activate this pool's delayed
            // requests.
            activePoolManagers.Add(pool);
            poolPrefabManagerDictionary.Add(prefabToUse, pool);
            if (TrackingEnabled)
            {
                pool.TurnOnTracking();
            }
        }

        return pool.Request(settings);
    }

    /// <summary>
    /// Reads the counters only, so it can run after the registration has been given up.
    /// </summary>
    private void ReportUsage()
    {
        if (!TrackingEnabled || activePoolManagers.Count == 0 || usageSavingStyle == UsageSavingStyle.None)
        {
            return;
        }

        var warningsOnly = usageLoggingStyle == UsageLoggingStyle.LogOnlyWarnings;
        var header = warningsOnly
            ? "Printing warnings from poolmanager usage stats below."
            : "Printing full poolmanager usage stats below.";
        var texts = new List<string>(activePoolManagers.Count);
        for (var i = 0; i < activePoolManagers.Count; i++)
        {
            var text = warningsOnly ? activePoolManagers[i].GetUsageWarnings() : activePoolManagers[i].GetUsageResults();
            // A pool with no warnings returns an empty text and is left out of the report.
            if (!string.IsNullOrEmpty(text))
            {
                texts.Add(text);
            }
        }

        if (usageSavingStyle == UsageSavingStyle.EngineDebugLogs)
        {
            for (var i = 0; i < texts.Count; i++)
            {
                // The header goes out with the first text, so a report without texts logs nothing
                // at all.
                if (i == 0)
                {
                    Log.Info(header);
                }

                if (warningsOnly)
                {
                    Log.Warning(texts[i]);
                }
                else
                {
                    Log.Info(texts[i]);
                }
            }

            return;
        }

        SaveReport(header, texts);
    }

    private static void SaveReport(string header, List<string> texts)
    {
        // With nothing to report, a file from an earlier run is left as it is.
        if (texts.Count == 0)
        {
            return;
        }

        var report = new StringBuilder(header).Append("\n\n");
        foreach (var text in texts)
        {
            report.Append(text).Append("\n\n");
        }

        // This runs during teardown, so a failed write is logged and goes no further; only running
        // out of memory is let through.
        try
        {
            var folder = GamePaths.PersistentDataPath;
            Directory.CreateDirectory(folder);
            var path = Path.GetFullPath(Path.Combine(folder, UsageReportFileName));
            if (File.Exists(path))
            {
                File.Delete(path);
            }

            File.WriteAllText(path, report.ToString());
            Log.Info("Saved pool manager stats to: " + path);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            Log.Error("Poolmanager failed to save report!");
        }
    }

    /// <summary>
    /// Private, so other classes can read the registration through Instance but can't replace it.
    /// </summary>
    private sealed class Slot
    {
        public PoolManager? Instance { get; set; }
    }
}
