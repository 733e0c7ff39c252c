namespace OstrelVolley.Game.Framework;

public sealed partial class PoolManager
{
    /// <summary>Where the usage report goes.</summary>
    public enum UsageSavingStyle
    {
        /// <summary>The log.</summary>
        EngineDebugLogs = 0,

        /// <summary>A text file in the persistent data folder.</summary>
        SaveToFileInGameFolder = 1,

        None = 2,
    }
}
