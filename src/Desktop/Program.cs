namespace OstrelVolley.Desktop;

public static class Program
{
    /// <summary>The one place that chooses what the window boots; the game's own start-up replaces the development court here.</summary>
    public static int Main(string[] args) => DesktopApp.Run(args, DevelopmentCourtScene.Boot);
}
