using OstrelVolley.Engine.Core;

namespace OstrelVolley.Game.UI;

/// <summary>A component of the interface that uses the game's services: those its window handed over, or the world's when it was built on its own.</summary>
public abstract class UiComponent : Component, IUsesUiServices
{
    private UiServices? services;

    public UiServices Services => services ?? UiServices.OfWorld;

    public void Receive(UiServices services) => this.services = services;
}
