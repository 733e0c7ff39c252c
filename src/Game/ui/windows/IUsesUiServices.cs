namespace OstrelVolley.Game.UI;

/// <summary>A part of the interface that uses the game's services; whoever builds it hands them over before it wakes.</summary>
public interface IUsesUiServices
{
    void Receive(UiServices services);
}
