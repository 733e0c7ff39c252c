/*
 * Folds the live parts of a match into one number with the FNV-1a hash. Of threads the running
 * value through the Mix overloads, which all end in the byte loop, so the order of the calls is
 * part of the result.
 */
using OstrelVolley.Game.Match;

namespace OstrelVolley.Game.Game;

/// <summary>A 64-bit digest of what a match looks like now: the ball, both characters and the score.</summary>
public static class MatchDigest
{
    private const ulong Offset = 14695981039346656037UL;
    private const ulong Prime = 1099511628211UL;

    public static ulong Of(AbstractMatchController? match)
    {
        var h = Offset;
        if (match is null || !match.Alive)
        {
            return h;
        }

        var ball = match.CurrentBall;
        if (ball is not null && ball.Alive)
        {
            h = Mix(h, ball.GameObject.ActiveSelf ? 1 : 0);
            h = Mix(h, ball.Transform.Position);
        }

        h = Mix(h, match.Side1Player);
        return Mix(h, match.Side2Player);
    }

    /// <summary>
    /// A missing or dead player leaves the value as it was.
    /// </summary>
    private static ulong Mix(ulong h, Players.AbstractPlayer? player) =>
        player is not null && player.Alive ? Mix(Mix(h, player.CharacterPosition), player.score) : h;

    /// <summary>
    /// Raw float bits are mixed, so a difference in the last bit changes the digest.
    /// </summary>
    private static ulong Mix(ulong h, Vector3 v) => Mix(Mix(Mix(h, BitConverter.SingleToInt32Bits(v.X)), BitConverter.SingleToInt32Bits(v.Y)), BitConverter.SingleToInt32Bits(v.Z));

    private static ulong Mix(ulong h, int value)
    {
        for (var i = 0; i < 4; i++)
        {
            h ^= (byte)(value >> (i * 8));
            h *= Prime;
        }

        return h;
    }
}
