using OstrelVolley.Engine.Curves;
using OstrelVolley.Engine.Logging;
using OstrelVolley.Game.Match;

namespace OstrelVolley.Game.Game;

/// <summary>
/// Stored ball settings take precedence over the designer asset, so a damaged record could leave
/// the ball without a speed. Each part that no flight can use is replaced by the asset's value,
/// with one warning naming it; the valid parts are kept.
/// </summary>
public static class BallSettingsRanges
{
    /// <summary>Repairs the settings in place from <paramref name="defaults"/>; answers the number of fields changed.</summary>
    public static int Apply(BallSettings settings, BallSettings defaults)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(defaults);
        var fixes = 0;

        var curves = settings.ballDistanceCurveData ??= new BallDistanceCurveData();
        var defaultCurves = defaults.ballDistanceCurveData ?? new BallDistanceCurveData();
        // Only what the designer asset can put right is repaired.
        if (!IsUsable(curves.ballDistanceToSpeedCurve) && IsUsable(defaultCurves.ballDistanceToSpeedCurve))
        {
            curves.ballDistanceToSpeedCurve = Copy(defaultCurves.ballDistanceToSpeedCurve);
            fixes += Warn("ballDistanceToSpeedCurve", "empty, negative or zero everywhere");
        }

        if (!IsUsable(curves.ballDistanceToHeightCurve) && IsUsable(defaultCurves.ballDistanceToHeightCurve))
        {
            curves.ballDistanceToHeightCurve = Copy(defaultCurves.ballDistanceToHeightCurve);
            fixes += Warn("ballDistanceToHeightCurve", "empty, negative or zero everywhere");
        }

        var bounce = settings.basicBounceProperties ??= new BounceProperty();
        var defaultBounce = defaults.basicBounceProperties ?? new BounceProperty();
        fixes += Positive(ref bounce.speedMultiplier, defaultBounce.speedMultiplier, "basicBounceProperties.speedMultiplier");
        fixes += Positive(ref bounce.arcPeakMultiplier, defaultBounce.arcPeakMultiplier, "basicBounceProperties.arcPeakMultiplier");
        fixes += Positive(ref bounce.distanceMultiplier, defaultBounce.distanceMultiplier, "basicBounceProperties.distanceMultiplier");
        fixes += Positive(ref settings.gravity, defaults.gravity, "gravity");
        return fixes;
    }

    // A curve without keys, with a negative or non-finite key, or zero everywhere cannot fly a ball.
    private static bool IsUsable(AnimationCurve? curve)
    {
        if (curve is null || curve.Length == 0)
        {
            return false;
        }

        var anyPositive = false;
        for (var i = 0; i < curve.Length; i++)
        {
            var key = curve[i];
            if (!float.IsFinite(key.time) || !float.IsFinite(key.value) || key.value < 0f
                || !float.IsFinite(key.inTangent) || !float.IsFinite(key.outTangent))
            {
                return false;
            }

            anyPositive |= key.value > 0f;
        }

        return anyPositive;
    }

    private static AnimationCurve Copy(AnimationCurve? curve) =>
        curve is null ? new AnimationCurve() : new AnimationCurve(curve.Keys) { PreWrapMode = curve.PreWrapMode, PostWrapMode = curve.PostWrapMode };

    private static int Positive(ref float value, float fallback, string field)
    {
        if ((float.IsFinite(value) && value > 0f) || !(float.IsFinite(fallback) && fallback > 0f))
        {
            return 0;
        }

        var was = value;
        value = fallback;
        return Warn(field, was.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    private static int Warn(string field, string was)
    {
        Log.Warning("Stored ball settings: " + field + " was " + was + ", which no flight can use; set to the designer value");
        return 1;
    }
}
