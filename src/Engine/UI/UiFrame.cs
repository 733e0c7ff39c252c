using OstrelVolley.Engine.Mathematics;

namespace OstrelVolley.Engine.UI;

/// <summary>
/// Where a rect transform's local space sits on its canvas: the canvas position of its local
/// origin (the pivot), canvas units per local unit, and its local rect.
/// </summary>
internal readonly struct UiFrame
{
    public UiFrame(Vector2 origin, Vector2 scale, Rect localRect)
    {
        Origin = origin;
        Scale = scale;
        LocalRect = localRect;
    }

    public Vector2 Origin { get; }

    public Vector2 Scale { get; }

    public Rect LocalRect { get; }

    public Rect CanvasRect
    {
        get
        {
            var a = Origin + Scale * new Vector2(LocalRect.x, LocalRect.y);
            var b = Origin + Scale * new Vector2(LocalRect.x + LocalRect.width, LocalRect.y + LocalRect.height);
            return Rect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
        }
    }

    public Vector2 LocalToCanvas(Vector2 local) => Origin + Scale * local;

    public Vector2 CanvasToLocal(Vector2 canvas) => new(
        Scale.X == 0 ? 0 : (canvas.X - Origin.X) / Scale.X,
        Scale.Y == 0 ? 0 : (canvas.Y - Origin.Y) / Scale.Y);
}
