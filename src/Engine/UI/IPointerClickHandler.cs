namespace OstrelVolley.Engine.UI;

/// <summary>Receives pointer events from the event system on the hit object or its nearest ancestor that has one.</summary>
public interface IPointerClickHandler
{
    /// <summary>Pressed and released over this object without moving past the drag threshold.</summary>
    void OnPointerClick(PointerEventData eventData);
}
