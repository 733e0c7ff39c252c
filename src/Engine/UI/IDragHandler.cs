namespace OstrelVolley.Engine.UI;

/// <summary>Receives pointer events from the event system on the hit object or its nearest ancestor that has one.</summary>
public interface IDragHandler
{
    /// <summary>The pointer moved during a drag.</summary>
    void OnDrag(PointerEventData eventData);
}
