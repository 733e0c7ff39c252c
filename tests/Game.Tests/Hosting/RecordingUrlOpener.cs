using OstrelVolley.Game.Game;

namespace OstrelVolley.Game.Tests.Hosting;

/// <summary>Keeps the addresses the game asked the browser to open.</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    public List<string> Opened { get; } = new();

    public void OpenUrl(string url) => Opened.Add(url);
}
