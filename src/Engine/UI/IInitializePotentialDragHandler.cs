namespace OstrelVolley.Engine.UI;

/// <summary>Receives pointer events from the event system on the hit object or its nearest ancestor that has one.</summary>
public interface IInitializePotentialDragHandler
{
    /// <summary>A press went down on this drag handler; a drag may follow (scroll views stop coasting here).</summary>
    void OnInitializePotentialDrag(PointerEventData eventData);
}
