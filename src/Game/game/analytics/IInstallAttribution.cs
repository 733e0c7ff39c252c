namespace OstrelVolley.Game.Game;

/// <summary>The install-attribution service; started once the player has consented to data collection.</summary>
public interface IInstallAttribution
{
    bool Started { get; }

    /// <summary>Starts the service; later calls do nothing.</summary>
    void Start(GameConfiguration configuration);
}
