namespace OstrelVolley.Engine.Rendering;

/// <summary>
/// The primitive a <see cref="ShapeRenderer"/> draws. Every shape is centred on its origin and
/// fits a unit size along each axis before <see cref="ShapeRenderer.Size"/> scales it, except
/// where noted: the round shapes stand along y.
/// </summary>
public enum Shape
{
    /// <summary>A cube of side 1.</summary>
    Box,

    /// <summary>A sphere of diameter 1.</summary>
    Sphere,

    /// <summary>Diameter 1 and total height 2 along y: a cylinder of height 1 with half-sphere caps.</summary>
    Capsule,

    /// <summary>Diameter 1 and height 2 along y, with flat caps.</summary>
    Cylinder,

    /// <summary>A 1 by 1 square in the xz plane, facing +y.</summary>
    Plane,

    /// <summary>Base of diameter 1 at y = -0.5, apex at y = +0.5.</summary>
    Cone,
}
