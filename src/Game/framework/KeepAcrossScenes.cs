using OstrelVolley.Engine.Core;

namespace OstrelVolley.Game.Framework;

/// <summary>Marks its object (by its root) as kept alive when other scenes load and unload.</summary>
public sealed class KeepAcrossScenes : Component
{
    protected override void Awake() => World.Current.KeepAcrossLoads(GameObject);
}
