namespace OstrelVolley.Game.Players;

/// <summary>The data asset of one computer opponent's settings (a file under "Data/AISettings").</summary>
public class AISettingsScriptable
{
    public AISettings settings = new();
}
