namespace OstrelVolley.Game.Game;

/// <summary>Where a level is played: the names of its logic and graphics scenes.</summary>
public class EnvironmentData
{
    public string identifier = string.Empty;
    public string displayName = string.Empty;
    public string graphicsSceneName = string.Empty;
    public string logicSceneName = string.Empty;

    /// <summary>Identifier of the generated preview picture.</summary>
    public string? levelPreviewSprite;
}
