namespace OstrelVolley.Game.Game;

/// <summary>The data asset of one environment (a file under "Data/Levels/EnvironmentData").</summary>
public class EnvironmentDataScriptable
{
    public EnvironmentData environmentData = new();
}
