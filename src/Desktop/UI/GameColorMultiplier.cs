/*
 * Multiplies a sprite colour by a tint channel by channel, alpha included, staying in floats until
 * the product is rounded to raylib's bytes.
 */
using GameColor = OstrelVolley.Engine.Mathematics.Color;
using RayColor = Raylib_cs.Color;

namespace OstrelVolley.Desktop.UI;

/// <summary>An image's drawn colour, applied to the colours of the sprite it draws.</summary>
public readonly struct GameColorMultiplier
{
    private readonly GameColor tint;

    public GameColorMultiplier(GameColor tint) => this.tint = tint;

    public RayColor Apply(GameColor color) => ToRaylib(new GameColor(color.r * tint.r, color.g * tint.g, color.b * tint.b, color.a * tint.a));

    public static RayColor ToRaylib(GameColor c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));

    /// <summary>
    /// NaN gives 0, out-of-range channels clamp: 1.5 gives 255, 0.5 gives 128.
    /// </summary>
    private static byte ToByte(float channel) => float.IsNaN(channel) ? (byte)0 : (byte)Math.Clamp((int)MathF.Round(channel * 255f), 0, 255);
}
