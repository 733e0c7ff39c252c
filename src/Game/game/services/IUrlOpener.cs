namespace OstrelVolley.Game.Game;

/// <summary>Opens a web page in the system browser. The desktop fills it; tests record the addresses.</summary>
public interface IUrlOpener
{
    void OpenUrl(string url);
}
