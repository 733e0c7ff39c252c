/*
 * Turns pointer positions and assigned numbers into a bounded value and shows it through the
 * anchors of two optional rects. Presses and drags become a fraction of the track's length, which
 * goes through the normalized value into the same setter that code uses. Every change of value or
 * range ends in one private method that limits the number, stores it, moves the rects and then
 * tells listeners if asked. The interactable state and the tinting come from the base class.
 */
using OstrelVolley.Engine.Mathematics;

namespace OstrelVolley.Engine.UI;

/// <summary>
/// A value between <see cref="Min"/> and <see cref="Max"/> shown by a fill rect (its
/// anchors span the filled part) and an optional handle. A press on the track jumps to that
/// point and dragging follows the pointer. The track is the handle's parent rect, else the
/// fill's parent, else the slider's own rect.
/// </summary>
public class Slider : Selectable, IInitializePotentialDragHandler, IDragHandler
{
    private float minValue;
    private float maxValue = 1f;
    private float value;
    private bool wholeNumbers;

    public UiEvent<float> OnValueChanged { get; } = new();

    /// <summary>
    /// Assigning a rect or a direction moves nothing by itself; the anchors follow at the next set
    /// of the value or range, or on enable.
    /// </summary>
    public RectTransform? FillRect { get; set; }

    public RectTransform? HandleRect { get; set; }

    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;

    public float Min
    {
        get => minValue;
        set
        {
            minValue = value;
            // The stored value is limited again, so a new bound can move it and notify. With value
            // 0 and max 1, setting Min to 5 gives 1, and then setting Max to 10 gives 5.
            Set(this.value, true);
        }
    }

    public float Max
    {
        get => maxValue;
        set
        {
            maxValue = value;
            Set(this.value, true);
        }
    }

    /// <summary>Values are rounded to whole numbers.</summary>
    public bool WholeNumbers
    {
        get => wholeNumbers;
        set
        {
            wholeNumbers = value;
            Set(this.value, true);
        }
    }

    public float Value
    {
        get => value;
        set => Set(value, true);
    }

    /// <summary>The value as a fraction of the range, 0..1.</summary>
    public float NormalizedValue
    {
        // An empty range has no fraction, so it reads as 0.
        get => minValue == maxValue ? 0f : Mathf.InverseLerp(minValue, maxValue, value);
        set => Value = Mathf.Lerp(minValue, maxValue, value);
    }

    public void SetValueWithoutNotify(float newValue) => Set(newValue, false);

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        // The base method returns without a sign when not interactable, so the check is repeated
        // before the value moves.
        if (IsActiveAndEnabled && IsInteractable())
        {
            FollowPointer(eventData.Position);
        }
    }

    public void OnInitializePotentialDrag(PointerEventData eventData)
    {
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (IsActiveAndEnabled && IsInteractable())
        {
            FollowPointer(eventData.Position);
        }
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        Set(value, false);
        UpdateVisuals();
    }

    private void FollowPointer(Vector2 screenPosition)
    {
        var track = (HandleRect?.Parent ?? FillRect?.Parent) as RectTransform ?? Transform as RectTransform;
        if (track is null)
        {
            return;
        }

        var rect = track.GetCanvasRect();
        // Divides by the scale factor so the pointer is in the same units as the canvas rect.
        var point = screenPosition / track.ScaleFactor;
        var horizontal = Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        var length = horizontal ? rect.width : rect.height;
        if (length <= 0f)
        {
            return;
        }

        // With the rect at x 100 and 200 wide, a pointer at 150 gives 0.25, or 0.75 right to left;
        // beyond the ends it stays at 0 or 1.
        var t = Math.Clamp(horizontal ? (point.X - rect.x) / length : (point.Y - rect.y) / length, 0f, 1f);
        if (Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom)
        {
            t = 1f - t;
        }

        NormalizedValue = t;
    }

    private float Clamp(float input)
    {
        // The bounds may be in either order, as Math.Clamp throws when the lower exceeds the
        // upper. NaN becomes the lower bound.
        var lo = Math.Min(minValue, maxValue);
        var hi = Math.Max(minValue, maxValue);
        var v = Math.Clamp(float.IsNaN(input) ? lo : input, lo, hi);
        return wholeNumbers ? MathF.Round(v) : v;
    }

    private void Set(float input, bool notify)
    {
        var next = Clamp(input);
        if (next == value)
        {
            // The same value can still be a new fraction: 5 of 10 is half, 5 of 20 a quarter.
            UpdateVisuals();
            return;
        }

        // Stored before the event, so a listener reading the slider sees the new value.
        value = next;
        UpdateVisuals();
        if (notify)
        {
            OnValueChanged.Invoke(value);
        }
    }

    private void UpdateVisuals()
    {
        var t = NormalizedValue;
        var reversed = Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
        var axis = Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;
        if (FillRect is { } fill)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            if (reversed)
            {
                // Reversed, the fill grows from the far end: a fraction of 0.25 spans 0.75 to 1.
                SetAxis(ref min, axis, 1f - t);
            }
            else
            {
                SetAxis(ref max, axis, t);
            }

            fill.SetAnchors(min, max);
        }

        if (HandleRect is { } handle)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            var at = reversed ? 1f - t : t;
            // Both anchors meet at one point along the axis and span the track across it.
            SetAxis(ref min, axis, at);
            SetAxis(ref max, axis, at);
            handle.SetAnchors(min, max);
        }
    }

    private static void SetAxis(ref Vector2 v, int axis, float value)
    {
        if (axis == 0)
        {
            v.X = value;
        }
        else
        {
            v.Y = value;
        }
    }
}
