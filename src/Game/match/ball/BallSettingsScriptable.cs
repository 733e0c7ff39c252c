namespace OstrelVolley.Game.Match;

/// <summary>The data asset holding the default ball settings; the stored "BallSettings" record replaces it once saved.</summary>
public class BallSettingsScriptable
{
    public BallSettings settings = new();
}
