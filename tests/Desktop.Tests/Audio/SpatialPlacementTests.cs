/*
 * Checks how AudioMath turns a world position into a gain and a pan for a fixed listener. With the
 * right vector along +x, the sign of a sound's x offset from the camera decides its side.
 * DevicePan then maps that pan to a scale that runs the other way, from 1 at full left to 0 at
 * full right.
 */
using OstrelVolley.Desktop.Audio;

namespace OstrelVolley.Desktop.Tests.Audio;

public class SpatialPlacementTests
{
    // The match camera stands behind and above the player's side, looking across the net (+z).
    private static readonly Vector3 Camera = new(0f, 9f, -17f);
    private static readonly Vector3 Right = Vector3.UnitX;

    [Fact]
    public void ABounceOnTheFarSideSoundsFartherThanAHitAtThePlayersHand()
    {
        var hit = AudioMath.Place(new Vector3(0.5f, 2f, -6f), Camera, Right);
        var farBounce = AudioMath.Place(new Vector3(-1f, 0f, 7f), Camera, Right);

        // The hit is about 13 units from the camera and the bounce about 25.7; 3 dB asks for a
        // gain ratio of roughly 1.41.
        Assert.True(20 * MathF.Log10(hit.Gain / farBounce.Gain) >= 3f, $"near {hit.Gain:0.00}, far {farBounce.Gain:0.00}");
        Assert.Equal(1f, AudioMath.Place(Camera + new Vector3(0, 0, 5), Camera, Right).Gain);
    }

    [Theory]
    [InlineData(6f, 1f)]
    [InlineData(-6f, -1f)]
    [InlineData(0f, 0f)]
    public void SoundsLeanTowardsTheSideTheyHappenOn(float x, float side)
    {
        var (_, pan) = AudioMath.Place(new Vector3(x, 1f, 0f), Camera, Right);

        Assert.Equal(side, MathF.Sign(pan));
        Assert.InRange(MathF.Abs(pan), 0f, AudioMath.PanWidth);
    }

    [Theory]
    [InlineData(0f, 0.5f)]
    [InlineData(1f, 0f)]
    [InlineData(-1f, 1f)]
    [InlineData(float.NaN, 0.5f)]
    public void OurPanBecomesTheDevicesWhichFeedsItsLeftChannelByTheValue(float pan, float device) =>
        Assert.Equal(device, AudioMath.DevicePan(pan));

    [Fact]
    public void ASoundWithoutAPlaceIsSilentAndOneAtTheListenerIsCentred()
    {
        Assert.Equal((0f, 0f), AudioMath.Place(new Vector3(float.NaN, 0, 0), Camera, Right));
        // A zero offset has no direction, so normalising it would give NaN instead of a centred
        // pan.
        Assert.Equal(0f, AudioMath.Place(Camera, Camera, Right).Pan);
    }
}
