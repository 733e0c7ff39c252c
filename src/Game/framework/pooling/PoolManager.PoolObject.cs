using OstrelVolley.Engine.Core;

namespace OstrelVolley.Game.Framework;

public sealed partial class PoolManager
{
    /// <summary>A pool's bookkeeping for one of its objects.</summary>
    public sealed class PoolObject
    {
        public GameObject? _object;

        public PooledObject? objectScript;

        /// <summary>The current request; null while the object is idle.</summary>
        public PoolObjectSettings? objectSettings;

        /// <summary>The pool's identifier; empty for a template-keyed pool.</summary>
        public string type = string.Empty;

        internal bool IsDead => !EngineObject.IsAlive(_object);
    }
}
