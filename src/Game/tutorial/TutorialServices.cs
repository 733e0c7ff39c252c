using OstrelVolley.Engine.Core;

namespace OstrelVolley.Game.Tutorial;

/// <summary>What the tutorial reports to, per world; the analytics manager registers itself here.</summary>
public sealed class TutorialServices
{
    public static TutorialServices OfWorld => World.Current.Service<TutorialServices>();

    public ITutorialAnalytics? Analytics { get; set; }
}
