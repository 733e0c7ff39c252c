using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Rendering;
using OstrelVolley.Engine.Resources;

namespace OstrelVolley.Game.Players;

/// <summary>
/// The line from the character to where it was told to go. It is created under the character,
/// so it starts wherever the character is.
/// </summary>
public class MoveDestinationVisualization : Component
{
    /// <summary>Template of the line object; it carries a <see cref="LineRenderer"/>.</summary>
    public ObjectTemplate? linePrefab;

    /// <summary>Lifts the line off the floor so it does not flicker into it.</summary>
    public float yOffset = 0.1f;

    public GameObject? lineObject;

    public LineRenderer? lineRenderer;

    public bool show;

    public Vector3 destination;

    public bool IsShowing => show;

    public Vector3 Destination => destination;

    public void ShowPath(Vector3 pathDestination)
    {
        destination = pathDestination;
        show = true;
    }

    public void Hide()
    {
        show = false;
        SetLineVisible(false);
    }

    protected override void Awake()
    {
        if (linePrefab is null)
        {
            return;
        }

        lineObject = linePrefab.Instantiate(Transform);
        lineRenderer = lineObject.GetComponent<LineRenderer>() ?? lineObject.GetComponentInChildren<LineRenderer>(true);
        if (IsAlive(lineRenderer))
        {
            lineRenderer!.UseWorldSpace = true;
            lineRenderer.PositionCount = 2;
        }

        SetLineVisible(false);
    }

    protected override void Update()
    {
        if (!show || !IsAlive(lineRenderer))
        {
            return;
        }

        var lift = new Vector3(0f, yOffset, 0f);
        var from = Transform.Position;
        lineRenderer!.SetPosition(0, from + lift);
        lineRenderer.SetPosition(1, destination + lift);
        SetLineVisible(true);
    }

    private void SetLineVisible(bool visible)
    {
        if (IsAlive(lineRenderer))
        {
            lineRenderer!.Visible = visible;
        }
    }
}
