using OstrelVolley.Engine.Resources;
using OstrelVolley.Game.Framework;
using OstrelVolley.Game.Match;

namespace OstrelVolley.Game.Game;

/// <summary>The match-controller templates that levels name in their match data.</summary>
public static class GameFlowTemplates
{
    public const string VolleyBallMatchControllerName = "VolleyBallMatchController";

    /// <summary>A normal match to three points.</summary>
    public static ObjectTemplate VolleyBallMatchController { get; } =
        new(VolleyBallMatchControllerName, root => root.AddComponent<VolleyBallMatchController>().scoreToWin = 3);

    /// <summary>Registers each template unless another part of the game registered one under its name.</summary>
    public static void Register()
    {
        var path = TemplateNameJsonConverter.TemplateFolder + VolleyBallMatchController.Name;
        if (PackagedResources.Load<ObjectTemplate>(path) is null)
        {
            PackagedResources.Register(path, VolleyBallMatchController);
        }
    }
}
