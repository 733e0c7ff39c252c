using OstrelVolley.Engine.Logging;

namespace OstrelVolley.Game.Game;

/// <summary>Used until a host provides a browser: the request is logged and dropped.</summary>
public sealed class NoBrowserUrlOpener : IUrlOpener
{
    public void OpenUrl(string url) => Log.Warning("No system browser available to open " + url);
}
