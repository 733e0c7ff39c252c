using OstrelVolley.Engine.Mathematics;
using OstrelVolley.Engine.Rendering;
using OstrelVolley.Engine.Resources;
using OstrelVolley.Game.Framework;

namespace OstrelVolley.Game.Players;

/// <summary>
/// The player object templates: the touch-controlled player, the computer opponent, the path
/// line to a move destination and the pooled tap marker.
/// </summary>
public static class PlayerObjectTemplates
{
    public const string HumanPlayerName = "HumanPlayer";
    public const string AIPlayerName = "AIPlayer";
    public const string MoveDestinationVisualizerName = "MoveDestinationVisualizer";
    public const string TapMarkerName = "TapMarker";

    /// <summary>Seconds a tap marker stays before it goes back to its pool.</summary>
    public const float TapMarkerLifetime = 0.5f;

    private static readonly Color PathLineColor = new(1f, 1f, 1f, 0.7f);
    private static readonly Color DragLineColor = new(1f, 0.85f, 0.2f, 0.8f);
    private static readonly Color TapMarkerColor = new(1f, 1f, 1f, 0.6f);

    /// <summary>A thin lit-free line on the court; both helpers draw one.</summary>
    public static readonly ObjectTemplate PathLine = new("PathLine", go =>
    {
        var line = go.AddComponent<LineRenderer>();
        line.UseWorldSpace = true;
        line.PositionCount = 2;
        line.Width = 0.08f;
        line.Color = PathLineColor;
    });

    public static readonly ObjectTemplate DragLine = new("DragLine", go =>
    {
        var line = go.AddComponent<LineRenderer>();
        line.UseWorldSpace = true;
        line.PositionCount = 2;
        line.Width = 0.12f;
        line.Color = DragLineColor;
    });

    public static readonly ObjectTemplate MoveDestinationVisualizerTemplate = new(MoveDestinationVisualizerName, go =>
        go.AddComponent<MoveDestinationVisualization>().linePrefab = PathLine);

    /// <summary>A flat disc that returns itself to its pool shortly after it appears.</summary>
    public static readonly ObjectTemplate TapMarkerTemplate = new(TapMarkerName, go =>
    {
        go.AddComponent<PooledObject>().backToPoolTimeOverride = TapMarkerLifetime;
        var disc = go.AddComponent<ShapeRenderer>();
        disc.Shape = Shape.Cylinder;
        disc.Size = new Vector3(0.6f, 0.01f, 0.6f);
        disc.Color = TapMarkerColor;
        disc.Unlit = true;
    });

    /// <summary>The computer's settings when the level names none the data manager knows: an even opponent.</summary>
    public static AISettingsScriptable FallbackAISettings() => new()
    {
        settings = new AISettings
        {
            identifier = "fallback",
            serveAimingData = new AIAimingData { accuracy = 0.7f, errorMargin = 2f },
            serveHitData = new AIHitData { hitChance = 1f, minSpeedMultiplier = 0.9f, maxSpeedMultiplier = 1.1f },
            playAimingData = new AIAimingData { accuracy = 0.6f, errorMargin = 2.5f },
            playHitData = new AIHitData { hitChance = 0.85f, minSpeedMultiplier = 0.9f, maxSpeedMultiplier = 1.2f, maxHeightAddition = 1f },
            middleCourtMovement = new AIMovementData { minMovementDelay = 0.5f, maxMovementDelay = 1.5f },
        },
    };

    /// <summary>The touch player: the player, its gesture reader and the gesture visuals on one object.</summary>
    public static readonly ObjectTemplate HumanPlayerTemplate = new(HumanPlayerName, go =>
    {
        var touchInput = go.AddComponent<TouchInput>();
        var player = go.AddComponent<HumanPlayer>();
        player.touchInput = touchInput;
        player.moveDestinationVisualizerPrefab = LoadTemplate(MoveDestinationVisualizerName) ?? MoveDestinationVisualizerTemplate;
        var visuals = go.AddComponent<TouchInputVisualization>();
        visuals.touchInput = touchInput;
        visuals.tapPoolPrefab = PoolDeclaration(TapMarkerName);
        visuals.dragLinePrefab = DragLine;
    });

    public static readonly ObjectTemplate AIPlayerTemplate = new(AIPlayerName, go =>
        go.AddComponent<AIPlayer>().settingsScriptable = FallbackAISettings());

    /// <summary>Registers the templates under "Templates/"; the tap marker's pool is declared in the pool data.</summary>
    public static void Register()
    {
        foreach (var template in (ReadOnlySpan<ObjectTemplate>)[HumanPlayerTemplate, AIPlayerTemplate, MoveDestinationVisualizerTemplate, TapMarkerTemplate])
        {
            PackagedResources.Register(TemplateNameJsonConverter.TemplateFolder + template.Name, template);
        }
    }

    private static ObjectTemplate? LoadTemplate(string name) => PackagedResources.Load<ObjectTemplate>(TemplateNameJsonConverter.TemplateFolder + name);

    // Looked up when a player is built, so the declaration read from the data is the one used.
    private static PoolPrefab PoolDeclaration(string identifier) =>
        PackagedResources.Load<PoolPrefab>(PoolPrefabLoader.FolderName + "/" + identifier) ?? new PoolPrefab { identifier = identifier };
}
