namespace OstrelVolley.Engine.UI;

/// <summary>Receives pointer events from the event system on the hit object or its nearest ancestor that has one.</summary>
public interface IEndDragHandler
{
    /// <summary>The pointer was released after a drag.</summary>
    void OnEndDrag(PointerEventData eventData);
}
