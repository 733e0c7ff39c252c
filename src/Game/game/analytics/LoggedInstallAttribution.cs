using OstrelVolley.Engine.Logging;

namespace OstrelVolley.Game.Game;

/// <summary>
/// The attribution start without an attribution network: it records that the start happened
/// (once per run), so consent handling can be checked on any machine.
/// </summary>
public sealed class LoggedInstallAttribution : IInstallAttribution
{
    public bool Started { get; private set; }

    public void Start(GameConfiguration configuration)
    {
        if (Started)
        {
            return;
        }

        Started = true;
        // The developer key is a credential: only the application it belongs to is named.
        Log.Info("Install attribution started for application " + configuration.attributionAppId);
    }
}
