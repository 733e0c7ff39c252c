using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace OstrelVolley.Desktop.Audio;

/// <summary>
/// Puts a <see cref="SoftLimiter"/> on the device's final mix. The sound library sums every voice
/// in floating point and calls this on its own audio thread before it converts to the device
/// format, which is where a sum over full scale would otherwise clip.
/// </summary>
public static unsafe class OutputLimiter
{
    /// <summary>The device mixes in stereo at this rate.</summary>
    public const int Channels = 2;

    private static SoftLimiter? limiter;

    public static void Attach(int sampleRate)
    {
        limiter = new SoftLimiter(sampleRate, Channels);
        Raylib.AttachAudioMixedProcessor(&Process);
    }

    public static void Detach()
    {
        Raylib.DetachAudioMixedProcessor(&Process);
        limiter = null;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Process(void* buffer, uint frames)
    {
        limiter?.Process(new Span<float>(buffer, checked((int)frames * Channels)));
    }
}
