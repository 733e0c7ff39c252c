namespace OstrelVolley.Game.Players;

/// <summary>One drag as the touch reader saw it: on the canvas, in time and on the court.</summary>
public class DragInput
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
    public float Speed => duration > 0f ? length / duration : 0f;

    public Vector2 CanvasDelta => canvasEndPosition - canvasStartPosition;

    public Vector3 WorldDelta => worldEndPosition - worldStartPosition;

    public void Reset()
    {
        canvasStartPosition = Vector2.Zero;
        canvasEndPosition = Vector2.Zero;
        length = 0f;
        duration = 0f;
        worldStartPosition = Vector3.Zero;
        worldEndPosition = Vector3.Zero;
    }

    public override string ToString() =>
        "DragInput(canvas " + canvasStartPosition + " -> " + canvasEndPosition + ", length " + length + ", duration " + duration
        + ", world " + worldStartPosition + " -> " + worldEndPosition + ")";
}
