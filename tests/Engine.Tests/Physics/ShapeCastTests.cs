/*
 * Checks the geometry of ray casts against boxes, spheres and capsules: hit point, outward normal
 * and distance, under rotation, scale and parenting. Most tests make a shape through Make, cast a
 * ray at it with Physics.Raycast and compare with values worked out by hand; the last one asks the
 * collider itself. Edge cases follow the plain ones: rays that start inside a shape or on its
 * face, rays parallel to an axis, and a box without height.
 */
using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Hosting;
using OstrelVolley.Engine.Physics;

namespace OstrelVolley.Engine.Tests.Physics;

using Physics = OstrelVolley.Engine.Physics.Physics;

public class ShapeCastTests
{
    /// <summary>
    /// Constructing the host gives each test, and each row of a theory, a fresh world, so shapes
    /// from one case cannot block the rays of another.
    /// </summary>
    private readonly HeadlessHost host = new();

    /// <summary>
    /// Columns are origin, direction, expected point, normal and distance. The box spans x 0 to 2,
    /// y 0 to 4 and z 0 to 6. In the oblique row the direction is (0, -0.6, -0.8): the plane z = 6
    /// is crossed after 2.5, but at y = 6.5, above the box. The top is reached after 4 / 0.6 =
    /// 20/3, at z = 8 - 16/3 = 8/3, so the later crossing is the entry.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3, Vector3, float> BoxFaces => new()
    {
        // Box at (1, 2, 3), size (2, 4, 6): each face from outside.
        { new(11, 2, 3), -Vector3.UnitX, new(2, 2, 3), Vector3.UnitX, 9 },
        { new(-9, 2, 3), Vector3.UnitX, new(0, 2, 3), -Vector3.UnitX, 9 },
        { new(1, 12, 3), -Vector3.UnitY, new(1, 4, 3), Vector3.UnitY, 8 },
        { new(1, -8, 3), Vector3.UnitY, new(1, 0, 3), -Vector3.UnitY, 8 },
        { new(1, 2, 13), -Vector3.UnitZ, new(1, 2, 6), Vector3.UnitZ, 7 },
        { new(1, 2, -7), Vector3.UnitZ, new(1, 2, 0), -Vector3.UnitZ, 7 },

        // Off-centre and oblique: enters through the top face.
        { new(1.5f, 8, 8), Vector3.Normalize(new(0, -3, -4)), new(1.5f, 4, 8 / 3f), Vector3.UnitY, 20 / 3f },
    };

    [Theory]
    [MemberData(nameof(BoxFaces))]
    public void ARayMeetsEachBoxFaceWithItsOutwardNormal(Vector3 origin, Vector3 direction, Vector3 point, Vector3 normal, float distance)
    {
        var box = Make.Box(new Vector3(1, 2, 3), new Vector3(2, 4, 6));

        Assert.True(Physics.Raycast(origin, direction, out var hit));

        Make.Close(point, hit.Point);
        Make.Close(normal, hit.Normal);
        Make.Close(distance, hit.Distance);
        Assert.Same(box, hit.Collider);
        Assert.Same(box.GameObject, hit.GameObject);
    }

    [Fact]
    public void ARotatedBoxReportsTheRotatedFaceAndItsNormal()
    {
        Make.Box(Vector3.Zero, new Vector3(2, 2, 2), Make.AboutY(30));

        Assert.True(Physics.Raycast(new Vector3(0, 0, -10), Vector3.UnitZ, out var hit));

        // The local -z face, turned 30 degrees towards -x; its plane lies 1 from the centre.
        var normal = new Vector3(-0.5f, 0, -MathF.Sqrt(3) / 2);
        Make.Close(normal, hit.Normal);
        // Along z the plane is 1 / cos 30 = 2 / sqrt(3), about 1.155, from the centre. That is
        // farther than the unturned face at 1, so ignoring the rotation would fail here.
        Make.Close(new Vector3(0, 0, -2 / MathF.Sqrt(3)), hit.Point);
        Make.Close(10 - (2 / MathF.Sqrt(3)), hit.Distance);
    }

    [Fact]
    public void ABoxUnderAScaledTurnedParentTakesTheWorldScaleAndRotation()
    {
        var parent = new GameObject("parent");
        parent.Transform.LocalScale = new Vector3(2, 1, 1);
        parent.Transform.Rotation = Make.AboutY(90);
        var box = Make.Box(Vector3.Zero, Vector3.One);
        // With keepWorld false the box keeps its local values and so takes on the parent's scale
        // and turn, which is what the test is about.
        box.Transform.SetParent(parent.Transform, keepWorld: false);
        box.Transform.LocalScale = new Vector3(1, 1, 3);

        // Local x (2 wide) now runs along world z, local z (3 deep) along world x.
        Assert.True(Physics.Raycast(new Vector3(10, 0, 0), -Vector3.UnitX, out var alongX));
        Assert.True(Physics.Raycast(new Vector3(0, 0, 10), -Vector3.UnitZ, out var alongZ));

        // The scales multiply per local axis to (2, 1, 3), so the half sizes are 1 along local x
        // and 1.5 along local z.
        Make.Close(new Vector3(1.5f, 0, 0), alongX.Point);
        Make.Close(Vector3.UnitX, alongX.Normal);
        Make.Close(new Vector3(0, 0, 1), alongZ.Point);
        Make.Close(Vector3.UnitZ, alongZ.Normal);
    }

    [Fact]
    public void ASphereIsHitWithTheNormalFromItsCentreAndGrowsWithTheLargestScale()
    {
        var sphere = Make.Sphere(Vector3.Zero, 0.5f);
        // The centre offset is in local units, so the y scale of 3 moves it from 1 to 3.
        sphere.Center = new Vector3(0, 1, 0);
        sphere.Transform.LocalScale = new Vector3(1, 3, 2);

        // World centre (0, 3, 0), radius 1.5.
        Assert.True(Physics.Raycast(new Vector3(-10, 3.9f, 0), Vector3.UnitX, out var hit));

        // The ray passes 0.9 above the centre, so it enters at x = -sqrt(1.5² - 0.9²) = -1.2.
        // Divided by the radius, the offset (-1.2, 0.9) gives the normal (-0.8, 0.6).
        Make.Close(new Vector3(-1.2f, 3.9f, 0), hit.Point);
        Make.Close(new Vector3(-0.8f, 0.6f, 0), hit.Normal);
        Make.Close(8.8f, hit.Distance);
        Make.Close((hit.Point - new Vector3(0, 3, 0)) / 1.5f, hit.Normal);
    }

    /// <summary>
    /// Same columns as BoxFaces. The third row meets the lower cap 0.3 off the axis, at y = -1.5 -
    /// sqrt(0.25 - 0.09) = -1.9. The last row passes 0.24 above the end of the segment: an endless
    /// cylinder would be met at x = -0.384, but the cap begins at x = -0.3, so a side hit beyond
    /// the segment has to be rejected.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3, Vector3, float> CapsuleHits => new()
    {
        // Upright capsule, radius 0.5, height 4: its segment runs from y = -1.5 to 1.5.
        { new(-5, 1, 0), Vector3.UnitX, new(-0.5f, 1, 0), -Vector3.UnitX, 4.5f },
        { new(0, 10, 0), -Vector3.UnitY, new(0, 2, 0), Vector3.UnitY, 8 },
        { new(0.3f, -10, 0), Vector3.UnitY, new(0.3f, -1.9f, 0), new(0.6f, -0.8f, 0), 8.1f },
        { new(-5, 1.74f, 0.32f), Vector3.UnitX, new(-0.3f, 1.74f, 0.32f), new(-0.6f, 0.48f, 0.64f), 4.7f },
    };

    [Theory]
    [MemberData(nameof(CapsuleHits))]
    public void ACapsuleIsHitOnItsSideAndOnItsCaps(Vector3 origin, Vector3 direction, Vector3 point, Vector3 normal, float distance)
    {
        Make.Capsule(Vector3.Zero, 0.5f, 4);

        Assert.True(Physics.Raycast(origin, direction, out var hit));

        Make.Close(point, hit.Point);
        Make.Close(Vector3.Normalize(normal), hit.Normal);
        Make.Close(distance, hit.Distance);
    }

    [Fact]
    public void ACapsuleFollowsItsDirectionRotationAndScale()
    {
        // Along local z, turned 90 degrees about y: it lies along world x, ends at x = +-2.
        Make.Capsule(Vector3.Zero, 0.5f, 4, direction: 2, rotation: Make.AboutY(90));
        Assert.True(Physics.Raycast(new Vector3(10, 0, 0), -Vector3.UnitX, out var cap));
        Make.Close(new Vector3(2, 0, 0), cap.Point);
        Make.Close(Vector3.UnitX, cap.Normal);

        // Scaled (1, 1, 2) across a y capsule at z = 20: radius doubles, height keeps 4.
        var wide = Make.Capsule(new Vector3(0, 0, 20), 0.5f, 4);
        wide.Transform.LocalScale = new Vector3(1, 1, 2);
        // The two rays separate the scales: the top at y = 2 shows the height unchanged, and the
        // side at z = 21 shows a radius of 1.
        Assert.True(Physics.Raycast(new Vector3(0, 10, 20), -Vector3.UnitY, out var top));
        Assert.True(Physics.Raycast(new Vector3(0, 0, 30), -Vector3.UnitZ, out var side));
        Make.Close(new Vector3(0, 2, 20), top.Point);
        Make.Close(new Vector3(0, 0, 21), side.Point);
    }

    [Fact]
    public void ARayAlongACapsuleAxisButOutsideItsRadiusMisses()
    {
        Make.Capsule(Vector3.Zero, 0.5f, 4);
        // Parallel to the axis, the ray never gets nearer to the side, so the usual equation for
        // the side has no quadratic term. The miss must come from 0.51 being larger than the
        // radius.
        Assert.False(Physics.Raycast(new Vector3(0.51f, -10, 0), Vector3.UnitY, out var hit));
        Assert.Null(hit.Collider);
    }

    [Theory]
    [InlineData("box")]
    [InlineData("sphere")]
    [InlineData("capsule")]
    public void ARayStartingInsideAColliderDoesNotHitItButFindsTheOneBehind(string shape)
    {
        // The result is discarded because making the collider already puts it in the world. The
        // cast on the first arm gives the switch a common type.
        _ = shape switch
        {
            "box" => (Collider)Make.Box(Vector3.Zero, new Vector3(2, 2, 2)),
            "sphere" => Make.Sphere(Vector3.Zero, 1),
            _ => Make.Capsule(Vector3.Zero, 1, 4, direction: 2),
        };
        var behind = Make.Box(new Vector3(0, 0, 5), Vector3.One, name: "behind");

        // The origin is off-centre yet inside all three shapes, and each of them ends before z =
        // 4.5, where the box behind begins.
        Assert.True(Physics.Raycast(new Vector3(0.2f, 0.1f, 0), Vector3.UnitZ, out var hit));

        Assert.Same(behind, hit.Collider);
        Make.Close(4.5f, hit.Distance);
    }

    [Fact]
    public void ARayStartingOnAFaceHitsItAtZeroGoingInAndMissesGoingOut()
    {
        var box = Make.Box(Vector3.Zero, new Vector3(2, 2, 2));

        // On the surface itself the direction decides: going in counts as an entry at distance 0,
        // going out is no hit.
        Assert.True(Physics.Raycast(new Vector3(0, 0, -1), Vector3.UnitZ, out var inward));
        Assert.False(Physics.Raycast(new Vector3(0, 0, -1), -Vector3.UnitZ, out _));

        Assert.Same(box, inward.Collider);
        // Compared exactly: neither a small negative distance nor a rounding remainder is
        // accepted.
        Assert.Equal(0f, inward.Distance);
        Make.Close(-Vector3.UnitZ, inward.Normal);
    }

    [Fact]
    public void AFlatBoxWorksAsAFloor()
    {
        // Top and bottom coincide at y = 0, so the ray enters and leaves at the same distance.
        // That must still count as a hit, with the normal facing the ray.
        Make.Box(Vector3.Zero, new Vector3(20, 0, 40), name: "floor");

        Assert.True(Physics.Raycast(new Vector3(3, 5, -4), -Vector3.UnitY, out var hit, 20));

        Make.Close(new Vector3(3, 0, -4), hit.Point);
        Make.Close(Vector3.UnitY, hit.Normal);
        Make.Close(5, hit.Distance);
    }

    [Fact]
    public void ACollidersOwnCastAndBoundsFollowItsTransform()
    {
        var box = Make.Box(new Vector3(0, 1, 0), new Vector3(2, 2, 2), Make.AboutY(45));
        var reach = MathF.Sqrt(2);

        Make.Close(new Vector3(0, 1, 0), box.Bounds.Center);
        // Bounds stay aligned to the world axes, so a box turned by 45 degrees needs half its
        // diagonal, sqrt(2), in x and z, while y keeps 1.
        Make.Close(new Vector3(reach, 1, reach), box.Bounds.Extents);

        // Unlike the world query, the collider's own Raycast answers even while the collider is
        // disabled.
        box.Enabled = false;
        Assert.True(box.Raycast(new Ray(new Vector3(-10, 1, 0), Vector3.UnitX), out var hit, 20));
        // The ray meets the vertical edge where two faces join, so the point is compared but not
        // the normal.
        Make.Close(new Vector3(-reach, 1, 0), hit.Point);
        // The edge is about 8.59 away, beyond the limit of 5.
        Assert.False(box.Raycast(new Ray(new Vector3(-10, 1, 0), Vector3.UnitX), out _, 5));
    }
}
