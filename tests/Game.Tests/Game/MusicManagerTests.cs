/*
 * Checks how the music manager starts, cross-fades and stops tracks on its one audio source. The
 * tests call PlayMusic or StopMusic, step the fixture's host frame by frame and read the source's
 * clip, volume and loop flag. A frame lasts a tenth of a second, so a fade of one second takes
 * about ten frames each way. The running coroutine count shows whether a fade is still going.
 */
using OstrelVolley.Engine.Audio;
using OstrelVolley.Engine.Core;
using OstrelVolley.Game.Game;
using static OstrelVolley.Game.Tests.Game.SoundFixture;

namespace OstrelVolley.Game.Tests.Game;

public sealed class MusicManagerTests : IDisposable
{
    private readonly SoundFixture fixture = new();
    private readonly MusicTrackData menu = Track("menuMusic", 8f, volume: 0.5f);
    private readonly MusicTrackData match = Track("matchMusic", 6f);
    private readonly MusicTrackData jingle = Track("jingle", 0.5f, loop: false);
    private readonly MusicManager music;

    /// <summary>
    /// Field initialisers run before this body, so the fixture and the tracks exist by the time the
    /// manager is initialised.
    /// </summary>
    public MusicManagerTests() => music = MusicManager.Initialize();

    private AudioSource Voice => music.audioSource!;

    public void Dispose() => fixture.Dispose();

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(1f)] // nothing plays yet, so there is nothing to fade
    public void ASwitchWithoutAFadeOrFromSilenceStartsTheTrackAtItsOwnVolume(float duration)
    {
        music.PlayMusic("menuMusic", duration);

        Assert.Equal("menuMusic", music.currentTrack);
        Assert.Same(menu.clip, Voice.Clip);
        Assert.Equal(0.5f, Voice.Volume);
        Assert.True(Voice.Loop && Voice.IsPlaying);

        // The new track must bring its own volume and loop flag; leftovers from the menu track
        // would be 0.5 and looping.
        music.PlayMusic("jingle", 0f);
        Assert.Same(jingle.clip, Voice.Clip);
        Assert.Equal(1f, Voice.Volume);
        Assert.False(Voice.Loop);
    }

    [Fact]
    public void AskingForTheTrackThatPlaysChangesNothing()
    {
        music.PlayMusic("matchMusic", 0f);
        fixture.Host.Frames(10);
        // A marker value: restarting the track or fading it would overwrite 0.3.
        Voice.Volume = 0.3f;

        music.PlayMusic("matchMusic", 1f);
        music.PlayMusic("matchMusic", 0f);
        fixture.Host.Frames(2);

        Assert.Equal(0.3f, Voice.Volume);
        // 10 + 2 frames of 0.1 s give 1.2 s, so playback ran on without a restart.
        Assert.Equal(1.2f, Voice.Time, 1e-3f);
        Assert.Equal(0, fixture.Host.World.Coroutines.RunningCount);
    }

    [Fact]
    public void ACrossFadeFadesOutOverTheDurationSwitchesThenFadesInToTheTracksVolume()
    {
        music.PlayMusic("matchMusic", 0f);
        fixture.Host.Frame();

        music.PlayMusic("menuMusic", 1f);
        // Read before any frame passes and already expected at 0.9, because the first fade step
        // happens inside PlayMusic. Index 0 is thus the call itself and index n the state after
        // frame n.
        var volumes = new List<float> { Voice.Volume };
        var switchedAfter = -1;
        for (var frame = 1; frame <= 25; frame++)
        {
            fixture.Host.Frame();
            volumes.Add(Voice.Volume);
            if (switchedAfter < 0 && music.currentTrack == "menuMusic")
            {
                switchedAfter = frame;
                Assert.Same(menu.clip, Voice.Clip);
            }
        }

        // Out: 0.9, 0.8 ... 0 over about a second, still on the old track.
        for (var i = 0; i < 9; i++)
        {
            Assert.Equal(0.9f - 0.1f * i, volumes[i], 1e-4f);
        }

        // The range leaves room for a frame of rounding when the 0.1 s steps are summed.
        Assert.InRange(switchedAfter, 9, 11);
        // In: 0.05, 0.1 ... up to the menu track's own 0.5 about a second later, then it stays.
        Assert.Equal(0.05f, volumes[switchedAfter], 1e-4f);
        // Pairs each volume with the next one, so a single dip during the fade-in fails the test.
        Assert.True(volumes.Skip(switchedAfter).Zip(volumes.Skip(switchedAfter + 1)).All(p => p.Second >= p.First));
        Assert.Equal(0.5f, volumes[^1], 1e-4f);
        // Ten steps of 0.05 reach 0.5; a switch at frame 10 starts at 0.05 there and arrives at
        // frame 19.
        Assert.InRange(volumes.FindIndex(switchedAfter, v => Math.Abs(v - 0.5f) < 1e-4f), 18, 21);
        Assert.True(Voice.IsPlaying);
        Assert.Equal(0, fixture.Host.World.Coroutines.RunningCount);
    }

    [Fact]
    public void ANewFadeDuringAFadeStartsFromTheCurrentVolumeAndEndsOnTheNewestTrack()
    {
        music.PlayMusic("matchMusic", 0f);
        music.PlayMusic("menuMusic", 1f);
        fixture.Host.Frames(4); // out to about 0.5
        var before = Voice.Volume;

        music.PlayMusic("jingle", 1f);
        // The first step of the new fade also runs inside the call, so the volume may already be
        // lower but not higher.
        Assert.True(Voice.Volume <= before);
        var max = 0f;
        for (var i = 0; i < 9; i++)
        {
            fixture.Host.Frame();
            max = Math.Max(max, Voice.Volume);
        }

        Assert.True(max <= before, "the second fade must not jump back up");
        fixture.Host.Frames(12);
        Assert.Equal("jingle", music.currentTrack);
        Assert.Same(jingle.clip, Voice.Clip);
    }

    [Fact]
    public void UnknownTracksChangeNothingWithOrWithoutAFade()
    {
        music.PlayMusic("matchMusic", 0f);

        // With a fade, the name has to be checked before the fade begins; otherwise the current
        // track would fade out with nothing to follow it.
        music.PlayMusic("bossMusic", 1f);
        music.PlayMusic("bossMusic", 0f);
        music.PlayMusic(string.Empty, 0f);
        music.PlayMusic(null, 0f);

        Assert.Equal("matchMusic", music.currentTrack);
        Assert.Equal(1f, Voice.Volume);
        Assert.Equal(0, fixture.Host.World.Coroutines.RunningCount);
        Assert.Empty(fixture.LogSink.Entries);
    }

    [Fact]
    public void StoppingKeepsTheTrackNameEndsAnyFadeAndTheSameTrackCanStartAgain()
    {
        music.PlayMusic("matchMusic", 0f);
        music.PlayMusic("menuMusic", 1f);
        fixture.Host.Frames(3);

        music.StopMusic();
        // Three seconds are longer than the whole cross-fade, so a fade that survived the stop
        // would have switched to the menu track by now.
        fixture.Host.Frames(30);
        Assert.False(Voice.IsPlaying);
        Assert.Equal("matchMusic", music.currentTrack);

        // The name still equals currentTrack, but the source is silent, so the request is not
        // ignored. It starts at full volume without a fade.
        music.PlayMusic("matchMusic", 1f);
        Assert.True(Voice.IsPlaying);
        Assert.Equal(1f, Voice.Volume);
    }

    [Fact]
    public void ASwitchAtOnceDuringAFadeEndsTheFade()
    {
        music.PlayMusic("matchMusic", 0f);
        music.PlayMusic("menuMusic", 1f);
        fixture.Host.Frames(3);

        music.PlayMusic("jingle", 0f);
        // A fade that was still running would pull the volume below 1 within these frames.
        fixture.Host.Frames(3);

        Assert.Equal("jingle", music.currentTrack);
        Assert.Equal(1f, Voice.Volume);
    }

    [Fact]
    public void MusicAnswersToTheMusicAndMasterVolumesInDecibels()
    {
        music.PlayMusic("matchMusic", 0f);
        // -20 dB is a factor of 10^(-20/20) = 0.1. The effects group is turned far down to show
        // that it has no influence on music.
        fixture.Mixer.SetFloat("MusicVolume", -20f);
        fixture.Mixer.SetFloat("EffectsVolume", -80f);
        Assert.Same(fixture.Mixer.Music, Voice.Output);
        Assert.Equal(0.1f, fixture.Host.World.Audio.GetPlaybacks()[0].Gain, 1e-5f);

        // This is about -6 dB, a factor of 0.5, and the groups multiply: 0.1 x 0.5 = 0.05.
        fixture.Mixer.SetFloat("MasterVolume", 20f * MathF.Log10(0.5f));
        Assert.Equal(0.05f, fixture.Host.World.Audio.GetPlaybacks()[0].Gain, 1e-5f);
    }

    [Fact]
    public void WithoutAVoiceNothingPlays()
    {
        EngineObject.DestroyImmediate(Voice);
        music.PlayMusic("matchMusic", 0f);
        music.StopMusic();
        // The name is still empty, so a track is not recorded as current when there is no source
        // to play it.
        Assert.Equal(string.Empty, music.currentTrack);
    }
}
