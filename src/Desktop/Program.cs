namespace OstrelVolley.Desktop;

public static class Program
{
    /// <summary>The game itself; the development court with its interface sheet behind --dev-scene.</summary>
    public static int Main(string[] args) =>
        DesktopApp.Run(args, static (world, context) =>
        {
            if (context.Options.DevelopmentScene)
            {
                DevelopmentCourtScene.Boot(world, context);
            }
            else
            {
                GameStart.Boot(world, context);
            }
        });
}
