namespace OstrelVolley.Engine.UI;

/// <summary>
/// An on/off selectable. A click flips it; in a group, turning one on turns the others off, and
/// the last one on stays on unless the group allows none. <see cref="OnValueChanged"/> is raised
/// only when the state really changes. The check graphic fades in while on.
/// </summary>
public class Toggle : Selectable, IPointerClickHandler
{
    private bool isOn;
    private ToggleGroup? group;
    private Graphic? graphic;

    public UiEvent<bool> OnValueChanged { get; } = new();

    /// <summary>Shown while on (its tint's alpha fades between 0 and 1).</summary>
    public Graphic? Graphic
    {
        get => graphic;
        set
        {
            graphic = value;
            ShowCheck(true);
        }
    }

    /// <summary>Seconds the check graphic takes to fade; 0 switches it at once.</summary>
    public float CheckFadeDuration { get; set; } = 0.1f;

    public bool IsOn
    {
        get => isOn;
        set => Set(value, true);
    }

    public ToggleGroup? Group
    {
        get => group;
        set
        {
            if (group == value)
            {
                return;
            }

            group?.UnregisterToggle(this);
            group = value;
            if (group is not null && GameObject is not null && IsActiveAndEnabled)
            {
                group.RegisterToggle(this);
                if (isOn)
                {
                    group.NotifyToggleOn(this, true);
                }
            }
        }
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (IsActiveAndEnabled && IsInteractable())
        {
            IsOn = !isOn;
        }
    }

    internal void Set(bool value, bool notify)
    {
        if (isOn == value)
        {
            return;
        }

        var inGroup = group is not null && group.IsActiveAndEnabled && GameObject is not null && IsActiveAndEnabled;
        if (!value && inGroup && !group!.AllowSwitchOff && !group.AnyOtherToggleOn(this))
        {
            // The last toggle of a group that must keep one on stays on.
            return;
        }

        isOn = value;
        if (isOn && inGroup)
        {
            group!.NotifyToggleOn(this, notify);
        }

        ShowCheck(false);
        if (notify)
        {
            OnValueChanged.Invoke(isOn);
        }
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        if (group is not null)
        {
            group.RegisterToggle(this);
            if (isOn)
            {
                group.NotifyToggleOn(this, true);
            }
        }

        ShowCheck(true);
    }

    protected internal override void OnDisable()
    {
        group?.UnregisterToggle(this);
        base.OnDisable();
    }

    private void ShowCheck(bool instant)
    {
        if (graphic is { } check && check.Alive)
        {
            check.CrossFadeAlpha(isOn ? 1f : 0f, instant ? 0f : CheckFadeDuration, true);
        }
    }
}
