namespace OstrelVolley.Game.Game;

/// <summary>A data asset kind for save data; it carries nothing, the save data itself lives in the preferences store.</summary>
public class SaveDataScriptable
{
}
