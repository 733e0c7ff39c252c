/*
 * Drives one AudioSource through a headless host and checks what the voice and the audio system's
 * list of playbacks report. A test sets up the voice, calls Play or PlayOneShot, steps frames of
 * 0.1 s and then reads the voice or Audio.GetPlaybacks(). With clips of 1000 Hz, a frame moves a
 * playback by 100 samples times its pitch, and the expected positions follow from that. The log
 * sinks and Time.TimeScale are static, so the constructor and Dispose bracket each test by setting
 * and restoring them.
 */
using OstrelVolley.Engine.Audio;
using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Hosting;
using OstrelVolley.Engine.Logging;
using OstrelVolley.Engine.Tests.Hosting;

namespace OstrelVolley.Engine.Tests.Audio;

/// <summary>
/// Tests of one xUnit collection do not run in parallel with each other, which matters here because
/// they share static engine state and one of them counts allocated bytes.
/// </summary>
[Collection(AllocationCountingCollection.Name)]
public sealed class AudioSourceTests : IDisposable
{
    // 1000 Hz keeps the arithmetic readable: a clip of 500 samples lasts 0.5 s.
    private readonly HeadlessHost host = new() { FrameTime = 0.1f };
    private readonly AudioClip halfSecond = new("half", 500, 1000);
    private readonly AudioClip fifthSecond = new("fifth", 200, 1000);
    private readonly CapturingLogSink log = new();
    private readonly AudioSource voice;

    public AudioSourceTests()
    {
        // The sink goes in before the voice exists, so a warning logged from the first moment on
        // is captured.
        Log.SetSinks(log);
        voice = new GameObject("voice").AddComponent<AudioSource>();
    }

    private AudioSystem Audio => host.World.Audio;

    public void Dispose()
    {
        // One test slows time down; left at 0.25, the scale would carry over into whichever test
        // runs next.
        Time.TimeScale = 1f;
        Log.SetSinks(new ConsoleLogSink());
    }

    /// <summary>
    /// The clip is 500 samples long. At pitch 1 a frame plays 100, so frame 4 stands at 400 and
    /// frame 5 ends it; at pitch 2 frame 2 stands at 400 and frame 3 ends it; at pitch 0.5 frame 9
    /// stands at 450 and frame 10 ends it.
    /// </summary>
    [Theory]
    [InlineData(1f, 4)]
    [InlineData(2f, 2)]
    [InlineData(0.5f, 9)]
    public void AVoicePlaysForItsClipsLengthDividedByPitchOfRealTime(float pitch, int lastPlayingFrame)
    {
        voice.Clip = halfSecond;
        voice.Pitch = pitch;
        voice.Play();
        Time.TimeScale = 0.25f; // slow motion does not stretch the sound

        host.Frames(lastPlayingFrame);
        Assert.True(voice.IsPlaying);
        // At pitch 1 this is 400 samples; had the time scale of 0.25 applied, the voice would
        // stand at 100.
        Assert.Equal(lastPlayingFrame * 100 * pitch, voice.SamplePosition, 1e-3);
        host.Frame();
        Assert.False(voice.IsPlaying);
        Assert.Equal(0, Audio.PlayingSourceCount);
        Assert.True(Audio.GetPlaybacks().IsEmpty);
    }

    [Fact]
    public void ALoopingVoiceWrapsAroundUntilStoppedAndPlayRestartsFromTheBeginning()
    {
        voice.Clip = halfSecond;
        voice.Loop = true;
        voice.Play();
        var firstId = Audio.GetPlaybacks()[0].Id;

        // Seven frames play 700 samples, which is one whole pass of 500 plus 200 into the second.
        host.Frames(7);
        Assert.True(voice.IsPlaying);
        Assert.Equal(200, voice.SamplePosition, 1e-3);
        Assert.Equal(0.2f, voice.Time, 1e-4f);
        // Wrapping keeps the playback and its Id, so a reader of the list can tell a loop going
        // round from a restart.
        Assert.Equal(firstId, Audio.GetPlaybacks()[0].Id);

        // Play on a voice that is already playing begins a new playback, with position 0 and a new
        // Id.
        voice.Play();
        Assert.Equal(0, voice.SamplePosition);
        Assert.NotEqual(firstId, Audio.GetPlaybacks()[0].Id);

        voice.Stop();
        Assert.False(voice.IsPlaying);
        host.Frames(3);
        Assert.False(voice.IsPlaying);
    }

    [Fact]
    public void OneShotsLayerOnTheVoiceAndKeepItPlayingUntilTheLastIsDone()
    {
        voice.Volume = 0.5f;
        // The one-shot's scale multiplies the voice's volume: 0.5 * 0.8 gives the gain of 0.4
        // expected below, while the call without a scale stays at 0.5.
        voice.PlayOneShot(halfSecond, 0.8f);
        host.Frame();
        voice.PlayOneShot(fifthSecond);
        // A null clip is ignored without an exception, so the list still holds two playbacks.
        voice.PlayOneShot(null);

        var playing = Audio.GetPlaybacks();
        Assert.Equal(2, playing.Length);
        Assert.All(playing.ToArray(), p => Assert.True(p.IsOneShot));
        Assert.Equal(0.4f, playing[0].Gain, 1e-5f);
        Assert.Equal(0.5f, playing[1].Gain, 1e-5f);
        Assert.Equal(100, playing[0].SamplePosition, 1e-3);
        Assert.Equal(0, playing[1].SamplePosition);

        host.Frames(2); // the short one ends at 0.2 s after its start
        Assert.Equal(1, voice.OneShotCount);
        // The long one-shot is now at 400 of 500 samples and alone keeps the voice playing; the
        // next frame ends it.
        host.Frames(1);
        Assert.True(voice.IsPlaying);
        host.Frames(1);
        Assert.False(voice.IsPlaying);

        voice.PlayOneShot(halfSecond);
        // Stop ends one-shots too, not just the voice's own clip.
        voice.Stop();
        Assert.False(voice.IsPlaying);
        Assert.Equal(0, Audio.PlayingSourceCount);
    }

    [Fact]
    public void TheRegistryReportsClipGainThroughTheMixerPitchAndPosition()
    {
        var go = voice.GameObject;
        go.Transform.Position = new Vector3(1, 2, 3);
        voice.Clip = halfSecond;
        voice.Volume = 0.5f;
        voice.Pitch = 1.5f;
        voice.Spatial = true;
        voice.Output = Audio.Mixer.Effects;
        // -20 dB is a gain of 0.1, so volume 0.5, effects 0.1 and master 0.5 multiply to 0.025.
        Audio.Mixer.SetFloat("EffectsVolume", -20f);
        Audio.Mixer.SetFloat("MasterVolume", AudioMixer.GainToDecibels(0.5f));
        voice.Play();
        host.Frame();

        var p = Assert.Single(Audio.GetPlaybacks().ToArray());
        Assert.Same(voice, p.Source);
        Assert.Same(halfSecond, p.Clip);
        Assert.False(p.IsOneShot);
        Assert.False(p.Loop);
        Assert.Equal(0.5f * 0.1f * 0.5f, p.Gain, 1e-5f);
        Assert.Equal(1.5f, p.Pitch);
        Assert.Equal(150, p.SamplePosition, 1e-3);
        Assert.True(p.Spatial);
        Assert.Equal(new Vector3(1, 2, 3), p.Position);

        // A voice without an output group still answers to the master volume.
        voice.Output = null;
        // No frame runs between the change of output and this read, so the gain has to follow the
        // current routing: 0.5 volume times 0.5 master.
        Assert.Equal(0.5f * 0.5f, Audio.GetPlaybacks()[0].Gain, 1e-5f);
    }

    [Theory]
    [InlineData(2f, 1f)]
    [InlineData(-1f, 0f)]
    [InlineData(float.NaN, 0.7f)]
    public void VolumeIsClampedToZeroToOneAndNotANumberIsIgnored(float value, float expected)
    {
        // A starting value other than the default range's ends shows that NaN leaves the old
        // volume in place and is not turned into 0 or 1.
        voice.Volume = 0.7f;
        voice.Volume = value;
        Assert.Equal(expected, voice.Volume);
    }

    [Fact]
    public void PitchZeroHoldsTheVoiceWhereItIs()
    {
        voice.Clip = fifthSecond;
        // Negative pitch is clamped to 0, so there is no playing backwards.
        voice.Pitch = -2f;
        Assert.Equal(0f, voice.Pitch);
        voice.Play();
        // Twenty frames are 2 s, ten times the clip's length, yet a voice at pitch 0 neither
        // advances nor finishes.
        host.Frames(20);
        Assert.True(voice.IsPlaying);
        Assert.Equal(0, voice.SamplePosition);
        voice.Pitch = 9f;
        Assert.Equal(AudioSource.MaxPitch, voice.Pitch);
    }

    [Fact]
    public void DisabledVoicesRefuseToPlayAndDisablingOrDestroyingStopsThem()
    {
        voice.Clip = halfSecond;
        voice.Loop = true;
        voice.Play();
        // Disabling takes the playback out at once, without waiting for a frame.
        voice.Enabled = false;
        Assert.False(voice.IsPlaying);
        Assert.Equal(0, Audio.PlayingSourceCount);

        voice.Play();
        voice.PlayOneShot(fifthSecond);
        Assert.False(voice.IsPlaying);
        // Play and PlayOneShot each log their own refusal, naming the game object.
        Assert.Equal(2, log.Count(LogLevel.Warning, "Cannot play a disabled audio source on voice"));

        voice.Enabled = true;
        voice.Play();
        EngineObject.Destroy(voice.GameObject);
        // The checks on the destroyed object come after a full frame, unlike those on disabling.
        host.Frame();
        Assert.False(voice.IsPlaying);
        Assert.Equal(0, Audio.PlayingSourceCount);
    }

    [Fact]
    public void ChangingTheClipStopsTheVoiceButNotItsOneShots()
    {
        voice.Clip = halfSecond;
        voice.Play();
        voice.PlayOneShot(fifthSecond);
        // Only the playback of the voice's own clip ends here; the one-shot holds its own clip and
        // plays on.
        voice.Clip = fifthSecond;
        var p = Assert.Single(Audio.GetPlaybacks().ToArray());
        Assert.True(p.IsOneShot);
    }

    [Fact]
    public void ReadingAndAdvancingTheRegistryDoesNotAllocate()
    {
        var voices = new List<AudioSource>();
        for (var i = 0; i < 24; i++)
        {
            var v = new GameObject("v" + i).AddComponent<AudioSource>();
            v.Clip = halfSecond;
            v.Loop = true;
            v.Play();
            v.PlayOneShot(halfSecond);
            voices.Add(v);
        }

        var system = Audio;
        // One round before the measurement keeps first-use costs, such as buffers growing to hold
        // 48 playbacks, out of the count.
        system.Advance(0.01);
        _ = system.GetPlaybacks();

        var before = GC.GetAllocatedBytesForCurrentThread();
        var seen = 0;
        for (var frame = 0; frame < 200; frame++)
        {
            system.Advance(0.01);
            seen += system.GetPlaybacks().Length;
            // Frames 0, 40, 80, 120 and 160 start a one-shot on voices 0 to 4, so starting a sound
            // while others play must not allocate either.
            if (frame % 40 == 0)
            {
                voices[frame / 40].PlayOneShot(fifthSecond);
            }
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The 24 looping clips alone give 4800 over 200 frames, so exceeding that needs one-shots
        // in the list as well.
        Assert.True(seen > 24 * 200);
    }
}
