using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Mathematics;
using OstrelVolley.Engine.Physics;

namespace OstrelVolley.Engine.Rendering;

/// <summary>
/// A perspective view from its object's transform: it looks along its local +z with +x to the
/// right and +y up. Viewport points run 0..1 from the bottom-left of the camera's viewport
/// rectangle; screen points are pixels from the bottom-left of the screen; z is the distance in
/// front of the camera along its forward axis.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    private float fieldOfView = 60f;
    private float depth;
    private RenderRegistry? registry;

    /// <summary>The enabled camera tagged "MainCamera", else the enabled camera of highest depth; null when none.</summary>
    public static Camera? Main => RenderRegistry.Current.MainCamera;

    /// <summary>Vertical field of view in degrees, kept within 0.01..179.</summary>
    public float FieldOfView
    {
        get => fieldOfView;
        set => fieldOfView = Math.Clamp(float.IsFinite(value) ? value : 60f, 0.01f, 179f);
    }

    public float NearClip { get; set; } = 0.3f;

    public float FarClip { get; set; } = 1000f;

    /// <summary>Drawing order: lower depths draw first, higher ones on top.</summary>
    public float Depth
    {
        get => depth;
        set
        {
            if (depth == value)
            {
                return;
            }

            depth = value;
            registry?.DepthChanged(this);
        }
    }

    /// <summary>The part of the screen drawn into, in 0..1 of the screen from the bottom-left.</summary>
    public Rect ViewportRect { get; set; } = new(0f, 0f, 1f, 1f);

    /// <summary>Fills the camera's viewport (colour and depth are wiped) before it draws.</summary>
    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    /// <summary>Bit mask of the object layers this camera draws; all by default.</summary>
    public int CullingMask { get; set; } = ~0;

    /// <summary>The viewport rectangle in pixels, clipped to the screen.</summary>
    public Rect PixelRect
    {
        get
        {
            var screen = World.Current.Input.ScreenSize;
            var r = ViewportRect;
            var x0 = Math.Clamp(r.x, 0f, 1f);
            var y0 = Math.Clamp(r.y, 0f, 1f);
            var x1 = Math.Clamp(r.x + r.width, 0f, 1f);
            var y1 = Math.Clamp(r.y + r.height, 0f, 1f);
            return new Rect(x0 * screen.X, y0 * screen.Y, Math.Max(0f, x1 - x0) * screen.X, Math.Max(0f, y1 - y0) * screen.Y);
        }
    }

    /// <summary>Width over height of the pixel rectangle; 1 for an empty one.</summary>
    public float Aspect
    {
        get
        {
            var pixels = PixelRect;
            return pixels.width > 0f && pixels.height > 0f ? pixels.width / pixels.height : 1f;
        }
    }

    public bool DrawsLayer(int layer) => layer is >= 0 and < 32 && (CullingMask & (1 << layer)) != 0;

    public Vector3 WorldToViewportPoint(Vector3 worldPoint)
    {
        var local = Vector3.Transform(worldPoint - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        var z = local.Z;
        var divisor = MathF.Abs(z) < 1e-6f ? (z < 0f ? -1e-6f : 1e-6f) : z;
        var tanHalf = MathF.Tan(fieldOfView * 0.5f * Mathf.Deg2Rad);
        var ndcX = local.X / (divisor * tanHalf * Aspect);
        var ndcY = local.Y / (divisor * tanHalf);
        return new Vector3((ndcX + 1f) * 0.5f, (ndcY + 1f) * 0.5f, z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewportPoint)
    {
        var tanHalf = MathF.Tan(fieldOfView * 0.5f * Mathf.Deg2Rad);
        var z = viewportPoint.Z;
        var local = new Vector3(
            (viewportPoint.X * 2f - 1f) * z * tanHalf * Aspect,
            (viewportPoint.Y * 2f - 1f) * z * tanHalf,
            z);
        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
    }

    public Vector3 ViewportToScreenPoint(Vector3 viewportPoint)
    {
        var pixels = PixelRect;
        return new Vector3(pixels.x + viewportPoint.X * pixels.width, pixels.y + viewportPoint.Y * pixels.height, viewportPoint.Z);
    }

    public Vector3 ScreenToViewportPoint(Vector3 screenPoint)
    {
        var pixels = PixelRect;
        return new Vector3(
            pixels.width > 0f ? (screenPoint.X - pixels.x) / pixels.width : 0f,
            pixels.height > 0f ? (screenPoint.Y - pixels.y) / pixels.height : 0f,
            screenPoint.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 worldPoint) => ViewportToScreenPoint(WorldToViewportPoint(worldPoint));

    public Vector3 ScreenToWorldPoint(Vector3 screenPoint) => ViewportToWorldPoint(ScreenToViewportPoint(screenPoint));

    /// <summary>The ray from the near plane through a pixel (bottom-left origin) into the scene.</summary>
    public Ray ScreenPointToRay(Vector2 screenPoint)
    {
        var viewport = ScreenToViewportPoint(new Vector3(screenPoint, 0f));
        return ViewportPointToRay(new Vector2(viewport.X, viewport.Y));
    }

    /// <summary>The ray from the near plane through a viewport point into the scene.</summary>
    public Ray ViewportPointToRay(Vector2 viewportPoint)
    {
        var origin = ViewportToWorldPoint(new Vector3(viewportPoint, NearClip));
        var throughFar = ViewportToWorldPoint(new Vector3(viewportPoint, NearClip + 1f));
        return new Ray(origin, throughFar - origin);
    }

    protected internal override void OnEnable()
    {
        registry = RenderRegistry.Current;
        registry.Add(this);
    }

    protected internal override void OnDisable()
    {
        registry?.Remove(this);
        registry = null;
    }
}
