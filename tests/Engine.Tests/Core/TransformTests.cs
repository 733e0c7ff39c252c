/*
 * Pins down the Transform conventions that other code relies on: world and local placement under a
 * parent, the directions of Forward, Right and Up, sibling order and the handling of a zero
 * quaternion. Each test builds its own small hierarchy and reads the result straight back without
 * stepping a frame. Rotated results go through AssertClose, which allows for float rounding.
 */
using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Hosting;

namespace OstrelVolley.Engine.Tests.Core;

public class TransformTests
{
    private readonly HeadlessHost host = new();

    [Fact]
    public void ChildrenFollowTheirParentAndKeepWorldPlacementWhenReparented()
    {
        var parent = new GameObject("p");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        var child = new GameObject("c");
        child.Transform.Position = new Vector3(10, 0, 1);

        // SetParent keeps world placement by default. The offset from the parent is (0, 0, 1), and
        // undoing the parent's 90 degree turn about Y makes it (-1, 0, 0) locally.
        child.Transform.SetParent(parent.Transform);
        AssertClose(new Vector3(10, 0, 1), child.Transform.Position);
        AssertClose(new Vector3(-1, 0, 0), child.Transform.LocalPosition);

        // Moving the parent leaves the local offset (-1, 0, 0) alone; rotated again it is (0, 0,
        // 1), so the child lands at (0, 5, 1).
        parent.Transform.Position = new Vector3(0, 5, 0);
        AssertClose(new Vector3(0, 5, 1), child.Transform.Position);

        child.Transform.SetParent(null);
        AssertClose(new Vector3(0, 5, 1), child.Transform.Position);
    }

    [Fact]
    public void RotatingPlusNinetyDegreesAboutUpTurnsForwardToTheRight()
    {
        var go = new GameObject("g");
        go.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        AssertClose(Vector3.UnitX, go.Transform.Forward);
        AssertClose(-Vector3.UnitZ, go.Transform.Right);
    }

    [Fact]
    public void LookAtPointsForwardAtTheTargetWithUpKeptUp()
    {
        var go = new GameObject("g");
        // The object sits at the origin, so the direction is (3, 0, -3) scaled to length one.
        go.Transform.LookAt(new Vector3(3, 0, -3));
        AssertClose(Vector3.Normalize(new Vector3(1, 0, -1)), go.Transform.Forward);
        AssertClose(Vector3.UnitY, go.Transform.Up);
    }

    [Fact]
    public void SiblingOrderCanBeChanged()
    {
        var parent = new GameObject("p");
        var a = new GameObject("a");
        var b = new GameObject("b");
        a.Transform.SetParent(parent.Transform);
        b.Transform.SetParent(parent.Transform);
        // Moves b to index 0, which pushes a to index 1.
        b.Transform.SetAsFirstSibling();
        Assert.Equal(new[] { "b", "a" }, parent.Transform.Children.Select(c => c.GameObject.Name));
        Assert.Equal(1, a.Transform.GetSiblingIndex());
    }

    [Fact]
    public void AnAllZeroRotationStandsForNoRotation()
    {
        var go = new GameObject("g");
        // A zero quaternion has no length and cannot be normalised, so it must read back as
        // exactly the identity.
        go.Transform.Rotation = new Quaternion(0, 0, 0, 0);
        Assert.Equal(Quaternion.Identity, go.Transform.Rotation);
    }

    /// <summary>
    /// The sine and cosine of a float PI / 2 leave tiny residues, so points count as equal when
    /// less than 0.0001 apart.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
