using OstrelVolley.Engine.Mathematics;

namespace OstrelVolley.Engine.Rendering;

/// <summary>
/// A polyline drawn as a camera-facing strip, its width and colour running from the first point
/// to the last. Points are world positions, or local to the object when <see cref="UseWorldSpace"/>
/// is false; with <see cref="Loop"/> the last point joins the first.
/// </summary>
public sealed class LineRenderer : Renderer
{
    private Vector3[] positions = new Vector3[4];
    private int positionCount;

    public int PositionCount
    {
        get => positionCount;
        set
        {
            var count = Math.Max(0, value);
            EnsureCapacity(count);
            if (count > positionCount)
            {
                Array.Clear(positions, positionCount, count - positionCount);
            }

            positionCount = count;
        }
    }

    public bool UseWorldSpace { get; set; } = true;

    public bool Loop { get; set; }

    public float StartWidth { get; set; } = 0.1f;

    public float EndWidth { get; set; } = 0.1f;

    /// <summary>Sets both widths.</summary>
    public float Width
    {
        get => StartWidth;
        set
        {
            StartWidth = value;
            EndWidth = value;
        }
    }

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White;

    /// <summary>Sets both colours.</summary>
    public Color Color
    {
        get => StartColor;
        set
        {
            StartColor = value;
            EndColor = value;
        }
    }

    public Vector3 GetPosition(int index)
    {
        CheckIndex(index);
        return positions[index];
    }

    public void SetPosition(int index, Vector3 position)
    {
        CheckIndex(index);
        positions[index] = position;
    }

    /// <summary>Replaces all points; the count becomes the length of the given points.</summary>
    public void SetPositions(ReadOnlySpan<Vector3> points)
    {
        EnsureCapacity(points.Length);
        points.CopyTo(positions);
        positionCount = points.Length;
    }

    /// <summary>Replaces all points; the count becomes the length of the given list.</summary>
    public void SetPositions(IReadOnlyList<Vector3> points)
    {
        EnsureCapacity(points.Count);
        for (var i = 0; i < points.Count; i++)
        {
            positions[i] = points[i];
        }

        positionCount = points.Count;
    }

    /// <summary>A point in world space, whatever space the line is kept in.</summary>
    public Vector3 GetWorldPosition(int index)
    {
        var point = GetPosition(index);
        return UseWorldSpace ? point : Transform.TransformPoint(point);
    }

    private protected override void Register(RenderRegistry into) => into.Add(this);

    private protected override void Unregister(RenderRegistry from) => from.Remove(this);

    private void EnsureCapacity(int count)
    {
        if (count > positions.Length)
        {
            Array.Resize(ref positions, Math.Max(count, positions.Length * 2));
        }
    }

    private void CheckIndex(int index)
    {
        if ((uint)index >= (uint)positionCount)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The line has {positionCount} points");
        }
    }
}
