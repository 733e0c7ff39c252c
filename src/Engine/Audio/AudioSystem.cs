using OstrelVolley.Engine.Core;

namespace OstrelVolley.Engine.Audio;

/// <summary>
/// The world's sound: its mixer and the registry of voices that are playing. The world advances
/// it once a frame, at the start of the frame, by the frame's unscaled time; a host reads
/// <see cref="GetPlaybacks"/> after the frame. Neither allocates once the buffers have grown to
/// the most voices played at once.
/// </summary>
public sealed class AudioSystem
{
    private readonly List<AudioSource> playing = new(32);
    private AudioPlayback[] snapshot = new AudioPlayback[64];
    private int nextPlaybackId = 1;

    public static AudioSystem Current => World.Current.Audio;

    public AudioMixer Mixer { get; } = new();

    /// <summary>Voices with anything playing (a voice counts once however many one-shots it layers).</summary>
    public int PlayingSourceCount => playing.Count;

    /// <summary>Every sound playing now: each voice's clip and each of its one-shots.</summary>
    public ReadOnlySpan<AudioPlayback> GetPlaybacks()
    {
        var count = 0;
        for (var i = 0; i < playing.Count; i++)
        {
            count += playing[i].PlaybackCount;
        }

        if (count > snapshot.Length)
        {
            snapshot = new AudioPlayback[Math.Max(count, snapshot.Length * 2)];
        }

        var written = 0;
        for (var i = 0; i < playing.Count; i++)
        {
            written += playing[i].WritePlaybacks(snapshot.AsSpan(written));
        }

        return new ReadOnlySpan<AudioPlayback>(snapshot, 0, written);
    }

    internal int NextPlaybackId() => nextPlaybackId++;

    internal void Register(AudioSource source)
    {
        if (source.SystemSlot >= 0)
        {
            return;
        }

        source.SystemSlot = playing.Count;
        playing.Add(source);
    }

    internal void Unregister(AudioSource source)
    {
        var slot = source.SystemSlot;
        if (slot < 0 || slot >= playing.Count || playing[slot] != source)
        {
            return;
        }

        var last = playing.Count - 1;
        if (slot != last)
        {
            playing[slot] = playing[last];
            playing[slot].SystemSlot = slot;
        }

        playing.RemoveAt(last);
        source.SystemSlot = -1;
    }

    /// <summary>Moves every voice on by real seconds; voices that ran out leave the registry.</summary>
    internal void Advance(double seconds)
    {
        if (seconds <= 0)
        {
            return;
        }

        for (var i = playing.Count - 1; i >= 0; i--)
        {
            var source = playing[i];
            source.Advance(seconds);
            if (!source.IsPlaying)
            {
                Unregister(source);
            }
        }
    }
}
