namespace OstrelVolley.Desktop.Audio;

/// <summary>
/// The numbers between the engine's voices and the sound card: the engine hands out linear
/// gains (the mixer's decibels already turned into factors), the device takes a volume and a
/// pitch in its own ranges, and spatial voices fade with their distance from the listener.
/// </summary>
public static class AudioMath
{
    /// <summary>The loudest the device is asked for: a mixer boost beyond this would only clip.</summary>
    public const float MaxVolume = 1f;

    public const float MinPitch = 0.05f;

    public const float MaxPitch = 3f;

    /// <summary>Up to this distance a spatial voice plays at full gain; beyond it the gain falls off as distance⁻¹.</summary>
    public const float ReferenceDistance = 12f;

    /// <summary>How far a sound straight to the side of the listener leans into one speaker (1 would be one speaker only).</summary>
    public const float PanWidth = 0.8f;

    /// <summary>The device volume for an engine gain: clamped to 0..<see cref="MaxVolume"/>, 0 for anything not a number.</summary>
    public static float DeviceVolume(float gain) => float.IsFinite(gain) ? Math.Clamp(gain, 0f, MaxVolume) : 0f;

    /// <summary>The device pitch for an engine pitch (a voice at pitch 0 is paused instead).</summary>
    public static float DevicePitch(float pitch) => float.IsFinite(pitch) ? Math.Clamp(pitch, MinPitch, MaxPitch) : 1f;

    /// <summary>Whether a pitch stops the voice's progress (the engine keeps it playing, silent).</summary>
    public static bool IsHeld(float pitch) => !float.IsFinite(pitch) || pitch <= 0.001f;

    /// <summary>
    /// Where a spatial voice sits for a listener at <paramref name="listener"/> whose right hand
    /// points along <paramref name="right"/>: its gain by distance and its pan from -1 (left)
    /// through 0 (centre) to 1 (right), from the side the sound lies on.
    /// </summary>
    public static (float Gain, float Pan) Place(Vector3 position, Vector3 listener, Vector3 right)
    {
        var offset = position - listener;
        var distance = offset.Length();
        if (!float.IsFinite(distance))
        {
            return (0f, 0f);
        }

        var side = distance > 1e-4f && right.LengthSquared() > 1e-8f ? Vector3.Dot(offset / distance, Vector3.Normalize(right)) : 0f;
        return (DistanceGain(distance), Math.Clamp(side * PanWidth, -1f, 1f));
    }

    /// <summary>
    /// The device's pan for ours: the sound library takes 0.5 as the centre and feeds its left
    /// channel by the pan value, so 1 is left and 0 right.
    /// </summary>
    public static float DevicePan(float pan) => float.IsFinite(pan) ? 0.5f - 0.5f * Math.Clamp(pan, -1f, 1f) : 0.5f;

    /// <summary>The factor a spatial voice at a distance from the listener gets.</summary>
    public static float DistanceGain(float distance) =>
        !float.IsFinite(distance) ? 0f : distance <= ReferenceDistance ? 1f : ReferenceDistance / distance;
}
