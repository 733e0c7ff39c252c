namespace OstrelVolley.Engine.Audio;

/// <summary>
/// One sound that is playing now, as the host reads it each frame to feed the sound card.
/// <see cref="Id"/> is new for every start, so a host can tell a restarted voice from one that
/// goes on. <see cref="Gain"/> already includes the voice's volume, the one-shot's scale and the
/// mixer; distance attenuation of spatial sounds is the host's, from <see cref="Position"/>.
/// </summary>
public readonly record struct AudioPlayback(
    int Id,
    AudioSource Source,
    AudioClip Clip,
    bool IsOneShot,
    bool Loop,
    float Gain,
    float Pitch,
    double SamplePosition,
    bool Spatial,
    Vector3 Position);
