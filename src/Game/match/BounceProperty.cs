/*
 * Holds three bounce factors and combines two sets factor by factor, by product or sum, into a new
 * object, leaving both operands unchanged.
 */
namespace OstrelVolley.Game.Match;

/// <summary>How a bounce scales the old flight into the new one.</summary>
public class BounceProperty
{
    public float arcPeakMultiplier;
    public float speedMultiplier;
    public float distanceMultiplier;

    /// <summary>
    /// Leaves every factor at 0, not 1, so an unfilled object zeroes a product.
    /// </summary>
    public BounceProperty()
    {
    }

    public BounceProperty(float arcPeakMultiplier, float speedMultiplier, float distanceMultiplier)
    {
        this.arcPeakMultiplier = arcPeakMultiplier;
        this.speedMultiplier = speedMultiplier;
        this.distanceMultiplier = distanceMultiplier;
    }

    public static BounceProperty operator *(BounceProperty a, BounceProperty b) =>
        new(a.arcPeakMultiplier * b.arcPeakMultiplier, a.speedMultiplier * b.speedMultiplier, a.distanceMultiplier * b.distanceMultiplier);

    /// <summary>
    /// Sums are neither averaged nor clamped: speed factors 0.5 and 0.75 give 1.25.
    /// </summary>
    public static BounceProperty operator +(BounceProperty a, BounceProperty b) =>
        new(a.arcPeakMultiplier + b.arcPeakMultiplier, a.speedMultiplier + b.speedMultiplier, a.distanceMultiplier + b.distanceMultiplier);
}
