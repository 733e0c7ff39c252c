namespace OstrelVolley.Game.Match;

/// <summary>
/// Factors that scale a flight into the flight after a bounce: peak height, speed and distance.
/// The ball settings hold the floor's; each collidable multiplies in its own.
/// </summary>
public sealed class BounceProperty
{
    public float arcPeakMultiplier;
    public float speedMultiplier;
    public float distanceMultiplier;

    public BounceProperty()
    {
    }

    public BounceProperty(float arcPeakMultiplier, float speedMultiplier, float distanceMultiplier)
    {
        this.arcPeakMultiplier = arcPeakMultiplier;
        this.speedMultiplier = speedMultiplier;
        this.distanceMultiplier = distanceMultiplier;
    }

    /// <summary>Becomes the product of <paramref name="a"/> and <paramref name="b"/> (as <c>a * b</c>) and answers itself.</summary>
    public BounceProperty SetToProduct(BounceProperty a, BounceProperty b)
    {
        arcPeakMultiplier = a.arcPeakMultiplier * b.arcPeakMultiplier;
        speedMultiplier = a.speedMultiplier * b.speedMultiplier;
        distanceMultiplier = a.distanceMultiplier * b.distanceMultiplier;
        return this;
    }

    public static BounceProperty operator *(BounceProperty a, BounceProperty b) =>
        new(a.arcPeakMultiplier * b.arcPeakMultiplier, a.speedMultiplier * b.speedMultiplier, a.distanceMultiplier * b.distanceMultiplier);

    public static BounceProperty operator +(BounceProperty a, BounceProperty b) =>
        new(a.arcPeakMultiplier + b.arcPeakMultiplier, a.speedMultiplier + b.speedMultiplier, a.distanceMultiplier + b.distanceMultiplier);
}
