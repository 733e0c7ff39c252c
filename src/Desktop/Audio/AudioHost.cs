using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using OstrelVolley.Engine.Audio;
using OstrelVolley.Engine.Logging;
using Raylib_cs;

namespace OstrelVolley.Desktop.Audio;

/// <summary>
/// Plays the world's voices through the sound card. After each frame it reads the engine's
/// registry of playing sounds: a playback it has not seen starts a device voice, a known one
/// gets its volume and pitch, and one the engine no longer reports is stopped. Each clip is
/// turned into a device sound once (16-bit WAVE in memory, loaded as a wave); one-shots and
/// short voices play as sound instances sharing the clip's samples, looping voices (music, loops)
/// as streams that loop seamlessly on the device. Without a sound device everything runs silent.
/// </summary>
public sealed unsafe class AudioHost : IDisposable
{
    /// <summary>A short sound whose clip became ready later than this after it was played is left out.</summary>
    public const double LateStartSeconds = 0.15;

    private readonly Dictionary<AudioClip, ClipSounds> clips = new(ReferenceEqualityComparer.Instance);
    private readonly VoiceTable<Voice> voices = new();
    private readonly List<Voice> ended = new();
    private readonly bool ready;

    public AudioHost()
    {
        Raylib.InitAudioDevice();
        ready = Raylib.IsAudioDeviceReady();
        if (!ready)
        {
            Log.Warning("No sound device could be opened; the game runs without sound");
            return;
        }

        OutputLimiter.Attach(DeviceSampleRate);
    }

    /// <summary>The rate the limiter times its release for; the sound library usually opens the device at it (at 44.1 kHz the release is a tenth slower).</summary>
    public const int DeviceSampleRate = 48000;

    /// <summary>Whether a sound device plays what the game plays.</summary>
    public bool Ready => ready;

    /// <summary>Device voices playing now.</summary>
    public int VoiceCount => voices.Count;

    /// <summary>
    /// Brings the device in line with the world's voices; spatial voices are placed for a
    /// listener at <paramref name="listener"/> whose right hand points along <paramref name="right"/>.
    /// </summary>
    public void Update(AudioSystem system, Vector3 listener, Vector3 right)
    {
        if (!ready)
        {
            return;
        }

        voices.BeginFrame();
        var playbacks = system.GetPlaybacks();
        for (var i = 0; i < playbacks.Length; i++)
        {
            ref readonly var playback = ref playbacks[i];
            var gain = playback.Gain;
            var pan = 0f;
            if (playback.Spatial)
            {
                var (distanceGain, side) = AudioMath.Place(playback.Position, listener, right);
                gain *= distanceGain;
                pan = side;
            }

            if (voices.TryTouch(playback.Id, out var voice))
            {
                if (Apply(ref voice, gain, playback.Pitch, pan))
                {
                    voices.Update(playback.Id, voice);
                }

                if (voice.IsStream)
                {
                    Raylib.UpdateMusicStream(voice.Stream);
                }

                continue;
            }

            if (Start(playback, gain, pan, out voice))
            {
                voices.Add(playback.Id, voice);
            }
        }

        ended.Clear();
        voices.EndFrame(ended);
        for (var i = 0; i < ended.Count; i++)
        {
            Stop(ended[i]);
        }

        ended.Clear();
    }

    public void Dispose()
    {
        if (!ready)
        {
            return;
        }

        OutputLimiter.Detach();
        ended.Clear();
        voices.DrainAll(ended);
        foreach (var voice in ended)
        {
            Stop(voice);
        }

        ended.Clear();
        foreach (var sounds in clips.Values)
        {
            sounds.Dispose();
        }

        clips.Clear();
        Raylib.CloseAudioDevice();
    }

    private static bool Apply(ref Voice voice, float gain, float pitch, float pan)
    {
        var volume = AudioMath.DeviceVolume(gain);
        var held = AudioMath.IsHeld(pitch);
        var devicePitch = AudioMath.DevicePitch(pitch);
        var devicePan = AudioMath.DevicePan(pan);
        if (volume == voice.Volume && devicePitch == voice.Pitch && held == voice.Held && devicePan == voice.Pan)
        {
            return false;
        }

        if (voice.IsStream)
        {
            Raylib.SetMusicVolume(voice.Stream, volume);
            Raylib.SetMusicPitch(voice.Stream, devicePitch);
            Raylib.SetMusicPan(voice.Stream, devicePan);
            if (held != voice.Held)
            {
                if (held)
                {
                    Raylib.PauseMusicStream(voice.Stream);
                }
                else
                {
                    Raylib.ResumeMusicStream(voice.Stream);
                }
            }
        }
        else
        {
            Raylib.SetSoundVolume(voice.Sound, volume);
            Raylib.SetSoundPitch(voice.Sound, devicePitch);
            Raylib.SetSoundPan(voice.Sound, devicePan);
            if (held != voice.Held)
            {
                if (held)
                {
                    Raylib.PauseSound(voice.Sound);
                }
                else
                {
                    Raylib.ResumeSound(voice.Sound);
                }
            }
        }

        voice.Volume = volume;
        voice.Pitch = devicePitch;
        voice.Pan = devicePan;
        voice.Held = held;
        return true;
    }

    private bool Start(in AudioPlayback playback, float gain, float pan, out Voice voice)
    {
        voice = default;

        // A clip still being rendered is silent: a loop starts (at its place) once it is ready,
        // a short sound only if it is ready within a moment of being played.
        if (!playback.Clip.IsReady
            || ((playback.IsOneShot || !playback.Loop) && playback.SamplePosition > LateStartSeconds * playback.Clip.SampleRate))
        {
            return false;
        }

        if (!clips.TryGetValue(playback.Clip, out var sounds))
        {
            sounds = new ClipSounds(playback.Clip);
            clips.Add(playback.Clip, sounds);
        }

        if (!sounds.Valid)
        {
            return false;
        }

        voice = playback.Loop && !playback.IsOneShot ? sounds.TakeStream() : sounds.TakeSound();
        if (!voice.Valid)
        {
            return false;
        }

        voice.Volume = -1f;
        Apply(ref voice, gain, playback.Pitch, pan);
        if (voice.IsStream)
        {
            var seconds = (float)(playback.SamplePosition / Math.Max(1, playback.Clip.SampleRate));
            Raylib.PlayMusicStream(voice.Stream);
            if (seconds > 0.05f)
            {
                Raylib.SeekMusicStream(voice.Stream, seconds);
            }

            if (voice.Held)
            {
                Raylib.PauseMusicStream(voice.Stream);
            }
        }
        else
        {
            Raylib.PlaySound(voice.Sound);
            if (voice.Held)
            {
                Raylib.PauseSound(voice.Sound);
            }
        }

        return true;
    }

    private static void Stop(Voice voice)
    {
        if (voice.IsStream)
        {
            Raylib.StopMusicStream(voice.Stream);
        }
        else
        {
            Raylib.StopSound(voice.Sound);
        }

        voice.Owner?.Return(voice);
    }

    /// <summary>A device voice: a sound instance or a stream, with what was last set on it.</summary>
    private struct Voice
    {
        public ClipSounds? Owner;
        public bool IsStream;
        public Sound Sound;
        public Music Stream;
        public int Slot;
        public float Volume;
        public float Pitch;
        public float Pan;
        public bool Held;

        public readonly bool Valid => Owner is not null;
    }

    /// <summary>One clip on the device: its sound and the instances sharing its samples, and its looping streams.</summary>
    private sealed class ClipSounds : IDisposable
    {
        private readonly List<Sound> instances = new();
        private readonly List<bool> instanceBusy = new();
        private readonly List<Music> streams = new();
        private readonly List<bool> streamBusy = new();

        /// <summary>".wav", terminated, for raylib's loaders.</summary>
        private static readonly sbyte* WaveType = MakeWaveType();
        private readonly AudioClip clip;
        private Sound sound;
        private bool loaded;

        // The clip's samples are made into the device's copy only for the way it is played:
        // a sound for short voices; a looping voice streams from the clip's own wave in place.
        public ClipSounds(AudioClip clip) => this.clip = clip;

        /// <summary>False once the clip turned out unplayable on the device.</summary>
        public bool Valid { get; private set; } = true;

        public Voice TakeSound()
        {
            if (!loaded && !LoadSound())
            {
                return default;
            }

            for (var i = 0; i < instances.Count; i++)
            {
                if (!instanceBusy[i])
                {
                    instanceBusy[i] = true;
                    return new Voice { Owner = this, Sound = instances[i], Slot = i };
                }
            }

            // The first instance is the sound itself; later ones share its samples.
            var instance = instances.Count == 0 ? sound : Raylib.LoadSoundAlias(sound);
            instances.Add(instance);
            instanceBusy.Add(true);
            return new Voice { Owner = this, Sound = instance, Slot = instances.Count - 1 };
        }

        /// <summary>The clip as a wave in native memory (the caller frees it), written straight from its samples.</summary>
        private (IntPtr Data, int Length) NativeWave()
        {
            var length = clip.WavByteCount;
            var data = (IntPtr)NativeMemory.Alloc((nuint)length);
            clip.WriteWav(new Span<byte>((void*)data, length));
            return (data, length);
        }

        private bool LoadSound()
        {
            loaded = true;
            var (data, length) = NativeWave();
            var wave = Raylib.LoadWaveFromMemory(WaveType, (byte*)data, length);
            NativeMemory.Free((void*)data);
            if (!Raylib.IsWaveValid(wave))
            {
                Log.Warning("The sound " + clip.Name + " could not be prepared for the sound device");
                Valid = false;
                return false;
            }

            sound = Raylib.LoadSoundFromWave(wave);
            Raylib.UnloadWave(wave);
            Valid = Raylib.IsSoundValid(sound);
            return Valid;
        }

        public Voice TakeStream()
        {
            for (var i = 0; i < streams.Count; i++)
            {
                if (!streamBusy[i])
                {
                    streamBusy[i] = true;
                    return new Voice { Owner = this, IsStream = true, Stream = streams[i], Slot = i };
                }
            }

            // The stream reads its samples from memory while it plays, and only reads them: the
            // clip's own wave, whose memory is pinned and lives as long as this (which holds the clip).
            var wave = clip.GetWave();
            var data = (byte*)Unsafe.AsPointer(ref MemoryMarshal.GetReference(wave));
            var music = Raylib.LoadMusicStreamFromMemory(WaveType, data, wave.Length);
            if (!Raylib.IsMusicValid(music))
            {
                Log.Warning("The looping sound " + clip.Name + " could not be streamed; it plays once per start");
                return TakeSound();
            }

            music.Looping = true;
            streams.Add(music);
            streamBusy.Add(true);
            return new Voice { Owner = this, IsStream = true, Stream = music, Slot = streams.Count - 1 };
        }

        private static sbyte* MakeWaveType()
        {
            var type = (sbyte*)NativeMemory.Alloc(5);
            type[0] = (sbyte)'.';
            type[1] = (sbyte)'w';
            type[2] = (sbyte)'a';
            type[3] = (sbyte)'v';
            type[4] = 0;
            return type;
        }

        public void Return(Voice voice)
        {
            var busy = voice.IsStream ? streamBusy : instanceBusy;
            if (voice.Slot >= 0 && voice.Slot < busy.Count)
            {
                busy[voice.Slot] = false;
            }
        }

        public void Dispose()
        {
            for (var i = 0; i < streams.Count; i++)
            {
                Raylib.UnloadMusicStream(streams[i]);
            }

            streams.Clear();

            // Instances first: they borrow the sound's samples.
            for (var i = 1; i < instances.Count; i++)
            {
                Raylib.UnloadSoundAlias(instances[i]);
            }

            instances.Clear();
            if (loaded && Valid)
            {
                Raylib.UnloadSound(sound);
            }
        }
    }
}
