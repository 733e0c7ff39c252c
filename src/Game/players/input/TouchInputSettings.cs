using System.Text.Json.Serialization;
using OstrelVolley.Engine.Curves;
using OstrelVolley.Engine.Mathematics;
using OstrelVolley.Engine.Physics;

namespace OstrelVolley.Game.Players;

/// <summary>
/// Tuning of the touch reader and of how a swipe becomes a shot. Lengths and speeds are in
/// canvas units (a 1080x1920 reference canvas), so the feel does not depend on the screen.
/// </summary>
public class TouchInputSettings
{
    /// <summary>Names of the layers taps and swipes are located on; see <see cref="LayersToRaycastMask"/>.</summary>
    public string[] layersToRaycast = Array.Empty<string>();

    public float rayDistance = 100f;

    /// <summary>Movement beyond which a touch becomes a drag.</summary>
    public float minSwipeTresshold = 20f;

    /// <summary>Swipe length of the shortest shot.</summary>
    public float minSwipeLength = 200f;

    /// <summary>Swipe length of the longest shot.</summary>
    public float maxSwipeLength = 600f;

    /// <summary>Swipe speed mapped to 0.</summary>
    public float minSwipeSpeed = 100f;

    /// <summary>Swipe speed mapped to 1; the data must set it above the minimum.</summary>
    public float maxSwipeSpeed = 100f;

    /// <summary>Seconds within which a second tap dashes.</summary>
    public float dashInputDelay = 0.5f;

    /// <summary>World distance within which a second tap dashes.</summary>
    public float dashInputWorldMaxTresshold = 2f;

    public AnimationCurve? normalizedSwipeSpeedToDistanceCurve;
    public AnimationCurve? normalizedSwipeSpeedToSpeedMultiplierCurve;
    public AnimationCurve? normalizedSwipeSpeedToHeightAdditionCurve;

    /// <summary>
    /// The mask of <see cref="layersToRaycast"/>, read when asked so that the layers may be
    /// registered after the settings load. Unknown names add nothing.
    /// </summary>
    [JsonIgnore]
    public int LayersToRaycastMask => Layers.GetMask(layersToRaycast);

    public float GetNormalizedSwipeSpeed(float speed) => Normalized(speed, minSwipeSpeed, maxSwipeSpeed);

    public float GetNormalizedSwipeLength(float length) => Normalized(length, minSwipeLength, maxSwipeLength);

    public float GetDistance(float speed) => Evaluate(normalizedSwipeSpeedToDistanceCurve, speed);

    public float GetSpeedMultiplier(float speed) => Evaluate(normalizedSwipeSpeedToSpeedMultiplierCurve, speed);

    /// <summary>The slowest shot's multiplier: the value of the speed-multiplier curve's first key (0 without keys).</summary>
    public float GetMinSpeedMultiplier()
    {
        var curve = normalizedSwipeSpeedToSpeedMultiplierCurve;
        return curve is null || curve.Length == 0 ? 0f : curve[0].value;
    }

    public float GetHeightAddition(float speed) => Evaluate(normalizedSwipeSpeedToHeightAdditionCurve, speed);

    /// <summary>A copy with its own copies of the three curves, so run-time tuning never reaches the asset.</summary>
    public TouchInputSettings DeepCopy()
    {
        var copy = (TouchInputSettings)MemberwiseClone();
        copy.layersToRaycast = (string[])(layersToRaycast ?? Array.Empty<string>()).Clone();
        copy.normalizedSwipeSpeedToDistanceCurve = normalizedSwipeSpeedToDistanceCurve?.DeepCopy();
        copy.normalizedSwipeSpeedToSpeedMultiplierCurve = normalizedSwipeSpeedToSpeedMultiplierCurve?.DeepCopy();
        copy.normalizedSwipeSpeedToHeightAdditionCurve = normalizedSwipeSpeedToHeightAdditionCurve?.DeepCopy();
        return copy;
    }

    // Equal bounds (the defaults of the speeds) would divide zero by zero and aim the ball at NaN.
    private static float Normalized(float value, float min, float max) =>
        max != min ? Mathf.Clamp01((value - min) / (max - min)) : value >= max ? 1f : 0f;

    private float Evaluate(AnimationCurve? curve, float speed) => curve?.Evaluate(GetNormalizedSwipeSpeed(speed)) ?? 0f;
}
