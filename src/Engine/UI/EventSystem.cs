using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Input;
using OstrelVolley.Engine.Logging;

namespace OstrelVolley.Engine.UI;

/// <summary>
/// Turns the primary pointer into user-interface events, once per frame in its Update. The
/// pointer hits the topmost raycast-target graphic of any enabled canvas (higher sort order
/// first, then later siblings before earlier ones, children before their parent), outside
/// clipped areas and under canvas groups that block raycasts. Each event goes to the hit
/// object or its nearest ancestor that handles it. A click is a press and a release on the
/// same click handler with the pointer never moved past <see cref="DragThreshold"/>. The event
/// system also keeps the selected selectable, and feeds the keyboard to a focused input field.
/// One per world; a frame of pointer events allocates nothing.
/// </summary>
public sealed class EventSystem : Component
{
    private readonly PointerEventData data = new();
    private readonly List<Canvas> sortedCanvases = new();
    // Room for a deep hover chain from the start, so the pointer first coming over a panel shown
    // mid-match (the result screen) does not grow them then.
    private readonly List<GameObject> hoverChain = new(16);
    private readonly List<GameObject> newHoverChain = new(16);
    private GameObject? hovered;
    private GameObject? upTarget;
    private GameObject? clickTarget;
    private Vector2 lastPosition;
    private bool hasLastPosition;
    private bool pressStartedOverUi;
    private int overUiFrame = -1;
    private Vector2 overUiPosition;
    private bool overUi;

    /// <summary>The event system of the current world, if one is enabled.</summary>
    public static EventSystem? Current
    {
        get
        {
            var system = UiRegistry.Current.EventSystem;
            return system is not null && system.IsActiveAndEnabled ? system : null;
        }
    }

    /// <summary>How far, in pixels, the pointer moves before a press becomes a drag.</summary>
    public float DragThreshold { get; set; } = 10f;

    public PointerEventData Pointer => data;

    public Selectable? Selected { get; private set; }

    /// <summary>The selected input field, when an input field is selected.</summary>
    public InputField? SelectedInputField => Selected as InputField;

    /// <summary>The object under the pointer as of the last update.</summary>
    public GameObject? Hovered => hovered;

    /// <summary>True when the pointer is over a graphic that takes hits, as of now.</summary>
    public bool IsPointerOverUi
    {
        get
        {
            var frame = World.Current.TimeState.FrameCount;
            var position = GameInput.PointerPosition;
            if (overUiFrame != frame || overUiPosition != position)
            {
                overUi = Raycast(position) is not null;
                overUiFrame = frame;
                overUiPosition = position;
            }

            return overUi;
        }
    }

    /// <summary>True while a press that began over the user interface is held.</summary>
    public bool IsPressOverUi => data.IsPressed && pressStartedOverUi;

    /// <summary>Makes a selectable the selected one (or none), telling the old and the new.</summary>
    public void SetSelected(Selectable? selectable)
    {
        if (selectable is not null && !selectable.Alive)
        {
            selectable = null;
        }

        if (Selected == selectable)
        {
            return;
        }

        var old = Selected;
        Selected = selectable;
        if (old is not null && old.Alive)
        {
            Guard(old, static s => s.OnDeselect());
        }

        if (selectable is not null && Selected == selectable)
        {
            Guard(selectable, static s => s.OnSelect());
        }
    }

    /// <summary>The topmost graphic that takes hits at a screen position, or none.</summary>
    public Graphic? Raycast(Vector2 screenPosition)
    {
        SortCanvases();
        for (var i = sortedCanvases.Count - 1; i >= 0; i--)
        {
            var canvas = sortedCanvases[i];
            var root = canvas.RectTransform;
            var hit = HitTree(root, root.RootFrame(), true, screenPosition / canvas.ScaleFactor);
            if (hit is not null)
            {
                return hit;
            }
        }

        return null;
    }

    /// <summary>
    /// One frame of pointer and keyboard processing; Update calls it. Presses and releases are
    /// taken from the frame's events in order, each where it happened, so a click that pressed
    /// and released between two frames still clicks.
    /// </summary>
    public void Process()
    {
        var events = GameInput.Events;
        for (var i = 0; i < events.Length; i++)
        {
            ref readonly var e = ref events[i];
            if (e.Kind == InputEventKind.PointerDown)
            {
                var hitObject = PointAt(e.Position);
                Press(hitObject);
            }
            else if (e.Kind == InputEventKind.PointerUp && data.IsPressed)
            {
                var hitObject = PointAt(e.Position);
                Move();
                Release(hitObject);
            }
        }

        var lastHit = PointAt(GameInput.PointerPosition);
        data.ScrollDelta = GameInput.ScrollDelta;
        if (data.IsPressed)
        {
            Move();
        }

        if (data.ScrollDelta != Vector2.Zero && lastHit is not null)
        {
            Send<IScrollHandler, ScrollCall>(FindHandler<IScrollHandler>(lastHit));
        }

        if (Selected is not null && !Selected.IsActiveAndEnabled)
        {
            SetSelected(null);
        }

        if (Selected is InputField field && field.IsFocused)
        {
            field.ProcessKeyboard(World.Current.Input);
        }
    }

    // Moves the pointer's event data to a position and updates what it hovers.
    private GameObject? PointAt(Vector2 position)
    {
        data.Delta = hasLastPosition ? position - lastPosition : Vector2.Zero;
        data.Position = position;
        lastPosition = position;
        hasLastPosition = true;

        var hit = Raycast(position);
        data.HitGraphic = hit;
        overUi = hit is not null;
        overUiFrame = World.Current.TimeState.FrameCount;
        overUiPosition = position;
        var hitObject = hit?.GameObject;
        UpdateHover(hitObject);
        return hitObject;
    }

    protected internal override void OnEnable()
    {
        var registry = UiRegistry.Current;
        if (registry.EventSystem is not null && registry.EventSystem != this && registry.EventSystem.IsActiveAndEnabled)
        {
            Log.Warning($"A second event system ({GameObject.Name}) is ignored; {registry.EventSystem.GameObject.Name} handles input");
            return;
        }

        registry.EventSystem = this;
    }

    protected internal override void OnDisable()
    {
        var registry = UiRegistry.Current;
        if (registry.EventSystem != this)
        {
            return;
        }

        SetSelected(null);
        ClearPress();
        hovered = null;
        hoverChain.Clear();
        hasLastPosition = false;
        registry.EventSystem = null;
    }

    protected internal override void Update()
    {
        if (UiRegistry.Current.EventSystem == this)
        {
            Process();
        }
    }

    private static GameObject? FindHandler<T>(GameObject? start)
        where T : class
    {
        for (var t = start?.Transform; t is not null; t = t.Parent)
        {
            var go = t.GameObject;
            if (!go.ActiveInHierarchy)
            {
                continue;
            }

            var components = go.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is T && components[i].IsActiveAndEnabled)
                {
                    return go;
                }
            }
        }

        return null;
    }

    private static T? FindInParents<T>(GameObject? start)
        where T : Component
    {
        for (var t = start?.Transform; t is not null; t = t.Parent)
        {
            var found = t.GameObject.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    private static void Guard(Selectable selectable, Action<Selectable> call)
    {
        try
        {
            call(selectable);
        }
        catch (Exception ex)
        {
            World.Current.ReportException(ex);
        }
    }

    private Graphic? HitTree(RectTransform node, in UiFrame frame, bool blocks, Vector2 point)
    {
        Graphic? graphic = null;
        var components = node.GameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case CanvasGroup group when group.Enabled:
                    blocks = group.IgnoreParentGroups ? group.BlocksRaycasts : blocks && group.BlocksRaycasts;
                    break;
                case RectMask mask when mask.Enabled:
                    if (!frame.CanvasRect.Contains(point))
                    {
                        return null;
                    }

                    break;
                case Graphic g when graphic is null:
                    graphic = g;
                    break;
            }
        }

        var children = node.Children;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            if (children[i] is RectTransform child && child.GameObject.ActiveInHierarchy)
            {
                var hit = HitTree(child, child.ChildFrame(frame), blocks, point);
                if (hit is not null)
                {
                    return hit;
                }
            }
        }

        if (graphic is not null && blocks && graphic.RaycastTarget && graphic.IsActiveAndEnabled)
        {
            var rect = frame.CanvasRect;
            if (rect.Contains(point) && graphic.IsRaycastLocationValid(point, rect))
            {
                return graphic;
            }
        }

        return null;
    }

    private void SortCanvases()
    {
        sortedCanvases.Clear();
        var canvases = UiRegistry.Current.Canvases;
        for (var i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (!canvas.IsActiveAndEnabled || !canvas.IsRootCanvas)
            {
                continue;
            }

            // Insertion keeps canvases of equal order in the order they were enabled.
            var at = sortedCanvases.Count;
            while (at > 0 && sortedCanvases[at - 1].SortOrder > canvas.SortOrder)
            {
                at--;
            }

            sortedCanvases.Insert(at, canvas);
        }
    }

    private void UpdateHover(GameObject? hitObject)
    {
        if (hitObject == hovered)
        {
            return;
        }

        hovered = hitObject;
        newHoverChain.Clear();
        for (var t = hitObject?.Transform; t is not null; t = t.Parent)
        {
            newHoverChain.Add(t.GameObject);
        }

        for (var i = 0; i < hoverChain.Count; i++)
        {
            if (!newHoverChain.Contains(hoverChain[i]))
            {
                Send<IPointerExitHandler, ExitCall>(hoverChain[i]);
            }
        }

        for (var i = newHoverChain.Count - 1; i >= 0; i--)
        {
            if (!hoverChain.Contains(newHoverChain[i]))
            {
                Send<IPointerEnterHandler, EnterCall>(newHoverChain[i]);
            }
        }

        hoverChain.Clear();
        hoverChain.AddRange(newHoverChain);
    }

    private void Press(GameObject? hitObject)
    {
        data.IsPressed = true;
        data.Dragging = false;
        data.EligibleForClick = true;
        data.PressPosition = data.Position;
        data.PressTime = Time.UnscaledTime;
        pressStartedOverUi = hitObject is not null;

        var downTarget = FindHandler<IPointerDownHandler>(hitObject);
        upTarget = FindHandler<IPointerUpHandler>(hitObject);
        clickTarget = FindHandler<IPointerClickHandler>(hitObject);
        data.PressTarget = downTarget ?? upTarget ?? clickTarget;
        data.DragTarget = FindHandler<IDragHandler>(hitObject);
        Send<IPointerDownHandler, DownCall>(downTarget);
        Send<IInitializePotentialDragHandler, InitializeDragCall>(data.DragTarget);

        // Selected after the press, so a pressed button goes straight to its pressed look.
        var selectable = FindInParents<Selectable>(hitObject);
        SetSelected(selectable is not null && selectable.IsActiveAndEnabled && selectable.IsInteractable() ? selectable : null);
    }

    private void Move()
    {
        if (data.EligibleForClick && Vector2.DistanceSquared(data.Position, data.PressPosition) >= DragThreshold * DragThreshold)
        {
            data.EligibleForClick = false;
        }

        if (!data.Dragging && !data.EligibleForClick && EngineObject.IsAlive(data.DragTarget))
        {
            data.Dragging = true;
            if (upTarget is not null && upTarget != data.DragTarget)
            {
                // The drag belongs to an ancestor (a scroll view): the pressed button lets go.
                Send<IPointerUpHandler, UpCall>(upTarget);
                upTarget = null;
                data.PressTarget = null;
            }

            Send<IBeginDragHandler, BeginDragCall>(data.DragTarget);
        }

        if (data.Dragging && data.Delta != Vector2.Zero)
        {
            Send<IDragHandler, DragCall>(data.DragTarget);
        }
    }

    private void Release(GameObject? hitObject)
    {
        Send<IPointerUpHandler, UpCall>(upTarget);
        if (data.EligibleForClick && clickTarget is not null && FindHandler<IPointerClickHandler>(hitObject) == clickTarget)
        {
            Send<IPointerClickHandler, ClickCall>(clickTarget);
        }

        if (data.Dragging)
        {
            Send<IEndDragHandler, EndDragCall>(data.DragTarget);
        }

        ClearPress();
    }

    private void ClearPress()
    {
        data.IsPressed = false;
        data.Dragging = false;
        data.EligibleForClick = false;
        data.PressTarget = null;
        data.DragTarget = null;
        upTarget = null;
        clickTarget = null;
        pressStartedOverUi = false;
    }

    private void Send<THandler, TCall>(GameObject? target)
        where THandler : class
        where TCall : struct, IHandlerCall<THandler>
    {
        if (target is null || !target.Alive || !target.ActiveInHierarchy)
        {
            return;
        }

        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is THandler handler && components[i].IsActiveAndEnabled)
            {
                try
                {
                    default(TCall).Call(handler, data);
                }
                catch (Exception ex)
                {
                    World.Current.ReportException(ex);
                }
            }
        }
    }

    // Struct callers let one generic Send serve every handler type without delegates.
    private interface IHandlerCall<in THandler>
    {
        void Call(THandler handler, PointerEventData data);
    }

    private readonly struct EnterCall : IHandlerCall<IPointerEnterHandler>
    {
        public void Call(IPointerEnterHandler handler, PointerEventData data) => handler.OnPointerEnter(data);
    }

    private readonly struct ExitCall : IHandlerCall<IPointerExitHandler>
    {
        public void Call(IPointerExitHandler handler, PointerEventData data) => handler.OnPointerExit(data);
    }

    private readonly struct DownCall : IHandlerCall<IPointerDownHandler>
    {
        public void Call(IPointerDownHandler handler, PointerEventData data) => handler.OnPointerDown(data);
    }

    private readonly struct UpCall : IHandlerCall<IPointerUpHandler>
    {
        public void Call(IPointerUpHandler handler, PointerEventData data) => handler.OnPointerUp(data);
    }

    private readonly struct ClickCall : IHandlerCall<IPointerClickHandler>
    {
        public void Call(IPointerClickHandler handler, PointerEventData data) => handler.OnPointerClick(data);
    }

    private readonly struct InitializeDragCall : IHandlerCall<IInitializePotentialDragHandler>
    {
        public void Call(IInitializePotentialDragHandler handler, PointerEventData data) => handler.OnInitializePotentialDrag(data);
    }

    private readonly struct BeginDragCall : IHandlerCall<IBeginDragHandler>
    {
        public void Call(IBeginDragHandler handler, PointerEventData data) => handler.OnBeginDrag(data);
    }

    private readonly struct DragCall : IHandlerCall<IDragHandler>
    {
        public void Call(IDragHandler handler, PointerEventData data) => handler.OnDrag(data);
    }

    private readonly struct EndDragCall : IHandlerCall<IEndDragHandler>
    {
        public void Call(IEndDragHandler handler, PointerEventData data) => handler.OnEndDrag(data);
    }

    private readonly struct ScrollCall : IHandlerCall<IScrollHandler>
    {
        public void Call(IScrollHandler handler, PointerEventData data) => handler.OnScroll(data);
    }
}
