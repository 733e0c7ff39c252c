using OstrelVolley.Engine.Mathematics;

namespace OstrelVolley.Engine.UI;

/// <summary>
/// A sprite (or a plain rect of its colour when it has none), optionally only partly filled,
/// with a few named material values for effects such as the background blur's "_Size".
/// </summary>
public sealed class Image : Graphic
{
    private readonly Dictionary<string, float> materialFloats = new(StringComparer.Ordinal);
    private float fillAmount = 1f;

    public Sprite? Sprite { get; set; }

    public ImageType Type { get; set; } = ImageType.Simple;

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>Fills from the far edge, or anticlockwise.</summary>
    public bool FillReversed { get; set; }

    /// <summary>The drawn fraction of a filled image, 0..1.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Draw the sprite at its own aspect ratio, centred and as large as fits.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>The material values set on this image, for the renderer.</summary>
    public IReadOnlyDictionary<string, float> MaterialFloats => materialFloats;

    public void SetMaterialFloat(string name, float value) => materialFloats[name] = value;

    public float GetMaterialFloat(string name, float fallback = 0f) => materialFloats.TryGetValue(name, out var v) ? v : fallback;

    public bool HasMaterialFloat(string name) => materialFloats.ContainsKey(name);

    /// <summary>The rect the sprite is drawn in: the canvas rect, shrunk to the sprite's aspect when preserving it.</summary>
    public Rect GetDrawRect()
    {
        var rect = GetCanvasRect();
        if (!PreserveAspect || Sprite is null || rect.width <= 0 || rect.height <= 0)
        {
            return rect;
        }

        var aspect = Sprite.Aspect;
        if (rect.width / rect.height > aspect)
        {
            var w = rect.height * aspect;
            return new Rect(rect.x + (rect.width - w) * 0.5f, rect.y, w, rect.height);
        }

        var h = rect.width / aspect;
        return new Rect(rect.x, rect.y + (rect.height - h) * 0.5f, rect.width, h);
    }
}
