namespace OstrelVolley.Engine.Audio.Synthesis;

/// <summary>
/// A tiny local noise generator: the same seed always gives the same noise, and rendering a
/// sound never touches the game's shared random stream.
/// </summary>
internal struct XorShift32
{
    private uint state;

    public XorShift32(uint seed)
    {
        // Zero is the one state xorshift never leaves; scramble the seed so nearby seeds differ.
        state = Mix(seed) is var mixed && mixed != 0 ? mixed : 0x9E3779B9u;
    }

    /// <summary>Uniform in [-1, 1).</summary>
    public float NextSigned()
    {
        var x = state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        state = x;
        return (x >> 8) * (2f / (1 << 24)) - 1f;
    }

    private static uint Mix(uint x)
    {
        x ^= x >> 16;
        x *= 0x7FEB352Du;
        x ^= x >> 15;
        x *= 0x846CA68Bu;
        x ^= x >> 16;
        return x;
    }
}
