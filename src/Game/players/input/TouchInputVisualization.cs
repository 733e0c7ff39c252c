using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Rendering;
using OstrelVolley.Engine.Resources;
using OstrelVolley.Game.Framework;
using OstrelVolley.Game.Match;

namespace OstrelVolley.Game.Players;

/// <summary>Shows the touch gestures on the court: a marker where a tap landed and the line of the current drag.</summary>
public class TouchInputVisualization : Component
{
    public TouchInput? touchInput;

    /// <summary>The pool the tap markers come from.</summary>
    public PoolPrefab? tapPoolPrefab;

    /// <summary>Template of the drag line; it carries a <see cref="LineRenderer"/>.</summary>
    public ObjectTemplate? dragLinePrefab;

    /// <summary>Lifts marker and line off the floor.</summary>
    public float yOffset = 0.1f;

    public GameObject? dragLineObject;

    public LineRenderer? dragLineRenderer;

    private TouchInput? subscribed;

    // The pools copy a request, so one kept request serves every tap.
    private readonly PoolObjectSettings tapRequest = new();

    protected override void Start()
    {
        if (IsAlive(touchInput))
        {
            subscribed = touchInput;
            touchInput!.OnTap += ShowTap;
            touchInput.OnDragUpdate += ShowDrag;
            touchInput.OnDragEnd += HideDrag;
        }

        if (dragLinePrefab is not null)
        {
            dragLineObject = dragLinePrefab.Instantiate(Transform);
            dragLineRenderer = dragLineObject.GetComponent<LineRenderer>() ?? dragLineObject.GetComponentInChildren<LineRenderer>(true);
            if (IsAlive(dragLineRenderer))
            {
                dragLineRenderer!.UseWorldSpace = true;
                dragLineRenderer.PositionCount = 2;
                dragLineRenderer.Visible = false;
            }
        }
    }

    protected override void OnDestroy()
    {
        if (subscribed is not null)
        {
            subscribed.OnTap -= ShowTap;
            subscribed.OnDragUpdate -= ShowDrag;
            subscribed.OnDragEnd -= HideDrag;
            subscribed = null;
        }
    }

    // A drag cut off by the reader switching off (a point decided mid-swipe) never ends, so its
    // line would stay on the court through the next rallies and the result screen.
    protected override void LateUpdate()
    {
        if (IsAlive(dragLineRenderer) && dragLineRenderer!.Visible && !(IsAlive(touchInput) && touchInput!.IsTracking && touchInput.touchIsDrag))
        {
            dragLineRenderer.Visible = false;
        }
    }

    private void ShowTap(Vector3 worldPosition)
    {
        // The reader's context is the match's, handed over by the human player.
        var pools = (IsAlive(touchInput) ? touchInput!.Context : MatchContext.OfWorld).Pools;
        if (tapPoolPrefab is null || !IsAlive(pools))
        {
            return;
        }

        tapRequest.positionToSet = worldPosition + new Vector3(0f, yOffset, 0f);
        pools!.GetPooledObject(tapPoolPrefab.identifier, tapRequest);
    }

    private void ShowDrag(DragInput drag)
    {
        if (!IsAlive(dragLineRenderer))
        {
            return;
        }

        var lift = new Vector3(0f, yOffset, 0f);
        dragLineRenderer!.SetPosition(0, drag.worldStartPosition + lift);
        dragLineRenderer.SetPosition(1, drag.worldEndPosition + lift);
        dragLineRenderer.Visible = true;
    }

    private void HideDrag(DragInput drag)
    {
        if (IsAlive(dragLineRenderer))
        {
            dragLineRenderer!.Visible = false;
        }
    }
}
