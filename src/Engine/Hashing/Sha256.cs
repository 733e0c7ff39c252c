/*
 * Computes SHA-256 over a message that may arrive in pieces. Append folds each full 64-byte block
 * into the eight-word state through Compress and keeps the remainder in a buffer; Finish pads that
 * remainder, writes the state out as the hash and calls Reset. The static HashData overloads run
 * the same path on a new instance. The state, buffer and counters all belong to one message, so
 * pieces must arrive in order and two messages cannot be interleaved on one instance.
 */
using System.Buffers.Binary;

namespace OstrelVolley.Engine.Hashing;

/// <summary>
/// SHA-256 in managed code. The platform's hashing is backed by the system's native crypto
/// library, which costs several MiB of memory in every process that touches it; the game only
/// needs checksums of its own files (replays, the build identity), not cryptographic services.
/// Append data in any number of pieces, then finish; the hasher is then ready for
/// a new message.
/// </summary>
public sealed class Sha256
{
    public const int HashLength = 32;

    private const int BlockLength = 64;

    private static readonly uint[] RoundConstants =
    [
        0x428a2f98, 0x71374491, 0xb5c0fbcf, 0xe9b5dba5, 0x3956c25b, 0x59f111f1, 0x923f82a4, 0xab1c5ed5,
        0xd807aa98, 0x12835b01, 0x243185be, 0x550c7dc3, 0x72be5d74, 0x80deb1fe, 0x9bdc06a7, 0xc19bf174,
        0xe49b69c1, 0xefbe4786, 0x0fc19dc6, 0x240ca1cc, 0x2de92c6f, 0x4a7484aa, 0x5cb0a9dc, 0x76f988da,
        0x983e5152, 0xa831c66d, 0xb00327c8, 0xbf597fc7, 0xc6e00bf3, 0xd5a79147, 0x06ca6351, 0x14292967,
        0x27b70a85, 0x2e1b2138, 0x4d2c6dfc, 0x53380d13, 0x650a7354, 0x766a0abb, 0x81c2c92e, 0x92722c85,
        0xa2bfe8a1, 0xa81a664b, 0xc24b8b70, 0xc76c51a3, 0xd192e819, 0xd6990624, 0xf40e3585, 0x106aa070,
        0x19a4c116, 0x1e376c08, 0x2748774c, 0x34b0bcb5, 0x391c0cb3, 0x4ed8aa4a, 0x5b9cca4f, 0x682e6ff3,
        0x748f82ee, 0x78a5636f, 0x84c87814, 0x8cc70208, 0x90befffa, 0xa4506ceb, 0xbef9a3f7, 0xc67178f2,
    ];

    private readonly uint[] state = new uint[8];
    /// <summary>
    /// Holds the unprocessed tail of the message. Between calls pendingLength stays in 0..63,
    /// because a full block is compressed at once; bytes past pendingLength are stale.
    /// </summary>
    private readonly byte[] pending = new byte[BlockLength];
    /// <summary>
    /// Scratch space for Compress, kept to spare an allocation per block; it is wholly rewritten
    /// each time and carries nothing between blocks.
    /// </summary>
    private readonly uint[] schedule = new uint[64];
    private int pendingLength;
    /// <summary>
    /// Counts message bytes, not padding, since Finish must encode the message's length.
    /// </summary>
    private ulong totalLength;

    public Sha256() => Reset();

    /// <summary>The hash of the data, written into the first 32 bytes of <paramref name="hash"/>.</summary>
    public static void HashData(ReadOnlySpan<byte> data, Span<byte> hash)
    {
        var hasher = new Sha256();
        hasher.Append(data);
        hasher.Finish(hash);
    }

    public static byte[] HashData(ReadOnlySpan<byte> data)
    {
        var hash = new byte[HashLength];
        HashData(data, hash);
        return hash;
    }

    public void Append(ReadOnlySpan<byte> data)
    {
        totalLength += (ulong)data.Length;
        // A started block must be filled first to keep byte order. With 40 bytes pending and 100
        // appended, 24 complete the block, 64 are compressed directly below and 12 are left
        // pending.
        if (pendingLength > 0)
        {
            var taken = Math.Min(BlockLength - pendingLength, data.Length);
            data[..taken].CopyTo(pending.AsSpan(pendingLength));
            pendingLength += taken;
            data = data[taken..];
            if (pendingLength < BlockLength)
            {
                return;
            }

            Compress(pending);
            pendingLength = 0;
        }

        while (data.Length >= BlockLength)
        {
            Compress(data[..BlockLength]);
            data = data[BlockLength..];
        }

        // Nothing is pending here, so the tail, shorter than a block, can overwrite the buffer
        // from its start.
        data.CopyTo(pending);
        pendingLength = data.Length;
    }

    /// <summary>Writes the hash of everything appended since the last finish, and starts over.</summary>
    public void Finish(Span<byte> hash)
    {
        // Checked before anything changes, so a span that is too short throws and leaves the
        // message intact.
        ArgumentOutOfRangeException.ThrowIfLessThan(hash.Length, HashLength);
        var bits = totalLength * 8;
        pending[pendingLength++] = 0x80;
        // The last 8 bytes of the final block are reserved for the length. A 55-byte tail plus the
        // marker makes 56 and still fits; a 56-byte tail makes 57, so this block is zero-filled
        // and compressed, and the length goes into another.
        if (pendingLength > BlockLength - 8)
        {
            pending.AsSpan(pendingLength).Clear();
            Compress(pending);
            pendingLength = 0;
        }

        // Clears stale bytes between the marker and the length, which would otherwise alter the
        // hash.
        pending.AsSpan(pendingLength, BlockLength - 8 - pendingLength).Clear();
        BinaryPrimitives.WriteUInt64BigEndian(pending.AsSpan(BlockLength - 8), bits);
        Compress(pending);
        for (var i = 0; i < state.Length; i++)
        {
            BinaryPrimitives.WriteUInt32BigEndian(hash[(i * 4)..], state[i]);
        }

        Reset();
    }

    public byte[] Finish()
    {
        var hash = new byte[HashLength];
        Finish(hash);
        return hash;
    }

    private void Reset()
    {
        state[0] = 0x6a09e667;
        state[1] = 0xbb67ae85;
        state[2] = 0x3c6ef372;
        state[3] = 0xa54ff53a;
        state[4] = 0x510e527f;
        state[5] = 0x9b05688c;
        state[6] = 0x1f83d9ab;
        state[7] = 0x5be0cd19;
        pendingLength = 0;
        totalLength = 0;
    }

    /// <summary>
    /// Mixes one block into the state. It reads exactly the first 64 bytes, as big-endian words
    /// whatever the machine's byte order, and its sums rely on uint wrapping modulo 2^32.
    /// </summary>
    private void Compress(ReadOnlySpan<byte> block)
    {
        var w = schedule;
        for (var i = 0; i < 16; i++)
        {
            w[i] = BinaryPrimitives.ReadUInt32BigEndian(block[(i * 4)..]);
        }

        // Each further word depends on words 2, 7, 15 and 16 places back, so they must be filled
        // in ascending order.
        for (var i = 16; i < 64; i++)
        {
            var before2 = w[i - 2];
            var before15 = w[i - 15];
            var sigma1 = BitOperations.RotateRight(before2, 17) ^ BitOperations.RotateRight(before2, 19) ^ (before2 >> 10);
            var sigma0 = BitOperations.RotateRight(before15, 7) ^ BitOperations.RotateRight(before15, 18) ^ (before15 >> 3);
            w[i] = sigma1 + w[i - 7] + sigma0 + w[i - 16];
        }

        uint a = state[0], b = state[1], c = state[2], d = state[3], e = state[4], f = state[5], g = state[6], h = state[7];
        var k = RoundConstants;
        for (var i = 0; i < 64; i++)
        {
            var sum1 = BitOperations.RotateRight(e, 6) ^ BitOperations.RotateRight(e, 11) ^ BitOperations.RotateRight(e, 25);
            var choice = (e & f) ^ (~e & g);
            var temp1 = h + sum1 + choice + k[i] + w[i];
            var sum0 = BitOperations.RotateRight(a, 2) ^ BitOperations.RotateRight(a, 13) ^ BitOperations.RotateRight(a, 22);
            var majority = (a & b) ^ (a & c) ^ (b & c);
            var temp2 = sum0 + majority;
            // The shift runs from h down to a so that each variable is copied before it is
            // overwritten; e needs the old d, and a comes last.
            h = g;
            g = f;
            f = e;
            e = d + temp1;
            d = c;
            c = b;
            b = a;
            a = temp1 + temp2;
        }

        // Adding to the previous state, rather than replacing it, chains this block to all those
        // before it.
        state[0] += a;
        state[1] += b;
        state[2] += c;
        state[3] += d;
        state[4] += e;
        state[5] += f;
        state[6] += g;
        state[7] += h;
    }
}
