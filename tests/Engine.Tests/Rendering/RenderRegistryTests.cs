/*
 * Checks which components the render registry lists and how shapes and lines reach world space.
 * Components register themselves with the registry of the ambient world as they become enabled on
 * an active object, and leave it when that ends, so the tests add components and read the registry
 * without a registration call. The host is needed to run a frame where destruction is deferred.
 */
using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Hosting;
using OstrelVolley.Engine.Rendering;

namespace OstrelVolley.Engine.Tests.Rendering;

public class RenderRegistryTests
{
    private readonly HeadlessHost host = new();

    [Fact]
    public void RenderersAndLightsAreListedOnlyWhileEnabledOnActiveObjects()
    {
        var parent = new GameObject("parent");
        var child = new GameObject("child");
        child.Transform.SetParent(parent.Transform);
        var shape = child.AddComponent<ShapeRenderer>();
        var line = child.AddComponent<LineRenderer>();
        var trail = child.AddComponent<TrailRenderer>();
        var effect = child.AddComponent<ParticleEffect>();
        var light = child.AddComponent<DirectionalLight>();
        var registry = RenderRegistry.Current;

        AssertListed(true);

        parent.SetActive(false);
        AssertListed(false);

        parent.SetActive(true);
        AssertListed(true);

        // Disabling one component takes it off its list without touching the object; it is enabled
        // again so that the destroy step below starts with everything listed.
        shape.Enabled = false;
        Assert.Empty(registry.Shapes);
        shape.Enabled = true;

        EngineObject.Destroy(child);
        // Destroy takes effect when a frame runs, unlike DestroyImmediate, so the lists are
        // checked only after one.
        host.Frame();
        AssertListed(false);

        // Compares membership of the five components with one expected flag, and the main light
        // with this light or null, as no other light exists in the world.
        void AssertListed(bool listed)
        {
            Assert.Equal(listed, registry.Shapes.Contains(shape));
            Assert.Equal(listed, registry.Lines.Contains(line));
            Assert.Equal(listed, registry.Trails.Contains(trail));
            Assert.Equal(listed, registry.ParticleEffects.Contains(effect));
            Assert.Equal(listed, registry.Lights.Contains(light));
            Assert.Equal(listed ? light : null, DirectionalLight.Main);
        }
    }

    [Fact]
    public void ShapeMatrixAppliesSizeLocalTurnOffsetThenTheObjectHierarchy()
    {
        var parent = new GameObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject("child");
        child.Transform.SetParent(parent.Transform, keepWorld: false);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);
        var shape = child.AddComponent<ShapeRenderer>();
        shape.Size = new Vector3(1, 4, 1);
        shape.LocalOffset = new Vector3(0, 0.5f, 0);

        // The top of the shape, in shape space (0, 0.5, 0), lands 2 units up after size and offset.
        var top = Vector3.Transform(new Vector3(0, 0.5f, 0), shape.LocalToWorldMatrix);
        // Size takes 0.5 to 2 and the unscaled offset adds 0.5, giving 2.5 in the child's space.
        // The child has no turn or scale of its own, so its position can simply be added. The
        // parent then doubles, turns and moves (0, 2.5, 1) to (12, 5, 0).
        var expected = parent.Transform.TransformPoint(child.Transform.LocalPosition + new Vector3(0, 2.5f, 0));
        Assert.True(Vector3.Distance(expected, top) < 1e-4f, $"{expected} vs {top}");

        // Turning +90 degrees about y takes the child's +z offset to +x.
        var origin = Vector3.Transform(Vector3.Zero, shape.ObjectToWorldMatrix);
        Assert.True(Vector3.Distance(new Vector3(12, 0, 0), origin) < 1e-4f, origin.ToString());
    }

    [Fact]
    public void LinePointsInLocalSpaceFollowTheObject()
    {
        var go = new GameObject("line");
        go.Transform.Position = new Vector3(1, 2, 3);
        var line = go.AddComponent<LineRenderer>();
        line.SetPositions(new[] { Vector3.Zero, Vector3.UnitX });

        Assert.Equal(Vector3.UnitX, line.GetWorldPosition(1));
        line.UseWorldSpace = false;
        Assert.Equal(new Vector3(2, 2, 3), line.GetWorldPosition(1));

        // Growing the count keeps the stored points and fills the new one with zero, so index 2 is
        // valid and 3 is the first out of range.
        line.PositionCount = 3;
        Assert.Equal(Vector3.UnitX, line.GetPosition(1));
        Assert.Equal(Vector3.Zero, line.GetPosition(2));
        Assert.Throws<ArgumentOutOfRangeException>(() => line.GetPosition(3));
    }
}
