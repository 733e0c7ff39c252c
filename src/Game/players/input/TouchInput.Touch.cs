namespace OstrelVolley.Game.Players;

public partial class TouchInput
{
    /// <summary>One finger this frame: its id, phase, screen position (pixels, bottom-left origin) and movement since last frame.</summary>
    public readonly struct Touch
    {
        public Touch(int fingerId, TouchPhase phase, Vector2 position, Vector2 deltaPosition)
        {
            FingerId = fingerId;
            Phase = phase;
            Position = position;
            DeltaPosition = deltaPosition;
        }

        public int FingerId { get; }

        public TouchPhase Phase { get; }

        public Vector2 Position { get; }

        public Vector2 DeltaPosition { get; }
    }
}
