namespace OstrelVolley.Engine.UI;

/// <summary>A selectable that raises <see cref="OnClick"/> when clicked while interactable.</summary>
public class Button : Selectable, IPointerClickHandler
{
    public UiEvent OnClick { get; } = new();

    /// <summary>Raises the click event as a press would, whatever the button's state.</summary>
    public void Click() => OnClick.Invoke();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (IsActiveAndEnabled && IsInteractable())
        {
            Click();
        }
    }
}
