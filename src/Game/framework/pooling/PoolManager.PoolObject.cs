using OstrelVolley.Engine.Core;

namespace OstrelVolley.Game.Framework;

public sealed partial class PoolManager
{
    /// <summary>A pool's bookkeeping for one of its objects.</summary>
    public sealed class PoolObject
    {
        public GameObject? _object;

        public PooledObject? objectScript;

        /// <summary>The current request (<see cref="ownSettings"/>); null while the object is idle.</summary>
        public PoolObjectSettings? objectSettings;

        /// <summary>
        /// This object's copy of its request: the caller's object may be changed or reused for
        /// the next request while this one still waits or plays.
        /// </summary>
        public readonly PoolObjectSettings ownSettings = new();

        /// <summary>The pool's identifier; empty for a template-keyed pool.</summary>
        public string type = string.Empty;

        internal bool IsDead => !EngineObject.IsAlive(_object);
    }
}
