namespace OstrelVolley.Engine.UI;

/// <summary>Receives pointer events from the event system on the hit object or its nearest ancestor that has one.</summary>
public interface IPointerEnterHandler
{
    /// <summary>The pointer came over this object or one of its children.</summary>
    void OnPointerEnter(PointerEventData eventData);
}
