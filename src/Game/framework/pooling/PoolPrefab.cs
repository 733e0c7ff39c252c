using OstrelVolley.Engine.Resources;

namespace OstrelVolley.Game.Framework;

/// <summary>
/// Declares one named pool: the template it copies and how it grows, pre-spawns, lives across
/// scene loads and reports its use. Registered under the pool manager's resource folder.
/// </summary>
public sealed class PoolPrefab
{
    /// <summary>The pool's name in requests.</summary>
    public string identifier = string.Empty;

    public ObjectTemplate? prefab;

    /// <summary>Target size when the pool is pre-spawned.</summary>
    public int objectsToPreSpawn;

    public bool instantiateNewObjectsWhenNeeded = true;

    /// <summary>The pool's objects hang under the manager and survive scene loads.</summary>
    public bool keepObjectsAliveThroughSceneChanges;

    /// <summary>A kept-alive pool takes its objects back on the scene-change call.</summary>
    public bool returnObjectsToPoolOnSceneChangeCall = true;

    /// <summary>Groups the pool belongs to, for pre-spawning by group.</summary>
    public List<string> groupIdentifiers = new();

    public bool logNotBeingUsed = true;

    public bool logOveruseAndSpawning = true;
}
