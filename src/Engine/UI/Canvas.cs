using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Input;
using OstrelVolley.Engine.Logging;
using OstrelVolley.Engine.Mathematics;

namespace OstrelVolley.Engine.UI;

/// <summary>
/// The root of a user interface drawn over the whole screen. Its rect is the screen in canvas
/// units; <see cref="ScaleFactor"/> is pixels per canvas unit. Canvases draw in ascending
/// <see cref="SortOrder"/>, equal orders in the order they were enabled. A canvas below another
/// canvas is an ordinary part of the outer one's hierarchy.
/// </summary>
public sealed class Canvas : Component
{
    private Vector2 referenceResolution = new(1080f, 1920f);
    private float matchWidthOrHeight = 0.5f;

    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.ScaleWithScreenSize;

    /// <summary>The layout's design size in canvas units.</summary>
    public Vector2 ReferenceResolution
    {
        get => referenceResolution;
        set => referenceResolution = Vector2.Max(value, new Vector2(1f, 1f));
    }

    /// <summary>0 scales by width alone, 1 by height alone; values between blend logarithmically.</summary>
    public float MatchWidthOrHeight
    {
        get => matchWidthOrHeight;
        set => matchWidthOrHeight = Math.Clamp(value, 0f, 1f);
    }

    public float ConstantScaleFactor { get; set; } = 1f;

    public int SortOrder { get; set; }

    /// <summary>Pixels per canvas unit for the current screen.</summary>
    public float ScaleFactor
    {
        get
        {
            if (ScaleMode == CanvasScaleMode.ConstantPixelSize)
            {
                return ConstantScaleFactor > 0f ? ConstantScaleFactor : 1f;
            }

            var screen = GameInput.ScreenSize;
            if (screen.X <= 0f || screen.Y <= 0f)
            {
                return 1f;
            }

            if (ScaleMode == CanvasScaleMode.Expand)
            {
                return MathF.Min(screen.X / referenceResolution.X, screen.Y / referenceResolution.Y);
            }

            var logWidth = MathF.Log2(screen.X / referenceResolution.X);
            var logHeight = MathF.Log2(screen.Y / referenceResolution.Y);
            return MathF.Pow(2f, logWidth + (logHeight - logWidth) * matchWidthOrHeight);
        }
    }

    /// <summary>The canvas size in canvas units: the screen divided by the scale factor.</summary>
    public Vector2 Size => GameInput.ScreenSize / ScaleFactor;

    /// <summary>The screen area the canvas covers, in pixels.</summary>
    public Rect PixelRect => new(Vector2.Zero, GameInput.ScreenSize);

    public RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>True when no canvas sits above this one.</summary>
    public bool IsRootCanvas => Transform is UI.RectTransform rt && rt.IsCanvasRoot;

    public Vector2 ScreenToCanvasPoint(Vector2 screen) => screen / ScaleFactor;

    public Vector2 CanvasToScreenPoint(Vector2 canvas) => canvas * ScaleFactor;

    protected internal override void Awake()
    {
        if (Transform is not UI.RectTransform)
        {
            Log.Error($"Canvas {GameObject.Name} needs a rect transform");
        }
    }

    protected internal override void OnEnable()
    {
        var canvases = UiRegistry.Current.Canvases;
        if (!canvases.Contains(this))
        {
            canvases.Add(this);
        }
    }

    protected internal override void OnDisable() => UiRegistry.Current.Canvases.Remove(this);
}
