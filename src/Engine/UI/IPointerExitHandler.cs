namespace OstrelVolley.Engine.UI;

/// <summary>Receives pointer events from the event system on the hit object or its nearest ancestor that has one.</summary>
public interface IPointerExitHandler
{
    /// <summary>The pointer left this object and its children.</summary>
    void OnPointerExit(PointerEventData eventData);
}
