/*
 * Checks that the synthesised clips come out the same however they are rendered, and that starting
 * the sound library again keeps them. The two rendering tests load the synth folder themselves and
 * compare the PCM data of two renderings; the restart test goes through Initialize and the
 * packaged resources instead. xUnit builds the class anew for each test, so each has its own
 * fixture.
 */
using OstrelVolley.Engine.Audio;
using OstrelVolley.Engine.Audio.Synthesis;
using OstrelVolley.Engine.Resources;
using OstrelVolley.Game.Game;

namespace OstrelVolley.Game.Tests.Game;

public sealed class SoundLibraryTests : IDisposable
{
    private readonly SoundFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    [Fact]
    public void RenderingSideBySideGivesTheSameClipsAsOneAfterAnother()
    {
        var library = SynthLibrary.LoadFolder(Path.Combine(SoundFixture.DataRoot, SoundLibrary.SynthFolder));

        var together = SoundLibrary.Render(library);
        var inTurn = library.RenderAll(SoundLibrary.EffectSampleRate, SoundLibrary.MusicSampleRate);

        // Sorted first, since two dictionaries may list the same keys in different orders. Equal
        // key lists also mean the lookups by name below cannot miss.
        Assert.Equal(inTurn.Keys.Order(), together.Keys.Order());
        foreach (var (name, clip) in inTurn)
        {
            Assert.Equal(name, together[name].Name);
            Assert.Equal(clip.SampleRate, together[name].SampleRate);
            Assert.True(clip.GetPcm().SequenceEqual(together[name].GetPcm()), name + " differs");
        }
    }

    [Fact]
    public async Task RenderingInTheBackgroundEndsWithEveryClipReadyAndAsRenderedAtOnce()
    {
        var library = SynthLibrary.LoadFolder(Path.Combine(SoundFixture.DataRoot, SoundLibrary.SynthFolder));

        var later = SoundLibrary.RenderLater(library);
        // Without this wait, IsReady and the samples would depend on how far the background work
        // had come.
        await SoundLibrary.BackgroundRendering;
        var now = SoundLibrary.Render(library);

        Assert.Equal(now.Keys.Order(), later.Keys.Order());
        foreach (var (name, clip) in now)
        {
            Assert.True(later[name].IsReady, name + " is not ready");
            Assert.True(clip.GetPcm().SequenceEqual(later[name].GetPcm()), name + " differs");
        }
    }

    [Fact]
    public void ASecondStartReusesTheRenderedClipsAndRegistersThemAgain()
    {
        SoundLibrary.Initialize(SoundFixture.DataRoot);
        var first = SoundLibrary.GetClip("menuMusic");
        // With the resources emptied, the Load below can only find the track if the second
        // Initialize registers it again.
        PackagedResources.Clear();

        SoundLibrary.Initialize(SoundFixture.DataRoot);

        Assert.Same(first, SoundLibrary.GetClip("menuMusic"));
        Assert.Same(first, PackagedResources.Load<MusicTrackData>("Music/menuMusic")!.clip);
        Assert.Equal(AudioClip.DefaultSampleRate, first!.SampleRate);
        Assert.Null(SoundLibrary.GetClip("Synth/menuMusic"));
        Assert.Null(SoundLibrary.GetClip(null));
        Assert.Empty(fixture.LogSink.Entries);
    }
}
