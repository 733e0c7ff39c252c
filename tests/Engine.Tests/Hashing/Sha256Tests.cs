/*
 * Checks a streaming SHA-256 in two ways: against known digests, and against the platform's
 * implementation on seeded random data. The second check hashes each input once through the static
 * call and once through a single hasher that lives across all lengths, so Finish must leave that
 * hasher ready for a new message.
 */
using System.Text;
using OstrelVolley.Engine.Hashing;
using PlatformSha256 = System.Security.Cryptography.SHA256;

namespace OstrelVolley.Engine.Tests.Hashing;

public sealed class Sha256Tests
{
    [Theory]
    [InlineData("", 1, "e3b0c44298fc1c149afbf4c8996fb92427ae41e4649b934ca495991b7852b855")]
    [InlineData("abc", 1, "ba7816bf8f01cfea414140de5dae2223b00361a396177a9cb410ff61f20015ad")]
    [InlineData("abcdbcdecdefdefgefghfghighijhijkijkljklmklmnlmnomnopnopq", 1, "248d6a61d20638b8e5c026930c3e6039a33ce45964ff2167f6ecedd419db06c1")]
    [InlineData("abcdefghbcdefghicdefghijdefghijkefghijklfghijklmghijklmnhijklmnoijklmnopjklmnopqklmnopqrlmnopqrsmnopqrstnopqrstu", 1, "cf5b16a778af8380036ce59e7b0492370b249b11e8f07a51afac45037afee9d1")]
    [InlineData("a", 1_000_000, "cdc76e5c9914fb9281a1c7e284d73e67f1809a48a497200e046d39ccc7112cd0")]
    public void TheStandardTestVectorsHashAsPublished(string piece, int repeats, string expected)
    {
        var message = Encoding.ASCII.GetBytes(string.Concat(Enumerable.Repeat(piece, repeats)));

        Assert.Equal(expected, Convert.ToHexStringLower(Sha256.HashData(message)));
    }

    [Fact]
    public void EveryLengthAroundTheBlockEdgesMatchesThePlatformsHashWholeAndInPieces()
    {
        var random = new Random(15);
        var hasher = new Sha256();
        // The run from 0 to 299 crosses several 64-byte block edges, and also the lengths 55 and
        // 56, where the padding stops fitting into the last block.
        var lengths = Enumerable.Range(0, 300).Concat([511, 512, 1000, 4095, 4096, 4097, 65_537, 1_000_003]);
        foreach (var length in lengths)
        {
            var data = new byte[length];
            random.NextBytes(data);
            var expected = PlatformSha256.HashData(data);

            Assert.Equal(expected, Sha256.HashData(data));

            // The same hasher, reused, fed in random pieces (empty ones included).
            var offset = 0;
            while (offset < length)
            {
                // Next yields 0 to 149, so a piece may be empty, lie inside a block or span
                // several; Min stops it at the end of the data.
                var piece = Math.Min(random.Next(0, 150), length - offset);
                hasher.Append(data.AsSpan(offset, piece));
                offset += piece;
            }

            Assert.Equal(expected, hasher.Finish());
        }
    }
}
