using OstrelVolley.Engine.Core;

namespace OstrelVolley.Engine.UI;

/// <summary>
/// Base of everything the player presses: interactable or not (together with the canvas
/// groups above), and a look per state (normal, highlighted under the pointer, pressed,
/// selected, disabled) shown by tinting <see cref="TargetGraphic"/>. The tint cross-fades over
/// the colour block's fade duration in unscaled time, so menus fade while the game is paused.
/// Subclasses add to the look in <see cref="OnStateTransition"/>.
/// </summary>
public class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    private bool interactable = true;
    private ColorBlock colors = ColorBlock.Default;
    private Graphic? targetGraphic;
    private bool applyInstantly = true;

    public bool Interactable
    {
        get => interactable;
        set
        {
            if (interactable != value)
            {
                interactable = value;
                Refresh(false);
            }
        }
    }

    public TransitionMode Transition { get; set; } = TransitionMode.ColorTint;

    public ColorBlock Colors
    {
        get => colors;
        set
        {
            colors = value;
            Refresh(false, force: true);
        }
    }

    /// <summary>The graphic tinted by the state; without one the state changes show nothing.</summary>
    public Graphic? TargetGraphic
    {
        get => targetGraphic;
        set
        {
            targetGraphic = value;
            applyInstantly = true;
            Refresh(true, force: true);
        }
    }

    public SelectionState CurrentState { get; private set; } = SelectionState.Normal;

    public bool IsPointerInside { get; private set; }

    public bool IsPointerDown { get; private set; }

    public bool HasSelection { get; private set; }

    /// <summary>Interactable itself and under no canvas group that forbids it.</summary>
    public bool IsInteractable()
    {
        if (!interactable)
        {
            return false;
        }

        CanvasGroup.Combine(Transform, out _, out var groups, out _);
        return groups;
    }

    /// <summary>Makes this the event system's selected object.</summary>
    public void Select() => EventSystem.Current?.SetSelected(this);

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable())
        {
            return;
        }

        IsPointerDown = true;
        Refresh(false);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        IsPointerDown = false;
        Refresh(false);
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        IsPointerInside = true;
        Refresh(false);
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        IsPointerInside = false;
        Refresh(false);
    }

    /// <summary>The event system made this the selected object.</summary>
    protected internal virtual void OnSelect()
    {
        HasSelection = true;
        Refresh(false);
    }

    /// <summary>The event system selected something else (or nothing).</summary>
    protected internal virtual void OnDeselect()
    {
        HasSelection = false;
        Refresh(false);
    }

    /// <summary>Shows a state: tints the target graphic. Overrides call this first, then add their own look.</summary>
    protected virtual void OnStateTransition(SelectionState state, bool instant)
    {
        if (Transition != TransitionMode.ColorTint || !EngineObject.IsAlive(targetGraphic))
        {
            return;
        }

        var c = colors.ColorFor(state) * colors.ColorMultiplier;
        targetGraphic!.CrossFadeColor(c, instant ? 0f : colors.FadeDuration, true, true);
    }

    protected internal override void OnEnable()
    {
        applyInstantly = true;
        Refresh(true, force: true);
    }

    protected internal override void OnDisable()
    {
        if (EventSystem.Current is { } system && system.Selected == this)
        {
            system.SetSelected(null);
        }

        IsPointerDown = false;
        IsPointerInside = false;
        HasSelection = false;
        CurrentState = SelectionState.Normal;
        OnStateTransition(SelectionState.Normal, true);
    }

    /// <summary>Picks up changes from outside (canvas groups) once a frame, after the frame's updates.</summary>
    protected internal override void LateUpdate()
    {
        if (applyInstantly)
        {
            Refresh(true, force: true);
            return;
        }

        Refresh(false);
    }

    private SelectionState Evaluate()
    {
        if (!IsInteractable())
        {
            return SelectionState.Disabled;
        }

        if (IsPointerDown)
        {
            return SelectionState.Pressed;
        }

        if (HasSelection)
        {
            return SelectionState.Selected;
        }

        return IsPointerInside ? SelectionState.Highlighted : SelectionState.Normal;
    }

    private void Refresh(bool instant, bool force = false)
    {
        if (GameObject is null || !IsActiveAndEnabled)
        {
            return;
        }

        var state = Evaluate();
        if (state == CurrentState && !force)
        {
            return;
        }

        CurrentState = state;
        applyInstantly = false;
        OnStateTransition(state, instant);
    }
}
