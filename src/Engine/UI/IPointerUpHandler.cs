namespace OstrelVolley.Engine.UI;

/// <summary>Receives pointer events from the event system on the hit object or its nearest ancestor that has one.</summary>
public interface IPointerUpHandler
{
    /// <summary>A press that went down on this object ended (or turned into someone else's drag).</summary>
    void OnPointerUp(PointerEventData eventData);
}
