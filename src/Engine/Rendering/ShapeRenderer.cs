using OstrelVolley.Engine.Mathematics;

namespace OstrelVolley.Engine.Rendering;

/// <summary>
/// Draws one primitive with a flat colour, lit by the scene's directional light unless
/// <see cref="Unlit"/>. A colour with alpha below 1 is drawn blended, after the opaque shapes.
/// </summary>
public sealed class ShapeRenderer : Renderer
{
    public Shape Shape { get; set; } = Shape.Box;

    public Color Color { get; set; } = Color.White;

    /// <summary>The shape's extent before the object's own scale (a Box of size (1,1,1) is a unit cube).</summary>
    public Vector3 Size { get; set; } = Vector3.One;

    /// <summary>Where the shape sits in the object's local frame.</summary>
    public Vector3 LocalOffset { get; set; }

    /// <summary>The shape's turn in the object's local frame.</summary>
    public Quaternion LocalRotation { get; set; } = Quaternion.Identity;

    /// <summary>Drawn at its full colour, ignoring light: for markers, shadows and glowing things.</summary>
    public bool Unlit { get; set; }

    /// <summary>Shape space (size, local turn and offset applied) to world, row-vector convention.</summary>
    public Matrix4x4 LocalToWorldMatrix =>
        Matrix4x4.CreateScale(Size)
        * Matrix4x4.CreateFromQuaternion(LocalRotation)
        * Matrix4x4.CreateTranslation(LocalOffset)
        * ObjectToWorldMatrix;

    /// <summary>
    /// A flat marking (a court line): its rim fades out over about a pixel instead of ending in
    /// a stair-step, so it is drawn blended, after the opaque shapes.
    /// </summary>
    public bool SoftEdges { get; set; }

    public bool IsTransparent => Color.a < 0.999f || SoftEdges;

    private protected override void Register(RenderRegistry into) => into.Add(this);

    private protected override void Unregister(RenderRegistry from) => from.Remove(this);
}
