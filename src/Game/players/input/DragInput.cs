namespace OstrelVolley.Game.Players;

/// <summary>
/// One drag as the touch reader saw it: on the canvas, in time and on the court. A value, so
/// every reader has a copy of its own that nothing changes afterwards, and a swipe costs nothing.
/// </summary>
public struct DragInput
{
    /// <summary>Touch start in canvas units.</summary>
    public Vector2 canvasStartPosition;

    /// <summary>Current (or final) touch point in canvas units.</summary>
    public Vector2 canvasEndPosition;

    /// <summary>Distance between start and end in canvas units.</summary>
    public float length;

    /// <summary>Seconds since the touch began.</summary>
    public float duration;

    /// <summary>Court point under the touch start; zero when the ray found none.</summary>
    public Vector3 worldStartPosition;

    /// <summary>Court point under the current touch point; off the court, where its ray meets the floor plane.</summary>
    public Vector3 worldEndPosition;

    /// <summary>Canvas units per second; 0 for a drag without duration.</summary>
    public readonly float Speed => duration > 0f ? length / duration : 0f;

    public readonly Vector2 CanvasDelta => canvasEndPosition - canvasStartPosition;

    public readonly Vector3 WorldDelta => worldEndPosition - worldStartPosition;

    public void Reset()
    {
        canvasStartPosition = Vector2.Zero;
        canvasEndPosition = Vector2.Zero;
        length = 0f;
        duration = 0f;
        worldStartPosition = Vector3.Zero;
        worldEndPosition = Vector3.Zero;
    }

    public override readonly string ToString() =>
        "DragInput(canvas " + canvasStartPosition + " -> " + canvasEndPosition + ", length " + length + ", duration " + duration
        + ", world " + worldStartPosition + " -> " + worldEndPosition + ")";
}
