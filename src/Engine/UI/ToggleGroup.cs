using OstrelVolley.Engine.Core;

namespace OstrelVolley.Engine.UI;

/// <summary>Keeps at most one of its toggles on, and exactly one unless <see cref="AllowSwitchOff"/>.</summary>
public sealed class ToggleGroup : Component
{
    private readonly List<Toggle> toggles = new();

    public bool AllowSwitchOff { get; set; }

    /// <summary>The enabled toggles that belong to the group.</summary>
    public IReadOnlyList<Toggle> Toggles => toggles;

    public bool AnyTogglesOn()
    {
        for (var i = 0; i < toggles.Count; i++)
        {
            if (toggles[i].IsOn)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The first toggle that is on, or none.</summary>
    public Toggle? GetFirstActiveToggle()
    {
        for (var i = 0; i < toggles.Count; i++)
        {
            if (toggles[i].IsOn)
            {
                return toggles[i];
            }
        }

        return null;
    }

    public void GetActiveToggles(List<Toggle> results)
    {
        for (var i = 0; i < toggles.Count; i++)
        {
            if (toggles[i].IsOn)
            {
                results.Add(toggles[i]);
            }
        }
    }

    /// <summary>Turns every toggle off, even when the group does not allow it (the setting still holds for clicks).</summary>
    public void SetAllTogglesOff(bool sendCallback = true)
    {
        var allow = AllowSwitchOff;
        AllowSwitchOff = true;
        for (var i = 0; i < toggles.Count; i++)
        {
            toggles[i].Set(false, sendCallback);
        }

        AllowSwitchOff = allow;
    }

    /// <summary>With switching off forbidden and none on, turns the first toggle on; with several on, keeps only the first.</summary>
    public void EnsureValidState()
    {
        var first = GetFirstActiveToggle();
        if (first is null)
        {
            if (!AllowSwitchOff && toggles.Count > 0)
            {
                toggles[0].IsOn = true;
            }

            return;
        }

        NotifyToggleOn(first, true);
    }

    internal void RegisterToggle(Toggle toggle)
    {
        if (!toggles.Contains(toggle))
        {
            toggles.Add(toggle);
        }
    }

    internal void UnregisterToggle(Toggle toggle) => toggles.Remove(toggle);

    internal bool AnyOtherToggleOn(Toggle except)
    {
        for (var i = 0; i < toggles.Count; i++)
        {
            if (toggles[i] != except && toggles[i].IsOn)
            {
                return true;
            }
        }

        return false;
    }

    internal void NotifyToggleOn(Toggle toggle, bool sendCallback)
    {
        var allow = AllowSwitchOff;
        AllowSwitchOff = true;
        for (var i = 0; i < toggles.Count; i++)
        {
            if (toggles[i] != toggle && toggles[i].IsOn)
            {
                toggles[i].Set(false, sendCallback);
            }
        }

        AllowSwitchOff = allow;
    }

    protected internal override void Start() => EnsureValidState();
}
