/*
 * Dresses the three environments with fixed arrangements of simple shapes. Each public method gets
 * its own "Scenery" child under the given parent and fills it through the private helpers, which
 * pass the work on to SceneShapes; Lit also marks the shape as unlit. Positions are written out by
 * hand, mostly as an anchor on the ground plus offsets, so a group moves as a whole when its
 * anchor changes. The gym takes the colour of its wall bands from the look, while the other
 * colours are fixed here.
 */
using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Mathematics;
using OstrelVolley.Engine.Rendering;

namespace OstrelVolley.Game.Game;

/// <summary>
/// The things around the court that make each environment read as a place: umbrellas, a
/// lifeguard tower and islands on the beach; hoops, a scoreboard, banners and mats in the gym;
/// a water tower, machinery, planters and lit windows on the rooftop. Shapes only, with no
/// colliders, and all outside the free zone, so play is the same with or without them.
/// </summary>
public static class EnvironmentScenery
{
    public const string RootName = "Scenery";

    private static readonly Color White = new(0.95f, 0.95f, 0.93f);

    public static void AddBeach(Transform parent, EnvironmentLook look)
    {
        var root = Child(parent, RootName);
        // At is the foot of the pole on the ground; pole, canopy and towel are offsets from it.
        ReadOnlySpan<(Vector3 At, Color Canvas)> umbrellas =
        [
            (new(-12.5f, 0f, 2f), new Color(0.95f, 0.35f, 0.3f)),
            (new(13f, 0f, 14f), new Color(0.25f, 0.55f, 0.9f)),
            (new(-14f, 0f, 19f), new Color(1f, 0.8f, 0.25f)),
            (new(12.5f, 0f, -6f), new Color(0.3f, 0.75f, 0.45f)),
        ];
        foreach (var (at, canvas) in umbrellas)
        {
            // Cylinders are laid out here as reaching their y size both above and below the
            // centre, so 1.4 at height 1.4 stands on the ground and ends at 2.8, inside the
            // canopy.
            Shape(root, "UmbrellaPole", Engine.Rendering.Shape.Cylinder, White, new Vector3(0.1f, 1.4f, 0.1f), at + new Vector3(0f, 1.4f, 0f));
            Shape(root, "UmbrellaCanopy", Engine.Rendering.Shape.Cone, canvas, new Vector3(3f, 0.9f, 3f), at + new Vector3(0f, 3f, 0f));
            Shape(root, "Towel", Engine.Rendering.Shape.Box, canvas, new Vector3(1f, 0.03f, 2f), at + new Vector3(1.3f, 0.02f, 0.4f));
        }

        // A lifeguard tower on the far side of the court, looking out to sea.
        var tower = new Vector3(-17f, 0f, 30f);
        var wood = new Color(0.85f, 0.75f, 0.55f);
        foreach (var leg in (ReadOnlySpan<Vector3>)[new(-1f, 0f, -1f), new(1f, 0f, -1f), new(-1f, 0f, 1f), new(1f, 0f, 1f)])
        {
            // The parts stack without gaps: legs 3 high centred at 1.5 end at 3, the hut fills 3
            // to 4.8, and the roof 4.8 to 5. Changing one height means moving everything above it.
            Shape(root, "TowerLeg", Engine.Rendering.Shape.Box, wood, new Vector3(0.2f, 3f, 0.2f), tower + leg + new Vector3(0f, 1.5f, 0f));
        }

        Shape(root, "TowerHut", Engine.Rendering.Shape.Box, new Color(0.95f, 0.3f, 0.25f), new Vector3(2.6f, 1.8f, 2.6f), tower + new Vector3(0f, 3.9f, 0f));
        Shape(root, "TowerRoof", Engine.Rendering.Shape.Box, White, new Vector3(3.2f, 0.2f, 3.2f), tower + new Vector3(0f, 4.9f, 0f));

        Shape(root, "BeachBall", Engine.Rendering.Shape.Sphere, new Color(1f, 0.55f, 0.2f), new Vector3(0.6f, 0.6f, 0.6f), new Vector3(11f, 0.3f, 9f));
        Shape(root, "Cooler", Engine.Rendering.Shape.Box, new Color(0.2f, 0.6f, 0.85f), new Vector3(0.9f, 0.6f, 0.6f), new Vector3(-12f, 0.3f, -3f));
        // Each Vector4 packs a rock: X and Y are its x and z on the ground, Z its width and W its
        // height. The first sits at (-8, 0.27, 39) and measures 2.2 by 0.9 by 1.76. With its
        // centre at 0.3 of its height, its bottom fifth is sunk into the ground.
        foreach (var rock in (ReadOnlySpan<Vector4>)[new(-8f, 39f, 2.2f, 0.9f), new(6f, 38.5f, 1.6f, 0.7f), new(22f, 39.5f, 2.8f, 1.1f)])
        {
            Shape(root, "Rock", Engine.Rendering.Shape.Sphere, new Color(0.55f, 0.52f, 0.5f), new Vector3(rock.Z, rock.W, rock.Z * 0.8f), new Vector3(rock.X, rock.W * 0.3f, rock.Y));
        }

        // Islands on the horizon.
        var island = new Color(0.3f, 0.55f, 0.35f);
        // Centred at height 0, so only the upper half of the sphere shows: a size of 6 gives a
        // hill 3 high.
        Shape(root, "Island", Engine.Rendering.Shape.Sphere, island, new Vector3(40f, 6f, 14f), new Vector3(-45f, 0f, 150f));
        Shape(root, "Island", Engine.Rendering.Shape.Sphere, island, new Vector3(26f, 4f, 10f), new Vector3(50f, 0f, 170f));
        Shape(root, "Sail", Engine.Rendering.Shape.Cone, White, new Vector3(1.5f, 4f, 0.2f), new Vector3(18f, 2f, 80f));
        Shape(root, "Boat", Engine.Rendering.Shape.Box, new Color(0.6f, 0.3f, 0.2f), new Vector3(3f, 0.6f, 1f), new Vector3(18f, 0.3f, 80f));
    }

    public static void AddGym(Transform parent, EnvironmentLook look)
    {
        var root = Child(parent, RootName);
        var stripe = look.accent;

        // A painted band along the walls and the far wall's scoreboard and banners.
        Shape(root, "BandLeft", Engine.Rendering.Shape.Box, stripe, new Vector3(0.05f, 0.8f, 52f), new Vector3(-14.72f, 2.2f, -6f));
        Shape(root, "BandRight", Engine.Rendering.Shape.Box, stripe, new Vector3(0.05f, 0.8f, 52f), new Vector3(14.72f, 2.2f, -6f));
        Shape(root, "BandFar", Engine.Rendering.Shape.Box, stripe, new Vector3(30f, 0.8f, 0.05f), new Vector3(0f, 2.2f, 19.72f));

        // The board is 0.3 deep, so its front is at z = 19.45. The score panels are centred at
        // 19.4 and 0.1 thick, which puts them right against that front, on the court's side.
        var board = new Vector3(0f, 6.4f, 19.6f);
        Shape(root, "Scoreboard", Engine.Rendering.Shape.Box, new Color(0.1f, 0.1f, 0.12f), new Vector3(6f, 2.2f, 0.3f), board);
        Lit(root, "ScoreHome", new Color(1f, 0.35f, 0.3f), new Vector3(1.6f, 1.2f, 0.1f), board + new Vector3(-1.6f, 0f, -0.2f));
        Lit(root, "ScoreAway", new Color(0.35f, 0.6f, 1f), new Vector3(1.6f, 1.2f, 0.1f), board + new Vector3(1.6f, 0f, -0.2f));

        ReadOnlySpan<Color> banners = [new(0.9f, 0.25f, 0.25f), new(0.98f, 0.8f, 0.2f), new(0.25f, 0.5f, 0.9f), new(0.25f, 0.7f, 0.4f)];
        for (var i = 0; i < banners.Length; i++)
        {
            // The four banners hang at x = -12, -4, 4 and 12. Each is 2 wide, so the inner pair
            // begins at 3 from the middle, just where the 6 wide scoreboard ends.
            var x = -12f + i * 8f;
            if (Math.Abs(x) < 4f)
            {
                x += 4f;
            }

            Shape(root, "Banner", Engine.Rendering.Shape.Box, banners[i], new Vector3(2f, 3f, 0.05f), new Vector3(x, 6.5f, 19.7f));
        }

        // Hoops on the side walls, folded up for volleyball.
        foreach (var sign in (ReadOnlySpan<float>)[-1f, 1f])
        {
            // The sign mirrors one hoop onto both walls. The rim's x is 0.4 smaller than the
            // backboard's, so it points into the hall on either side.
            Shape(root, "Backboard", Engine.Rendering.Shape.Box, White, new Vector3(0.1f, 1.1f, 1.8f), new Vector3(sign * 14.6f, 4.2f, 6f));
            Shape(root, "Rim", Engine.Rendering.Shape.Cylinder, new Color(0.95f, 0.45f, 0.15f), new Vector3(0.5f, 0.05f, 0.5f), new Vector3(sign * 14.2f, 3.8f, 6f));
        }

        // Mats, a ball cart and a bench by the far wall.
        Shape(root, "Mats", Engine.Rendering.Shape.Box, new Color(0.2f, 0.35f, 0.7f), new Vector3(3f, 0.8f, 2f), new Vector3(-11.5f, 0.4f, 17.5f));
        // The lower mat ends at 0.8, and this one, 0.3 thick and centred at 0.95, lies directly on
        // it.
        Shape(root, "MatTop", Engine.Rendering.Shape.Box, new Color(0.85f, 0.3f, 0.3f), new Vector3(3f, 0.3f, 2f), new Vector3(-11.5f, 0.95f, 17.5f));
        Shape(root, "Bench", Engine.Rendering.Shape.Box, new Color(0.6f, 0.45f, 0.3f), new Vector3(5f, 0.45f, 0.5f), new Vector3(7f, 0.45f, 18.8f));
        var cart = new Vector3(11.5f, 0f, 16.5f);
        Shape(root, "Cart", Engine.Rendering.Shape.Box, new Color(0.5f, 0.5f, 0.55f), new Vector3(1.2f, 0.8f, 0.8f), cart + new Vector3(0f, 0.5f, 0f));
        // Offsets from the cart, whose top is at 0.9. Two balls sit side by side with their
        // undersides at 0.84, slightly inside the box, and the third rests above the gap between
        // them.
        foreach (var ball in (ReadOnlySpan<Vector3>)[new(-0.3f, 1.05f, 0f), new(0.3f, 1.05f, 0.1f), new(0f, 1.3f, -0.1f)])
        {
            Shape(root, "CartBall", Engine.Rendering.Shape.Sphere, White, new Vector3(0.42f, 0.42f, 0.42f), cart + ball);
        }
    }

    public static void AddRooftop(Transform parent, EnvironmentLook look)
    {
        var root = Child(parent, RootName);
        var metal = new Color(0.6f, 0.62f, 0.66f);

        // A water tower on legs beyond the far rail's corner.
        var tank = new Vector3(15f, 0f, 21f);
        foreach (var leg in (ReadOnlySpan<Vector3>)[new(-1.2f, 0f, -1.2f), new(1.2f, 0f, -1.2f), new(-1.2f, 0f, 1.2f), new(1.2f, 0f, 1.2f)])
        {
            Shape(root, "TankLeg", Engine.Rendering.Shape.Box, new Color(0.35f, 0.3f, 0.28f), new Vector3(0.2f, 3f, 0.2f), tank + leg + new Vector3(0f, 1.5f, 0f));
        }

        // The legs end at 3. The tank reaches 1.6 either way from 4.6, so it fills 3 to 6.2, and
        // the cap, 1 high and centred at 6.7, starts there.
        Shape(root, "Tank", Engine.Rendering.Shape.Cylinder, new Color(0.55f, 0.38f, 0.28f), new Vector3(3.2f, 1.6f, 3.2f), tank + new Vector3(0f, 4.6f, 0f));
        Shape(root, "TankCap", Engine.Rendering.Shape.Cone, new Color(0.4f, 0.3f, 0.25f), new Vector3(3.4f, 1f, 3.4f), tank + new Vector3(0f, 6.7f, 0f));

        // Air-conditioning units and vents along the sides.
        foreach (var at in (ReadOnlySpan<Vector3>)[new(-16f, 0f, 8f), new(-16f, 0f, 12f), new(16.5f, 0f, -2f)])
        {
            // A unit 1.2 high stands on the roof when centred at 0.6; the thin fan at 1.22 is half
            // sunk into its top, so a disc shows above it.
            Shape(root, "Unit", Engine.Rendering.Shape.Box, metal, new Vector3(2f, 1.2f, 2.4f), at + new Vector3(0f, 0.6f, 0f));
            Shape(root, "Fan", Engine.Rendering.Shape.Cylinder, new Color(0.3f, 0.3f, 0.33f), new Vector3(1.4f, 0.05f, 1.4f), at + new Vector3(0f, 1.22f, 0f));
        }

        Shape(root, "Vent", Engine.Rendering.Shape.Cylinder, metal, new Vector3(0.6f, 1.2f, 0.6f), new Vector3(-13f, 1.2f, 20f));
        Shape(root, "Antenna", Engine.Rendering.Shape.Cylinder, metal, new Vector3(0.08f, 4f, 0.08f), new Vector3(-15f, 4f, 22f));

        // Planters with shrubs, and a string of lights over the far rail.
        foreach (var at in (ReadOnlySpan<Vector3>)[new(-12f, 0f, -8f), new(12f, 0f, 6f), new(-12f, 0f, 16f), new(5f, 0f, 22f), new(-5f, 0f, 22f)])
        {
            Shape(root, "Planter", Engine.Rendering.Shape.Box, new Color(0.45f, 0.3f, 0.22f), new Vector3(1.2f, 0.6f, 1.2f), at + new Vector3(0f, 0.3f, 0f));
            Shape(root, "Shrub", Engine.Rendering.Shape.Sphere, new Color(0.25f, 0.55f, 0.3f), new Vector3(1.3f, 1.1f, 1.3f), at + new Vector3(0f, 1.1f, 0f));
        }

        for (var i = 0; i < 9; i++)
        {
            var x = -16f + i * 4f;
            // The squared sine is 0 for even i and 1 for odd i, so bulbs alternate between 2.6 and
            // 2.25 in height along x = -16 to 16. Squaring keeps the odd ones from swinging up, as
            // the plain sine is -1 at i = 3.
            var sag = 0.35f * MathF.Sin(i * MathF.PI / 2f) * MathF.Sin(i * MathF.PI / 2f);
            Lit(root, "Bulb", new Color(1f, 0.85f, 0.5f), new Vector3(0.25f, 0.25f, 0.25f), new Vector3(x, 2.6f - sag, 24.5f));
        }

        // Lit windows on the nearer towers of the skyline.
        var window = new Color(1f, 0.9f, 0.6f);
        // Height 0 is the roof the court lies on, so a negative y is a window below it. The
        // positions are fixed, so a window does not follow if its tower is moved.
        ReadOnlySpan<Vector3> windows =
        [
            new(-62f, -4f, 32.9f), new(-58f, 2f, 32.9f), new(-62f, 8f, 32.9f), new(-35f, 6f, 63.9f), new(-31f, 12f, 63.9f),
            new(-10f, 10f, 76.9f), new(-4f, 18f, 76.9f), new(-12f, 24f, 76.9f), new(20f, 0f, 69.9f), new(22f, 6f, 69.9f),
            new(46f, 14f, 47.9f), new(50f, 8f, 47.9f), new(44f, 2f, 47.9f),
        ];
        foreach (var at in windows)
        {
            Lit(root, "Window", window, new Vector3(1.6f, 1.1f, 0.1f), at);
        }
    }

    /// <summary>
    /// Makes a box whose renderer is marked Unlit, for things that should glow, such as bulbs and
    /// windows. It relies on SceneShapes.Shape giving the object a ShapeRenderer; without one this
    /// would fail on null.
    /// </summary>
    private static void Lit(GameObject parent, string name, Color color, Vector3 size, Vector3 position) =>
        Shape(parent, name, Engine.Rendering.Shape.Box, color, size, position).GetComponent<ShapeRenderer>()!.Unlit = true;

    /// <summary>
    /// This method shares its name with the Shape enum or class, so in expressions the bare name
    /// means the method. That is why the calls spell out Engine.Rendering.Shape, while the
    /// parameter type can stay short.
    /// </summary>
    private static GameObject Shape(GameObject parent, string name, Shape shape, Color color, Vector3 size, Vector3 position) =>
        SceneShapes.Shape(parent.Transform, name, shape, color, size, position);

    private static GameObject Child(Transform parent, string name) => SceneShapes.Child(parent, name);
}
