namespace OstrelVolley.Game.Framework;

public sealed partial class PoolManager
{
    /// <summary>How one pool was used while tracking was on.</summary>
    public sealed class TypePoolTracker
    {
        /// <summary>Objects made on demand because no idle one was left.</summary>
        public int extraInstantiations;

        /// <summary>The largest the active list ever got.</summary>
        public int highestActiveAmount;

        public int poolClearPerformed;

        public string poolIdentifier = string.Empty;

        public int preSpawningCount;

        /// <summary>The pool's declared pre-spawn size.</summary>
        public int preSpawnObjectsAmount;
    }
}
