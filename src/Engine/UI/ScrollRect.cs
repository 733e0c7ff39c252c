/*
 * Scrolls by rewriting the content's anchored position from the drag handlers, the wheel handler
 * and LateUpdate, which coasts and springs back. CalculateOffset measures both rects through
 * GetBounds and says how far a position lies out of bounds; the movement code uses that to clamp,
 * stretch or spring. While a drag lasts, LateUpdate leaves the position alone and measures its
 * speed, which becomes the coasting velocity after release. It also compares the position with the
 * previous frame's to raise OnValueChanged, so code that moves the content need not raise it.
 */
using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Mathematics;

namespace OstrelVolley.Engine.UI;

/// <summary>
/// A view that moves its <see cref="Content"/> inside its <see cref="Viewport"/> by dragging and
/// by the mouse wheel, coasts after a drag (inertia, slowing by <see cref="DecelerationRate"/>
/// per second) and keeps the content within bounds: clamped, or elastic (pulled past an end
/// with growing resistance, springing back over <see cref="Elasticity"/> seconds). Motion runs
/// in unscaled time. <see cref="OnBeginDragEvent"/> and <see cref="OnEndDragEvent"/> let a
/// snapping list take over when a drag ends. Content positions are in the content's parent's
/// units; normalised positions are 0 at the left and bottom ends, 1 at the right and top.
/// </summary>
public class ScrollRect : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private Vector2 velocity;
    /// <summary>
    /// This and the next field are captured when a drag begins and have meaning while dragging is
    /// true.
    /// </summary>
    private Vector2 pointerStartLocal;
    private Vector2 contentStartPosition;
    private Vector2 previousPosition;
    /// <summary>
    /// False until LateUpdate has recorded a position since enabling; until then previousPosition
    /// must not be used for speed or change detection.
    /// </summary>
    private bool hasPrevious;
    private bool dragging;

    public RectTransform? Content { get; set; }

    /// <summary>The visible area; the scroll view's own rect when not set.</summary>
    public RectTransform? Viewport { get; set; }

    public bool Horizontal { get; set; } = true;

    public bool Vertical { get; set; } = true;

    public ScrollMovementType MovementType { get; set; } = ScrollMovementType.Elastic;

    /// <summary>Seconds an elastic view takes to spring back.</summary>
    public float Elasticity { get; set; } = 0.1f;

    public bool Inertia { get; set; } = true;

    /// <summary>The fraction of its speed the content keeps after one second of coasting.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Canvas units moved per step of the mouse wheel.</summary>
    public float ScrollSensitivity { get; set; } = 40f;

    /// <summary>
    /// In units of the content's parent per second. A value set from outside is carried on by
    /// LateUpdate as coasting, or dropped there when inertia is off and no spring is at work.
    /// </summary>
    public Vector2 Velocity
    {
        get => velocity;
        set => velocity = value;
    }

    public bool IsDragging => dragging;

    /// <summary>
    /// Raised from LateUpdate, at most once per call, however many moves happened in between. The
    /// first position seen after enabling is recorded silently.
    /// </summary>
    public UiEvent<Vector2> OnValueChanged { get; } = new();

    public UiEvent<PointerEventData> OnBeginDragEvent { get; } = new();

    public UiEvent<PointerEventData> OnEndDragEvent { get; } = new();

    public RectTransform ViewRect => Viewport ?? (RectTransform)Transform;

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            SetNormalizedPosition(value.X, 0);
            SetNormalizedPosition(value.Y, 1);
        }
    }

    public float HorizontalNormalizedPosition
    {
        get => GetNormalizedPosition(0);
        set => SetNormalizedPosition(value, 0);
    }

    public float VerticalNormalizedPosition
    {
        get => GetNormalizedPosition(1);
        set => SetNormalizedPosition(value, 1);
    }

    /// <summary>
    /// Ends coasting, but an elastic view outside its bounds still springs back, as the offset
    /// alone keeps LateUpdate moving it.
    /// </summary>
    public void StopMovement() => velocity = Vector2.Zero;

    /// <summary>
    /// Catches a coasting view before a drag has begun, so its old speed does not mix into the new
    /// one.
    /// </summary>
    public void OnInitializePotentialDrag(PointerEventData eventData) => velocity = Vector2.Zero;

    /// <summary>
    /// If a condition fails, dragging stays false, and OnDrag and OnEndDrag then ignore the rest of
    /// the gesture.
    /// </summary>
    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        // From where the press began, so the content stays under the finger despite the drag threshold.
        if (!IsActiveAndEnabled || Content is null || !TryPointerInParent(eventData.PressPosition, out pointerStartLocal))
        {
            return;
        }

        contentStartPosition = Content.AnchoredPosition;
        dragging = true;
        OnBeginDragEvent.Invoke(eventData);
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!dragging || !IsActiveAndEnabled || Content is null || !TryPointerInParent(eventData.Position, out var pointer))
        {
            return;
        }

        // Computed from the start of the drag, not added up step by step. Movement past an end is
        // thus not lost when the pointer returns, and a position set by other code during a drag
        // is replaced on the next drag event.
        var position = contentStartPosition + (pointer - pointerStartLocal);
        var offset = CalculateOffset(position - Content.AnchoredPosition);
        // Puts the content exactly at the bound it would cross. Clamped views stop there; elastic
        // ones get part of the excess back below.
        position += offset;
        if (MovementType == ScrollMovementType.Elastic)
        {
            GetBounds(out var view, out _);
            if (offset.X != 0)
            {
                // The offset points back towards the bounds, so subtracting moves outwards. With a
                // view 200 wide and an offset of -100, RubberDelta gives about -43 and the content
                // shows 43 units past the end.
                position.X -= RubberDelta(offset.X, view.width);
            }

            if (offset.Y != 0)
            {
                position.Y -= RubberDelta(offset.Y, view.height);
            }
        }

        SetContentPosition(position);
    }

    public virtual void OnEndDrag(PointerEventData eventData)
    {
        if (!dragging)
        {
            return;
        }

        // Cleared before the event, so a listener sees IsDragging as false and can set a velocity
        // or position of its own.
        dragging = false;
        OnEndDragEvent.Invoke(eventData);
    }

    public virtual void OnScroll(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || Content is null)
        {
            return;
        }

        var delta = eventData.ScrollDelta;
        // A view that scrolls along one axis also takes the wheel's other axis when that is the
        // larger, so a sideways wheel still moves a vertical list.
        if (Vertical && !Horizontal && MathF.Abs(delta.X) > MathF.Abs(delta.Y))
        {
            delta = new Vector2(0f, delta.X);
        }
        else if (Horizontal && !Vertical && MathF.Abs(delta.Y) > MathF.Abs(delta.X))
        {
            delta = new Vector2(delta.Y, 0f);
        }

        // Turning the wheel forward shows what lies above: the content moves down.
        var position = Content.AnchoredPosition + new Vector2(delta.X, -delta.Y) * ScrollSensitivity;
        // Elastic views may be pushed past the end here; LateUpdate springs them back.
        if (MovementType == ScrollMovementType.Clamped)
        {
            position += CalculateOffset(position - Content.AnchoredPosition);
        }

        // Drops any coasting, so the wheel step is the whole movement.
        velocity = Vector2.Zero;
        SetContentPosition(position);
    }

    /// <summary>Moves the content, honouring the enabled axes.</summary>
    public void SetContentPosition(Vector2 position)
    {
        if (Content is null)
        {
            return;
        }

        var current = Content.AnchoredPosition;
        if (!Horizontal)
        {
            position.X = current.X;
        }

        if (!Vertical)
        {
            position.Y = current.Y;
        }

        Content.AnchoredPosition = position;
    }

    /// <summary>
    /// Forgets the old position, so moves made while disabled raise no change event and do not
    /// count as speed.
    /// </summary>
    protected internal override void OnEnable() => hasPrevious = false;

    /// <summary>
    /// Cancels a drag without raising OnEndDragEvent; a later OnEndDrag returns early because
    /// dragging is already false.
    /// </summary>
    protected internal override void OnDisable()
    {
        dragging = false;
        velocity = Vector2.Zero;
    }

    protected internal override void LateUpdate()
    {
        if (Content is null)
        {
            return;
        }

        var dt = Time.UnscaledDeltaTime;
        // A zero delta asks how far out of bounds the content is right now.
        var offset = CalculateOffset(Vector2.Zero);
        // During a drag OnDrag owns the position, and springing here would fight the pointer. A
        // zero time step is skipped as well.
        if (!dragging && dt > 0f && (offset != Vector2.Zero || velocity != Vector2.Zero))
        {
            var position = Content.AnchoredPosition;
            for (var axis = 0; axis < 2; axis++)
            {
                var off = axis == 0 ? offset.X : offset.Y;
                var v = axis == 0 ? velocity.X : velocity.Y;
                var p = axis == 0 ? position.X : position.Y;
                if (MovementType == ScrollMovementType.Elastic && off != 0f)
                {
                    // The target p + off is the bound itself. SmoothDamp carries on from the
                    // current speed through v, so a release or a coast past the end turns into the
                    // spring without a jolt.
                    p = Mathf.SmoothDamp(p, p + off, ref v, Elasticity, float.PositiveInfinity, dt);
                    if (MathF.Abs(v) < 1f)
                    {
                        v = 0f;
                    }
                }
                else if (Inertia)
                {
                    // Raising the rate to the power dt makes the slowdown independent of frame
                    // rate: at 0.135, a speed of 1000 is 135 after one second, whether taken in
                    // one step or in many.
                    v *= MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(v) < 1f)
                    {
                        v = 0f;
                    }

                    p += v * dt;
                }
                else
                {
                    v = 0f;
                }

                if (axis == 0)
                {
                    position.X = p;
                    velocity.X = v;
                }
                else
                {
                    position.Y = p;
                    velocity.Y = v;
                }
            }

            if (MovementType == ScrollMovementType.Clamped)
            {
                // Corrects the position alone; the velocity is kept and goes on fading through
                // inertia.
                position += CalculateOffset(position - Content.AnchoredPosition);
            }

            SetContentPosition(position);
        }

        var now = Content.AnchoredPosition;
        if (dragging && Inertia && dt > 0f && hasPrevious)
        {
            var newVelocity = (now - previousPosition) / dt;
            // Blends towards the measured speed to even out single frames: a step of 0.02 seconds
            // gives the new value a weight of 0.2. The cap at 1 keeps steps over 0.1 seconds from
            // overshooting.
            velocity = Vector2.Lerp(velocity, newVelocity, Math.Min(1f, dt * 10f));
        }

        if (!hasPrevious || now != previousPosition)
        {
            if (hasPrevious)
            {
                OnValueChanged.Invoke(NormalizedPosition);
            }

            // Stores the position read before the event, so if a listener moves the content, the
            // next LateUpdate sees a difference and raises the event again.
            previousPosition = now;
            hasPrevious = true;
        }
    }

    /// <summary>The view and the content as rects in the content's parent's space (content grown to the view where smaller).</summary>
    internal void GetBounds(out Rect view, out Rect content)
    {
        view = default;
        content = default;
        if (Content is null)
        {
            return;
        }

        // Both rects are brought into the parent's space, so differences between them can be added
        // straight to AnchoredPosition.
        var parentFrame = Content.Parent is RectTransform parent ? parent.ComputeFrame() : Content.RootFrame();
        view = ToLocal(parentFrame, ViewRect.GetCanvasRect());
        content = ToLocal(parentFrame, Content.GetCanvasRect());

        // Content smaller than the view is treated as view-sized, grown about its pivot.
        var excess = view.Size - content.Size;
        var pivot = Content.Pivot;
        if (excess.X > 0)
        {
            // With a view of 300, content of 200 and pivot 0.5, the excess of 100 moves x back by
            // 50 and makes the width 300. A vertical list with pivot Y at 1 keeps its top edge and
            // gains the space below.
            content.x -= excess.X * pivot.X;
            content.width += excess.X;
        }

        if (excess.Y > 0)
        {
            content.y -= excess.Y * pivot.Y;
            content.height += excess.Y;
        }
    }

    private static Rect ToLocal(in UiFrame frame, Rect canvas)
    {
        var a = frame.CanvasToLocal(canvas.Min);
        var b = frame.CanvasToLocal(canvas.Max);
        // Sorted per axis, so a frame that mirrors an axis still yields a rect with sizes that are
        // not negative.
        return Rect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
    }

    /// <summary>
    /// The excess shown grows more slowly the further the pull goes and stays below the view size;
    /// the sign follows the input. An empty view returns zero, which also avoids dividing by it.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize) =>
        viewSize <= 0f ? 0f : (1f - 1f / (MathF.Abs(overStretching) * 0.55f / viewSize + 1f)) * viewSize * MathF.Sign(overStretching);

    /// <summary>How far the content, moved by delta, would have to move back to be within bounds.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        if (MovementType == ScrollMovementType.Unrestricted || Content is null)
        {
            return Vector2.Zero;
        }

        GetBounds(out var view, out var content);
        var offset = Vector2.Zero;
        if (Horizontal)
        {
            offset.X = AxisOffset(content.x + delta.X, content.x + content.width + delta.X, view.x, view.x + view.width);
        }

        if (Vertical)
        {
            offset.Y = AxisOffset(content.y + delta.Y, content.y + content.height + delta.Y, view.y, view.y + view.height);
        }

        return offset;
    }

    /// <summary>
    /// The content must cover the view on both sides. For a view of 0 to 100, content at 10 to 210
    /// gives -10 and content at -150 to 50 gives 50. GetBounds has made the content at least
    /// view-sized, so fixing one side does not uncover the other. The tolerance keeps rounding
    /// noise from counting as out of bounds.
    /// </summary>
    private static float AxisOffset(float contentMin, float contentMax, float viewMin, float viewMax)
    {
        var minOffset = viewMin - contentMin;
        var maxOffset = viewMax - contentMax;
        if (minOffset < -0.001f)
        {
            return minOffset;
        }

        return maxOffset > 0.001f ? maxOffset : 0f;
    }

    private bool TryPointerInParent(Vector2 screen, out Vector2 local)
    {
        local = default;
        // Without a RectTransform parent there is no space to measure the pointer in, so a drag
        // does not start.
        if (Content?.Parent is not RectTransform parent)
        {
            return false;
        }

        local = parent.ScreenToLocalPoint(screen);
        return true;
    }

    private float GetNormalizedPosition(int axis)
    {
        GetBounds(out var view, out var content);
        var contentMin = axis == 0 ? content.x : content.y;
        var contentSize = axis == 0 ? content.width : content.height;
        var viewMin = axis == 0 ? view.x : view.y;
        var viewSize = axis == 0 ? view.width : view.height;
        // Nothing is hidden, so the division below would be by about zero. The answer is 1 when
        // the content starts before the view, otherwise 0; missing content gives 0 through the
        // empty rects.
        if (contentSize <= viewSize + 0.001f)
        {
            return viewMin > contentMin + 0.001f ? 1f : 0f;
        }

        // For a view of 0 to 100 and content of -50 to 250 this is 50 / 200 = 0.25. It is not
        // clamped, so an elastic pull reads below 0 or above 1.
        return (viewMin - contentMin) / (contentSize - viewSize);
    }

    private void SetNormalizedPosition(float value, int axis)
    {
        if (Content is null)
        {
            return;
        }

        GetBounds(out var view, out var content);
        var contentMin = axis == 0 ? content.x : content.y;
        var hidden = axis == 0 ? content.width - view.width : content.height - view.height;
        var viewMin = axis == 0 ? view.x : view.y;
        // The inverse of the getter: 0.25 with 200 units hidden puts the content's minimum 50
        // before the view's. A value outside 0 to 1 is not clamped.
        var targetMin = viewMin - value * hidden;
        var move = targetMin - contentMin;
        var position = Content.AnchoredPosition;
        if (axis == 0)
        {
            position.X += move;
        }
        else
        {
            position.Y += move;
        }

        // Writes directly, so it works on an axis that is switched off for scrolling. The moved
        // axis loses its velocity and the other keeps coasting; a negligible move changes neither.
        if (MathF.Abs(move) > 0.001f)
        {
            Content.AnchoredPosition = position;
            velocity = axis == 0 ? new Vector2(0f, velocity.Y) : new Vector2(velocity.X, 0f);
        }
    }
}
