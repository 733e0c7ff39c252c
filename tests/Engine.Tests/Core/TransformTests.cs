using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Hosting;

namespace OstrelVolley.Engine.Tests.Core;

public class TransformTests
{
    private readonly HeadlessHost host = new();

    [Fact]
    public void Children_follow_their_parent_and_keep_world_placement_when_reparented()
    {
        var parent = new GameObject("p");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        var child = new GameObject("c");
        child.Transform.Position = new Vector3(10, 0, 1);

        child.Transform.SetParent(parent.Transform);
        AssertClose(new Vector3(10, 0, 1), child.Transform.Position);
        AssertClose(new Vector3(-1, 0, 0), child.Transform.LocalPosition);

        parent.Transform.Position = new Vector3(0, 5, 0);
        AssertClose(new Vector3(0, 5, 1), child.Transform.Position);

        child.Transform.SetParent(null);
        AssertClose(new Vector3(0, 5, 1), child.Transform.Position);
    }

    [Fact]
    public void Rotating_plus_ninety_degrees_about_up_turns_forward_to_the_right()
    {
        var go = new GameObject("g");
        go.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        AssertClose(Vector3.UnitX, go.Transform.Forward);
        AssertClose(-Vector3.UnitZ, go.Transform.Right);
    }

    [Fact]
    public void Look_at_points_forward_at_the_target_with_up_kept_up()
    {
        var go = new GameObject("g");
        go.Transform.LookAt(new Vector3(3, 0, -3));
        AssertClose(Vector3.Normalize(new Vector3(1, 0, -1)), go.Transform.Forward);
        AssertClose(Vector3.UnitY, go.Transform.Up);
    }

    [Fact]
    public void Sibling_order_can_be_changed()
    {
        var parent = new GameObject("p");
        var a = new GameObject("a");
        var b = new GameObject("b");
        a.Transform.SetParent(parent.Transform);
        b.Transform.SetParent(parent.Transform);
        b.Transform.SetAsFirstSibling();
        Assert.Equal(new[] { "b", "a" }, parent.Transform.Children.Select(c => c.GameObject.Name));
        Assert.Equal(1, a.Transform.GetSiblingIndex());
    }

    [Fact]
    public void An_all_zero_rotation_stands_for_no_rotation()
    {
        var go = new GameObject("g");
        go.Transform.Rotation = new Quaternion(0, 0, 0, 0);
        Assert.Equal(Quaternion.Identity, go.Transform.Rotation);
    }

    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
