/*
 * Gives each physics test its colliders in one call. Box, Sphere and Capsule let Place create the
 * named, layered and positioned object, then add their component, set its shape and return it. The
 * Close helpers compare results within a tolerance, because casts return rounded floats.
 */
using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Physics;

namespace OstrelVolley.Engine.Tests.Physics;

/// <summary>Builds single-collider objects for the physics tests.</summary>
internal static class Make
{
    public static BoxCollider Box(Vector3 position, Vector3 size, Quaternion? rotation = null, int layer = 0, bool trigger = false, string name = "box")
    {
        var go = Place(name, position, rotation, layer);
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    public static SphereCollider Sphere(Vector3 position, float radius, int layer = 0, bool trigger = false, string name = "sphere")
    {
        var go = Place(name, position, null, layer);
        var sphere = go.AddComponent<SphereCollider>();
        sphere.Radius = radius;
        sphere.IsTrigger = trigger;
        return sphere;
    }

    /// <summary>
    /// Direction picks the local axis: 0 is x, 1 is y, 2 is z. Height includes the round caps, so
    /// radius 0.5 and height 4 end 2 from the centre.
    /// </summary>
    public static CapsuleCollider Capsule(Vector3 position, float radius, float height, int direction = 1, Quaternion? rotation = null, int layer = 0, bool trigger = false, string name = "capsule")
    {
        var go = Place(name, position, rotation, layer);
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.Radius = radius;
        capsule.Height = height;
        capsule.Direction = direction;
        capsule.IsTrigger = trigger;
        return capsule;
    }

    /// <summary>
    /// Positive angles turn +z towards +x, so 90 degrees takes +z onto +x.
    /// </summary>
    public static Quaternion AboutY(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);

    /// <summary>
    /// A NaN result fails too, since no comparison with NaN is true.
    /// </summary>
    public static void Close(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    public static void Close(float expected, float actual, float tolerance = 1e-4f) =>
        Assert.True(MathF.Abs(expected - actual) < tolerance, $"expected {expected}, got {actual}");

    private static GameObject Place(string name, Vector3 position, Quaternion? rotation, int layer)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = position;
        // Null stands for no rotation, as Quaternion.Identity is not a constant and cannot be a
        // default argument.
        go.Transform.Rotation = rotation ?? Quaternion.Identity;
        return go;
    }
}
