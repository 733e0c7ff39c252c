namespace OstrelVolley.Game.Players;

/// <summary>The data asset holding the touch settings.</summary>
public class TouchInputSettingsScriptable
{
    public TouchInputSettings settings = new();
}
