/*
 * Checks the arithmetic and bookkeeping between the engine's audio and the output device, without
 * opening a device. AudioMath is tested as pure functions on ordinary, out-of-range and non-finite
 * input, partly fed by the gains of an AudioMixer. VoiceTable is driven through its frame
 * protocol: BeginFrame, then a touch or add for each voice still playing, then EndFrame, which
 * reports the rest as ended.
 */
using OstrelVolley.Desktop.Audio;
using OstrelVolley.Engine.Audio;

namespace OstrelVolley.Desktop.Tests.Audio;

public class AudioHostLogicTests
{
    /// <summary>
    /// Finite gains are clamped to 0..1, but positive infinity becomes silence, not full volume.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(3f, 1f)]
    [InlineData(-1f, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 0f)]
    public void EngineGainsBecomeDeviceVolumes(float gain, float volume) => Assert.Equal(volume, AudioMath.DeviceVolume(gain));

    [Fact]
    public void MixerDecibelsReachTheDeviceAsFactors()
    {
        // What a voice routed through "Effects" at -6 dB under "Master" at -6 dB is played at.
        var mixer = new AudioMixer();
        // -6 dB is a factor of 10^(-6/20), about 0.501. Effects passes two such stages, 0.501 *
        // 0.501 = 0.251, while music passes only the master's.
        mixer.SetFloat(AudioMixer.EffectsVolumeParameter, -6f);
        mixer.SetFloat(AudioMixer.MasterVolumeParameter, -6f);

        Assert.Equal(0.251f, AudioMath.DeviceVolume(mixer.Effects.EffectiveGain), 3);
        Assert.Equal(0.501f, AudioMath.DeviceVolume(mixer.Music.EffectiveGain), 3);

        mixer.SetFloat(AudioMixer.MasterVolumeParameter, float.NegativeInfinity);
        Assert.Equal(0f, AudioMath.DeviceVolume(mixer.Music.EffectiveGain));
    }

    /// <summary>
    /// Pitch 0 has no device equivalent, so it maps to the minimum and is flagged as held.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, false)]
    [InlineData(2.5f, 2.5f, false)]
    [InlineData(0f, AudioMath.MinPitch, true)]
    [InlineData(9f, AudioMath.MaxPitch, false)]
    public void PitchesStayInTheDevicesRangeAndZeroHoldsTheVoice(float pitch, float device, bool held)
    {
        Assert.Equal(device, AudioMath.DevicePitch(pitch));
        Assert.Equal(held, AudioMath.IsHeld(pitch));
    }

    [Fact]
    public void SpatialVoicesFadeBeyondTheReferenceDistance()
    {
        Assert.Equal(1f, AudioMath.DistanceGain(0f));
        Assert.Equal(1f, AudioMath.DistanceGain(AudioMath.ReferenceDistance));
        Assert.Equal(0.5f, AudioMath.DistanceGain(AudioMath.ReferenceDistance * 2f), 4);
        Assert.Equal(0f, AudioMath.DistanceGain(float.NaN));
    }

    [Fact]
    public void VoicesWhosePlaybacksAreNoLongerReportedEnd()
    {
        var table = new VoiceTable<string>();
        var ended = new List<string>();

        table.BeginFrame();
        table.Add(1, "music");
        table.Add(2, "hit");
        table.EndFrame(ended);
        Assert.Empty(ended);

        // The hit ran out; a restarted voice comes back under a new id.
        table.BeginFrame();
        // Touching id 1 keeps it alive. Id 2 is left untouched and so ends, leaving ids 1 and 3 in
        // the count below.
        Assert.True(table.TryTouch(1, out var music));
        Assert.Equal("music", music);
        Assert.False(table.TryTouch(3, out _));
        table.Add(3, "hit again");
        table.EndFrame(ended);

        Assert.Equal(["hit"], ended);
        Assert.Equal(2, table.Count);
    }

    [Fact]
    public void ASteadyFrameOfVoicesAllocatesNothing()
    {
        var table = new VoiceTable<int>();
        var ended = new List<int>(8);
        for (var id = 0; id < 8; id++)
        {
            table.Add(id, id);
        }

        // An unmeasured first frame, so one-time costs such as JIT compilation fall outside the
        // measurement.
        table.BeginFrame();
        for (var id = 0; id < 8; id++)
        {
            table.TryTouch(id, out _);
        }

        table.EndFrame(ended);
        // The counter covers this thread only, so allocations elsewhere in the process do not
        // disturb the result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        table.BeginFrame();
        for (var id = 0; id < 8; id++)
        {
            table.TryTouch(id, out _);
        }

        table.EndFrame(ended);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
