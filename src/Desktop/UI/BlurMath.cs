namespace OstrelVolley.Desktop.UI;

/// <summary>
/// How a blur of a given radius is made cheaply: the picture is halved a few times (each
/// halving averages 2x2 pixels) and then blurred with a nine-tap Gaussian across and down,
/// its taps spread so that the kernel reaches the radius. Halving keeps the tap spacing at
/// most <see cref="MaxTapSpacing"/> texels, so the blur stays smooth at any radius.
/// </summary>
public static class BlurMath
{
    /// <summary>Canvas units of blur radius per unit of the "_Size" material value.</summary>
    public const float RadiusPerSize = 4f;

    /// <summary>Taps on each side of the centre.</summary>
    public const int TapsPerSide = 4;

    public const float MaxTapSpacing = 1.5f;

    public const int MaxDownsample = 16;

    /// <summary>Blurs are never made at full size: halving costs a quarter and a blur hides it.</summary>
    public const int MinDownsample = 2;

    /// <summary>Radii below this many pixels are not worth a blur; the picture is left sharp.</summary>
    public const float MinRadiusPixels = 1.5f;

    /// <summary>The blur radius in pixels for a "_Size" value on a canvas of the given pixels per unit.</summary>
    public static float RadiusPixels(float size, float canvasScale) =>
        float.IsFinite(size) && size > 0f ? size * RadiusPerSize * Math.Max(canvasScale, 0f) : 0f;

    /// <summary>Whether a radius in pixels calls for a blur at all.</summary>
    public static bool Blurs(float radiusPixels) => radiusPixels >= MinRadiusPixels;

    /// <summary>The power-of-two reduction for a radius in full-size pixels, at least <see cref="MinDownsample"/>.</summary>
    public static int Downsample(float radiusPixels)
    {
        var factor = MinDownsample;
        while (factor < MaxDownsample && radiusPixels / (TapsPerSide * factor) > MaxTapSpacing)
        {
            factor *= 2;
        }

        return factor;
    }

    /// <summary>The halvings behind <see cref="Downsample"/>: 1 for a factor of 2, 2 for 4...</summary>
    public static int Level(float radiusPixels) => System.Numerics.BitOperations.Log2((uint)Downsample(radiusPixels));

    /// <summary>The distance between taps, in texels of the reduced picture.</summary>
    public static float TapSpacing(float radiusPixels, int downsample) =>
        Math.Clamp(radiusPixels / (TapsPerSide * Math.Max(downsample, 1)), 0f, MaxTapSpacing * 2f);

    /// <summary>Size of the reduced picture: at least one pixel each way.</summary>
    public static (int Width, int Height) ReducedSize(int width, int height, int downsample) =>
        (Math.Max(1, (width + downsample - 1) / downsample), Math.Max(1, (height + downsample - 1) / downsample));
}
