using OstrelVolley.Engine.Mathematics;

namespace OstrelVolley.Engine.Rendering;

/// <summary>
/// A streak behind a moving object: after every frame it remembers the object's world position
/// (once it has moved at least <see cref="MinVertexDistance"/>) and forgets positions older than
/// <see cref="Time"/> seconds of game time. It is drawn from the oldest point to the object.
/// </summary>
public sealed class TrailRenderer : Renderer
{
    private Vector3[] points = new Vector3[64];
    private double[] stamps = new double[64];
    private int start;
    private int count;
    private Vector3 lastAdded;
    private bool hasLastAdded;

    /// <summary>How long a point stays, in seconds of game time.</summary>
    public float Time { get; set; } = 0.5f;

    public float MinVertexDistance { get; set; } = 0.1f;

    /// <summary>While false no new points are added; the old ones still fade out.</summary>
    public bool Emitting { get; set; } = true;

    public float StartWidth { get; set; } = 0.2f;

    public float EndWidth { get; set; }

    /// <summary>Colour at the object (the newest end).</summary>
    public Color StartColor { get; set; } = Color.White;

    /// <summary>Colour at the oldest end.</summary>
    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);

    /// <summary>Number of remembered points, not counting the object's current position.</summary>
    public int PointCount => count;

    /// <summary>The object's current position: the trail's head, drawn after the remembered points.</summary>
    public Vector3 HeadPosition => Transform.Position;

    /// <summary>A remembered point, 0 being the oldest.</summary>
    public Vector3 GetPoint(int index)
    {
        CheckIndex(index);
        return points[(start + index) % points.Length];
    }

    /// <summary>Seconds since a remembered point was added, 0 being the oldest.</summary>
    public float GetPointAge(int index)
    {
        CheckIndex(index);
        return (float)(Core.Time.GameTimeDouble - stamps[(start + index) % stamps.Length]);
    }

    /// <summary>Forgets every point, so a jump of the object draws no streak.</summary>
    public void Clear()
    {
        start = 0;
        count = 0;
        hasLastAdded = false;
    }

    protected internal override void LateUpdate()
    {
        var now = Core.Time.GameTimeDouble;
        Trim(now);
        if (!Emitting || Time <= 0f)
        {
            return;
        }

        var position = Transform.Position;
        // Measured from the last point added, even once it has faded, so a resting object leaves nothing.
        if (hasLastAdded && Vector3.DistanceSquared(lastAdded, position) < MinVertexDistance * MinVertexDistance)
        {
            return;
        }

        Append(position, now);
        lastAdded = position;
        hasLastAdded = true;
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        Clear();
    }

    private protected override void Register(RenderRegistry into) => into.Add(this);

    private protected override void Unregister(RenderRegistry from) => from.Remove(this);

    private void Trim(double now)
    {
        while (count > 0 && now - stamps[start] > Time)
        {
            start = (start + 1) % points.Length;
            count--;
        }
    }

    private void Append(Vector3 position, double stamp)
    {
        if (count == points.Length)
        {
            Grow();
        }

        var slot = (start + count) % points.Length;
        points[slot] = position;
        stamps[slot] = stamp;
        count++;
    }

    private void Grow()
    {
        var newPoints = new Vector3[points.Length * 2];
        var newStamps = new double[stamps.Length * 2];
        for (var i = 0; i < count; i++)
        {
            newPoints[i] = points[(start + i) % points.Length];
            newStamps[i] = stamps[(start + i) % stamps.Length];
        }

        points = newPoints;
        stamps = newStamps;
        start = 0;
    }

    private void CheckIndex(int index)
    {
        if ((uint)index >= (uint)count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The trail has {count} points");
        }
    }
}
