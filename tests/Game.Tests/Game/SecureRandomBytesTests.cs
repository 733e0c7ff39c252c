/*
 * Checks that Make returns the requested number of bytes, that two consecutive calls differ, and
 * that the bytes are varied, not one repeated value.
 */
using OstrelVolley.Game.Game;

namespace OstrelVolley.Game.Tests.Game;

public sealed class SecureRandomBytesTests
{
    [Fact]
    public void EachCallGivesFreshBytesOfTheLengthAskedFor()
    {
        var first = SecureRandomBytes.Make(32);
        var second = SecureRandomBytes.Make(32);

        Assert.Equal(32, first.Length);
        Assert.NotEqual(first, second);
        Assert.True(first.Distinct().Count() > 8, "32 random bytes are hardly ever this repetitive");
    }
}
