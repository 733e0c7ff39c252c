using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Mathematics;
using OstrelVolley.Engine.Resources;
using OstrelVolley.Engine.UI;

namespace OstrelVolley.Game.UI;

/// <summary>
/// A horizontal list of equally sized cards that always comes to rest with one card in the
/// middle. Dragging moves it under the pointer (with resistance past the ends); on release it
/// eases to the nearest card, or to the next one in the direction of a quick flick. The mouse
/// wheel steps one card, a tap on a card brings it to the middle, and <see cref="GoToPanel"/>
/// moves there from code. Positions are in cards: 0 is the first card in the middle.
/// </summary>
/// <remarks>
/// Events: <see cref="SelectionChanging"/> whenever another card becomes the one nearest the
/// middle; <see cref="Centering"/> when the list sets off towards a card; <see cref="Snapped"/>
/// when it has come to rest on one, also after <see cref="GoToPanel"/> to the card it is
/// already on. Placing the list on <see cref="StartingPanel"/> at its first frame raises none.
/// </remarks>
public class ScrollSnapList : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler, IPointerClickHandler
{
    private const float ArrivalTolerance = 0.002f;
    private const float FlickWindow = 0.1f;

    /// <summary>Parent of the cards, a child of this rect; laid out by the list.</summary>
    public RectTransform? content;

    public Vector2 panelSize = new(600f, 860f);
    public float spacing = 60f;

    /// <summary>How fast the list eases to its card (per second; higher is snappier).</summary>
    public float snapSpeed = 10f;

    /// <summary>Release speed, in cards per second, above which a drag counts as a flick.</summary>
    public float flickSpeed = 1.5f;

    /// <summary>Scale of a card one place or more away from the middle.</summary>
    public float sideScale = 0.86f;

    /// <summary>Drags and the wheel move the list; when off it moves only by taps and from code.</summary>
    public bool useSwipeGestures = true;

    /// <summary>The list takes pointer input at all; <see cref="GoToPanel"/> works either way.</summary>
    public bool interactable = true;

    private readonly List<RectTransform> panels = new();
    private int startingPanel;
    private bool positioned;
    private float position;
    private int target;
    private bool moving;
    private bool dragging;
    private float dragStartPosition;
    private float dragStartLocalX;
    private float lastDragPosition;
    private float lastDragTime;
    private float velocity;
    private int lastNearest = -1;

    /// <summary>Another card became the one nearest the middle: its index.</summary>
    public event Action<int>? SelectionChanging;

    /// <summary>The list sets off towards a card: (card it will centre, card selected), both that card.</summary>
    public event Action<int, int>? Centering;

    /// <summary>The list came to rest: (centred card, selected card), both the card it rests on.</summary>
    public event Action<int, int>? Snapped;

    public IReadOnlyList<RectTransform> Panels => panels;

    public int PanelCount => panels.Count;

    /// <summary>The card shown first; applied at the list's first frame.</summary>
    public int StartingPanel
    {
        get => startingPanel;
        set => startingPanel = value;
    }

    /// <summary>The card the list rests on or heads for.</summary>
    public int CurrentPanel => dragging ? NearestPanel : target;

    /// <summary>The card nearest the middle right now.</summary>
    public int NearestPanel => panels.Count == 0 ? -1 : (int)MathF.Round(Mathf.Clamp(position, 0f, panels.Count - 1));

    public float Position => position;

    public bool IsMoving => moving || dragging;

    public bool IsDragging => dragging;

    private bool CanDrag => interactable && useSwipeGestures && panels.Count > 0 && IsActiveAndEnabled;

    private float Step => panelSize.X + spacing;

    /// <summary>Adds a copy of the template as the last card and returns it.</summary>
    public GameObject? AddToBack(ObjectTemplate? template)
    {
        if (template is null || content is null)
        {
            return null;
        }

        var go = template.Instantiate(content);
        if (go.Transform is not RectTransform rect)
        {
            Destroy(go);
            return null;
        }

        rect.AnchorMin = UiBuilder.Left;
        rect.AnchorMax = UiBuilder.Left;
        rect.Pivot = UiBuilder.Center;
        rect.SizeDelta = panelSize;
        rect.AnchoredPosition = new Vector2(panels.Count * Step + panelSize.X * 0.5f, 0f);
        panels.Add(rect);
        content.SizeDelta = new Vector2(panels.Count * Step - spacing, panelSize.Y);
        return go;
    }

    /// <summary>Eases to the card at that index (clamped to the list) and reports it on arrival.</summary>
    public void GoToPanel(int index)
    {
        if (panels.Count == 0)
        {
            return;
        }

        dragging = false;
        positioned = true;
        target = Math.Clamp(index, 0, panels.Count - 1);
        moving = true;
        Centering?.Invoke(target, target);
    }

    /// <summary>Puts a card in the middle at once, without events.</summary>
    public void JumpToPanel(int index)
    {
        if (panels.Count == 0)
        {
            return;
        }

        dragging = false;
        moving = false;
        positioned = true;
        target = Math.Clamp(index, 0, panels.Count - 1);
        position = target;
        lastNearest = target;
        ApplyLayout();
    }

    public void OnInitializePotentialDrag(PointerEventData eventData)
    {
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (!CanDrag)
        {
            return;
        }

        dragging = true;
        moving = false;
        positioned = true;
        dragStartPosition = position;
        lastDragPosition = position;
        lastDragTime = Time.UnscaledTime;
        velocity = 0f;
        dragStartLocalX = LocalX(eventData.PressPosition);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!dragging)
        {
            return;
        }

        var raw = dragStartPosition - (LocalX(eventData.Position) - dragStartLocalX) / Step;
        position = WithResistance(raw);
        ApplyLayout();

        // The release speed: smoothed over the last moves.
        var now = Time.UnscaledTime;
        var dt = now - lastDragTime;
        if (dt > 0f)
        {
            velocity = Mathf.Lerp(velocity, (position - lastDragPosition) / dt, 0.6f);
            lastDragPosition = position;
            lastDragTime = now;
        }
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (!dragging)
        {
            return;
        }

        dragging = false;
        var next = NearestPanel;

        // A finger held still before letting go is no flick.
        var still = Time.UnscaledTime - lastDragTime > FlickWindow;
        if (!still && MathF.Abs(velocity) > flickSpeed)
        {
            next = velocity > 0f ? (int)MathF.Floor(position) + 1 : (int)MathF.Ceiling(position) - 1;
        }

        GoToPanel(next);
    }

    public void OnScroll(PointerEventData eventData)
    {
        if (!CanDrag || dragging)
        {
            return;
        }

        var delta = eventData.ScrollDelta;
        // Turning the wheel down (or to the right) shows the next card.
        var steps = MathF.Abs(delta.X) > MathF.Abs(delta.Y) ? delta.X : -delta.Y;
        if (steps != 0f)
        {
            GoToPanel(target + (steps > 0f ? 1 : -1));
        }
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!interactable || dragging)
        {
            return;
        }

        for (var i = 0; i < panels.Count; i++)
        {
            if (panels[i].ContainsScreenPoint(eventData.Position))
            {
                if (i != target || moving)
                {
                    GoToPanel(i);
                }

                return;
            }
        }
    }

    protected override void Awake()
    {
        if (content is not null)
        {
            // Cards are placed from the content's left edge, the content from the list's left edge.
            content.AnchorMin = UiBuilder.Left;
            content.AnchorMax = UiBuilder.Left;
            content.Pivot = UiBuilder.Left;
        }
    }

    protected override void Update()
    {
        if (panels.Count == 0)
        {
            return;
        }

        if (!positioned)
        {
            JumpToPanel(startingPanel);
            return;
        }

        if (dragging && !CanDrag)
        {
            // Input was switched off mid-drag: settle on the nearest card.
            GoToPanel(NearestPanel);
        }

        var dt = Time.UnscaledDeltaTime;
        if (moving)
        {
            var remaining = target - position;
            position += remaining * (1f - MathF.Exp(-snapSpeed * dt));
            if (MathF.Abs(target - position) < ArrivalTolerance)
            {
                position = target;
                moving = false;
                ApplyLayout();
                ReportNearest();
                Snapped?.Invoke(target, target);
                return;
            }
        }

        ApplyLayout();
        ReportNearest();
    }

    protected override void OnDisable()
    {
        // Hidden mid-way: arrive at once, quietly; the next showing starts at rest.
        dragging = false;
        if (moving)
        {
            moving = false;
            position = target;
            ApplyLayout();
        }
    }

    private static float Resistance(float over) => (1f - 1f / (MathF.Abs(over) * 0.55f + 1f)) * MathF.Sign(over);

    private float WithResistance(float raw)
    {
        var last = panels.Count - 1;
        if (raw < 0f)
        {
            return Resistance(raw);
        }

        return raw > last ? last + Resistance(raw - last) : raw;
    }

    private void ReportNearest()
    {
        var nearest = NearestPanel;
        if (nearest != lastNearest)
        {
            lastNearest = nearest;
            SelectionChanging?.Invoke(nearest);
        }
    }

    private float LocalX(Vector2 screen) => ((RectTransform)Transform).ScreenToLocalPoint(screen).X;

    private void ApplyLayout()
    {
        if (content is null)
        {
            return;
        }

        var viewWidth = ((RectTransform)Transform).Rect.width;
        content.AnchoredPosition = new Vector2(viewWidth * 0.5f - panelSize.X * 0.5f - position * Step, content.AnchoredPosition.Y);
        for (var i = 0; i < panels.Count; i++)
        {
            var scale = Mathf.Lerp(1f, sideScale, MathF.Abs(i - position));
            panels[i].LocalScale = new Vector3(scale, scale, 1f);
        }
    }
}
