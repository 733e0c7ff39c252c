using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Logging;

namespace OstrelVolley.Engine.Audio;

/// <summary>
/// A voice on an object: one clip started with <see cref="Play"/> (looping or not) plus any
/// number of one-shots layered on top. The voice keeps its own time, in unscaled seconds times
/// its pitch, because sound runs in real time on a device whatever the game's time scale: a
/// non-looping clip stops playing once its length ÷ pitch has passed, and a one-shot keeps the
/// voice playing until it is done. At pitch 0 a voice makes no progress and stays playing.
/// Disabling or destroying the voice stops it.
/// </summary>
public sealed class AudioSource : Component
{
    /// <summary>Highest pitch (three times the speed). Playing backwards is not supported.</summary>
    public const float MaxPitch = 3f;

    private readonly List<OneShot> oneShots = new(4);
    private AudioSystem? system;
    private AudioClip? clip;
    private float volume = 1f;
    private float pitch = 1f;
    private bool voicePlaying;
    private double voicePosition;
    private int voiceId;

    /// <summary>The clip <see cref="Play"/> starts. Changing it stops the clip that is playing (not the one-shots).</summary>
    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (clip == value)
            {
                return;
            }

            clip = value;
            if (voicePlaying)
            {
                voicePlaying = false;
                voicePosition = 0;
                LeaveRegistryIfSilent();
            }
        }
    }

    /// <summary>Loudness in 0..1 (clamped), applied to the clip and to every one-shot.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            if (!float.IsNaN(value))
            {
                volume = Math.Clamp(value, 0f, 1f);
            }
        }
    }

    /// <summary>Playback speed in 0..<see cref="MaxPitch"/> (clamped); 1 is the clip's own speed.</summary>
    public float Pitch
    {
        get => pitch;
        set
        {
            if (!float.IsNaN(value))
            {
                pitch = Math.Clamp(value, 0f, MaxPitch);
            }
        }
    }

    public bool Loop { get; set; }

    /// <summary>Positioned in the world (3D): the host attenuates it by distance from the listener.</summary>
    public bool Spatial { get; set; }

    /// <summary>The mixer group the voice feeds; none means the world's master group.</summary>
    public AudioMixerGroup? Output { get; set; }

    /// <summary>True while the clip or any one-shot is still sounding.</summary>
    public bool IsPlaying => voicePlaying || oneShots.Count > 0;

    /// <summary>Where the clip started by <see cref="Play"/> is, in sample frames of the clip.</summary>
    public double SamplePosition => voicePosition;

    /// <summary>Where the clip started by <see cref="Play"/> is, in seconds of the clip; settable to seek.</summary>
    public float Time
    {
        get => clip is null ? 0f : (float)(voicePosition / clip.SampleRate);
        set
        {
            if (clip is null || float.IsNaN(value))
            {
                return;
            }

            voicePosition = Math.Clamp((double)value * clip.SampleRate, 0, clip.SampleCount);
        }
    }

    public int OneShotCount => oneShots.Count;

    /// <summary>Starts the clip from its beginning (restarting it if it plays already). Nothing without a clip.</summary>
    public void Play()
    {
        if (clip is null || !CanPlay())
        {
            return;
        }

        voicePosition = 0;
        voicePlaying = clip.SampleCount > 0;
        if (voicePlaying)
        {
            voiceId = EnterRegistry().NextPlaybackId();
        }
    }

    /// <summary>Stops the clip and every one-shot.</summary>
    public void Stop()
    {
        voicePlaying = false;
        voicePosition = 0;
        oneShots.Clear();
        LeaveRegistryIfSilent();
    }

    /// <summary>Plays a clip once on top of whatever the voice plays, at the voice's volume times the scale.</summary>
    public void PlayOneShot(AudioClip? oneShotClip, float volumeScale = 1f)
    {
        if (oneShotClip is null || oneShotClip.SampleCount == 0 || !CanPlay())
        {
            return;
        }

        var scale = float.IsNaN(volumeScale) ? 0f : Math.Max(0f, volumeScale);
        var id = EnterRegistry().NextPlaybackId();
        oneShots.Add(new OneShot(oneShotClip, scale, id));
    }

    /// <summary>The voice's clip first (while playing), then its one-shots in start order.</summary>
    internal int PlaybackCount => (voicePlaying ? 1 : 0) + oneShots.Count;

    internal int SystemSlot { get; set; } = -1;

    internal void Advance(double seconds)
    {
        var speed = seconds * pitch;
        if (voicePlaying && clip is not null)
        {
            voicePosition += speed * clip.SampleRate;
            if (voicePosition >= clip.SampleCount)
            {
                if (Loop)
                {
                    voicePosition %= clip.SampleCount;
                }
                else
                {
                    voicePlaying = false;
                    voicePosition = 0;
                }
            }
        }

        for (var i = oneShots.Count - 1; i >= 0; i--)
        {
            var shot = oneShots[i];
            shot.Position += speed * shot.Clip.SampleRate;
            if (shot.Position >= shot.Clip.SampleCount)
            {
                oneShots.RemoveAt(i);
            }
            else
            {
                oneShots[i] = shot;
            }
        }
    }

    internal int WritePlaybacks(Span<AudioPlayback> destination)
    {
        var groupGain = (Output ?? system?.Mixer.Master)?.EffectiveGain ?? 1f;
        var position = Transform.Position;
        var written = 0;
        if (voicePlaying && clip is not null)
        {
            destination[written++] = new AudioPlayback(voiceId, this, clip, false, Loop, volume * groupGain, pitch, voicePosition, Spatial, position);
        }

        for (var i = 0; i < oneShots.Count; i++)
        {
            var shot = oneShots[i];
            destination[written++] = new AudioPlayback(shot.Id, this, shot.Clip, true, false, volume * shot.VolumeScale * groupGain, pitch, shot.Position, Spatial, position);
        }

        return written;
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy() => Stop();

    private bool CanPlay()
    {
        if (IsActiveAndEnabled)
        {
            return true;
        }

        Log.Warning("Cannot play a disabled audio source on " + GameObject.Name);
        return false;
    }

    private AudioSystem EnterRegistry()
    {
        // A voice belongs to the world it first played in; a fresh world means a fresh registry.
        var current = World.Current.Audio;
        if (system != current)
        {
            system?.Unregister(this);
            system = current;
        }

        system.Register(this);
        return system;
    }

    private void LeaveRegistryIfSilent()
    {
        if (!IsPlaying)
        {
            system?.Unregister(this);
        }
    }

    private struct OneShot
    {
        public OneShot(AudioClip clip, float volumeScale, int id)
        {
            Clip = clip;
            VolumeScale = volumeScale;
            Id = id;
            Position = 0;
        }

        public AudioClip Clip { get; }

        public float VolumeScale { get; }

        public int Id { get; }

        public double Position { get; set; }
    }
}
