using OstrelVolley.Engine.Core;

namespace OstrelVolley.Engine.UI;

/// <summary>
/// The primary pointer as the event system sees it this frame, handed to every handler. One
/// instance per event system, reused every frame; handlers read it and must not keep it.
/// Positions are screen pixels, origin at the lower-left corner.
/// </summary>
public sealed class PointerEventData
{
    internal PointerEventData()
    {
    }

    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous frame.</summary>
    public Vector2 Delta { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    public Vector2 ScrollDelta { get; internal set; }

    /// <summary>The topmost graphic under the pointer, if any.</summary>
    public Graphic? HitGraphic { get; internal set; }

    public GameObject? HitObject => HitGraphic?.GameObject;

    /// <summary>The object that took the pointer-down, while the press lasts.</summary>
    public GameObject? PressTarget { get; internal set; }

    /// <summary>The object that handles the drag of the current press, if any.</summary>
    public GameObject? DragTarget { get; internal set; }

    public bool IsPressed { get; internal set; }

    public bool Dragging { get; internal set; }

    /// <summary>Still a click if released now: the pointer has not moved past the drag threshold.</summary>
    public bool EligibleForClick { get; internal set; }

    /// <summary>Unscaled time at which the press began.</summary>
    public float PressTime { get; internal set; }
}
