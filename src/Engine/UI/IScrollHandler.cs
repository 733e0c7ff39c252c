namespace OstrelVolley.Engine.UI;

/// <summary>Receives pointer events from the event system on the hit object or its nearest ancestor that has one.</summary>
public interface IScrollHandler
{
    /// <summary>The mouse wheel turned over this object.</summary>
    void OnScroll(PointerEventData eventData);
}
