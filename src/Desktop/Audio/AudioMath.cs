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
    public const float ReferenceDistance = 18f;

    /// <summary>The device volume for an engine gain: clamped to 0..<see cref="MaxVolume"/>, 0 for anything not a number.</summary>
    public static float DeviceVolume(float gain) => float.IsFinite(gain) ? Math.Clamp(gain, 0f, MaxVolume) : 0f;

    /// <summary>The device pitch for an engine pitch (a voice at pitch 0 is paused instead).</summary>
    public static float DevicePitch(float pitch) => float.IsFinite(pitch) ? Math.Clamp(pitch, MinPitch, MaxPitch) : 1f;

    /// <summary>Whether a pitch stops the voice's progress (the engine keeps it playing, silent).</summary>
    public static bool IsHeld(float pitch) => !float.IsFinite(pitch) || pitch <= 0.001f;

    /// <summary>The factor a spatial voice at a distance from the listener gets.</summary>
    public static float DistanceGain(float distance) =>
        !float.IsFinite(distance) ? 0f : distance <= ReferenceDistance ? 1f : ReferenceDistance / distance;
}
