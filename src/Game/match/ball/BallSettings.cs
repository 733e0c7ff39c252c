namespace OstrelVolley.Game.Match;

/// <summary>
/// Tuning of the ball's flights, stored as XML under "BallSettings". Once stored it takes
/// precedence over the designer asset, so the member order and names are a stored format.
/// </summary>
public sealed class BallSettings
{
    public BallDistanceCurveData ballDistanceCurveData = new();
    public BounceProperty basicBounceProperties = new();

    // Kept for the stored document; flights carry their own gravity.
    public float gravity = 9.81f;
}
