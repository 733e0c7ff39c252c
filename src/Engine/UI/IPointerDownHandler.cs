namespace OstrelVolley.Engine.UI;

/// <summary>Receives pointer events from the event system on the hit object or its nearest ancestor that has one.</summary>
public interface IPointerDownHandler
{
    /// <summary>The pointer was pressed over this object.</summary>
    void OnPointerDown(PointerEventData eventData);
}
