namespace OstrelVolley.Engine.UI;

/// <summary>Receives pointer events from the event system on the hit object or its nearest ancestor that has one.</summary>
public interface IBeginDragHandler
{
    /// <summary>The pointer moved past the drag threshold with this object as the drag handler.</summary>
    void OnBeginDrag(PointerEventData eventData);
}
