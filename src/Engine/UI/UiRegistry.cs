using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Mathematics;

namespace OstrelVolley.Engine.UI;

/// <summary>
/// The user-interface objects of one world: enabled canvases in registration order, the event
/// system and the safe-area override. A fresh world gets a fresh registry, so tests never see
/// the canvases of the test before.
/// </summary>
internal sealed class UiRegistry
{
    [ThreadStatic]
    private static UiRegistry? current;

    private UiRegistry(World world) => World = world;

    public World World { get; }

    public List<Canvas> Canvases { get; } = new();

    public EventSystem? EventSystem { get; set; }

    public Rect? SafeAreaOverride { get; set; }

    public static UiRegistry Current
    {
        get
        {
            var world = World.Current;
            if (current is null || current.World != world)
            {
                current = new UiRegistry(world);
            }

            return current;
        }
    }
}
