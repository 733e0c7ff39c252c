namespace OstrelVolley.Game.Framework;

public sealed partial class PoolManager
{
    /// <summary>What the usage report covers when the manager goes away.</summary>
    public enum UsageLoggingStyle
    {
        LogAllUsageData = 0,
        LogOnlyWarnings = 1,
        None = 99,
    }
}
