/*
 * Builds what the player sees of an environment under one root object placed at the origin. Build
 * adds the sun, then the court with its lines, then picks a builder by the look's style, and each
 * of these returns the roof it made. EnvironmentScenery then adds to the same root, and last the
 * roof is switched off and handed to the EnviromentToggle. Colours come partly from the
 * EnvironmentLook and partly from constants in the builders. Pieces made through Solid also get a
 * collider; the floor for touches and play belongs to LevelLogicScene.
 */
using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Mathematics;
using OstrelVolley.Engine.Physics;
using OstrelVolley.Engine.Rendering;
using OstrelVolley.Engine.Scenes;
using OstrelVolley.Game.Framework;

namespace OstrelVolley.Game.Game;

/// <summary>
/// An environment's graphics scene, made of shapes: the ground, the court and its lines, the
/// surroundings of the environment's style, the sun, and a roof that the result pose switches on.
/// </summary>
public static class LevelGraphicsScene
{
    /// <summary>
    /// Lines are centred on the edge they mark, so half of this width, 0.05, lies outside the
    /// court's measured size.
    /// </summary>
    public const float LineWidth = 0.1f;

    public static void Build(Scene scene, EnvironmentData environment) => Build(scene, environment, EnvironmentLook.For(environment));

    /// <summary>
    /// The look decides everything drawn; the environment only supplies the root's name here, so a
    /// caller can pass a look other than the environment's own.
    /// </summary>
    public static void Build(Scene scene, EnvironmentData environment, EnvironmentLook look)
    {
        var root = new GameObject(environment.identifier + " Graphics");

        var sun = Child(root.Transform, "Sun");
        // The direction need not have length 1, only its ratios matter: the sun's forward axis
        // points about 53 degrees down, towards -x and +z.
        sun.Transform.Rotation = Rotation.LookRotation(new Vector3(-0.45f, -1f, 0.6f));
        var light = sun.AddComponent<DirectionalLight>();
        light.Color = look.lightColor;
        light.Intensity = look.lightIntensity;
        light.AmbientColor = look.ambient;

        BuildCourtFloor(root.Transform, look);

        // A style without a case falls to the beach. The switch after this one has to list the
        // same styles, or a new style would mix its own building with beach scenery.
        var roof = look.style switch
        {
            EnvironmentStyle.Gym => BuildGym(root.Transform, look),
            EnvironmentStyle.Rooftop => BuildRooftop(root.Transform, look),
            _ => BuildBeach(root.Transform, look),
        };

        switch (look.style)
        {
            case EnvironmentStyle.Gym: EnvironmentScenery.AddGym(root.Transform, look); break;
            case EnvironmentStyle.Rooftop: EnvironmentScenery.AddRooftop(root.Transform, look); break;
            default: EnvironmentScenery.AddBeach(root.Transform, look); break;
        }

        // The roof must be off during play: the gym ceiling lies at y = 9, between the match
        // camera at 12.5 and the court. The toggle sits on the root, which stays active, and holds
        // the reference for switching the roof on later.
        roof.SetActive(false);
        root.AddComponent<EnviromentToggle>().roof = roof;
    }

    /// <summary>A court line: a flat box whose rim the renderer softens.</summary>
    private static void Line(Transform parent, string name, Color color, Vector3 size, Vector3 position) =>
        Shape(parent, name, Engine.Rendering.Shape.Box, color, size, position).GetComponent<ShapeRenderer>()!.SoftEdges = true;

    /// <summary>
    /// Stacks thin layers so that none share a height and flicker: ground at 0, court at 0.004, and
    /// line boxes centred at 0.008, which span 0.006 to 0.010.
    /// </summary>
    private static void BuildCourtFloor(Transform parent, EnvironmentLook look)
    {
        var w = CourtLayout.HalfWidth;
        var d = CourtLayout.HalfDepth;
        Shape(parent, "Court", Engine.Rendering.Shape.Plane, look.court, new Vector3(w * 2f, 1f, d * 2f), new Vector3(0f, 0.004f, 0f));

        var lines = Child(parent, "Lines");
        var y = 0.008f;
        // One line width longer than the court, so the side lines reach the outer rims of the end
        // lines and the corners are filled.
        var length = d * 2f + LineWidth;
        Line(lines.Transform, "SideLineLeft", look.lines, new Vector3(LineWidth, 0.004f, length), new Vector3(-w, y, 0f));
        Line(lines.Transform, "SideLineRight", look.lines, new Vector3(LineWidth, 0.004f, length), new Vector3(w, y, 0f));
        // Both end lines, the centre line under the net, and the spike line of each half.
        foreach (var z in (ReadOnlySpan<float>)[-d, d, 0f, -CourtLayout.SpikeDepth, CourtLayout.SpikeDepth])
        {
            Line(lines.Transform, "Line" + z, look.lines, new Vector3(w * 2f + LineWidth, 0.004f, LineWidth), new Vector3(0f, y, z));
        }
    }

    private static GameObject BuildBeach(Transform parent, EnvironmentLook look)
    {
        Shape(parent, "Sand", Engine.Rendering.Shape.Plane, look.ground, new Vector3(400f, 1f, 400f), Vector3.Zero);
        var sea = new Color(0.12f, 0.45f, 0.68f);
        // Centred at 190 and 300 deep, the sea starts at z = 40. It lies 0.02 above the sand it
        // overlaps, and the surf, from z = 39.75 to 41.25, lies higher still to cover that edge.
        Shape(parent, "Sea", Engine.Rendering.Shape.Plane, sea, new Vector3(400f, 1f, 300f), new Vector3(0f, 0.02f, 190f));
        Shape(parent, "Surf", Engine.Rendering.Shape.Plane, new Color(0.85f, 0.93f, 0.96f), new Vector3(400f, 1f, 1.5f), new Vector3(0f, 0.03f, 40.5f)).GetComponent<ShapeRenderer>()!.SoftEdges = true;

        var palms = Child(parent, "Palms");
        var trunk = new Color(0.55f, 0.4f, 0.25f);
        var leaves = new Color(0.2f, 0.55f, 0.25f);
        foreach (var position in (ReadOnlySpan<Vector3>)[new(-16f, 0f, 12f), new(15f, 0f, 6f), new(-18f, 0f, -6f), new(17f, 0f, -14f), new(-13f, 0f, 26f)])
        {
            // A cylinder's y size counts here as half its height: 3 with the centre at y = 3
            // stands on the sand and ends at 6, inside the leaves.
            Shape(palms.Transform, "Trunk", Engine.Rendering.Shape.Cylinder, trunk, new Vector3(0.5f, 3f, 0.5f), position + new Vector3(0f, 3f, 0f));
            Shape(palms.Transform, "Leaves", Engine.Rendering.Shape.Sphere, leaves, new Vector3(3.2f, 1.2f, 3.2f), position + new Vector3(0f, 6.3f, 0f));
        }

        // A canopy over the spot of the result pose, on four poles.
        var roof = Child(parent, "Roof");
        // Has to follow LevelLogicScene's winner and loser spots, at z = -6 and -6.6. The canopy
        // covers z = -8.7 to -3.7, so the result camera at z = -2 stands outside it.
        var centre = new Vector3(0f, 0f, -6.2f);
        Shape(roof.Transform, "Canopy", Engine.Rendering.Shape.Box, new Color(0.95f, 0.35f, 0.3f), new Vector3(7f, 0.15f, 5f), centre + new Vector3(0f, 4f, 0f));
        foreach (var corner in (ReadOnlySpan<Vector3>)[new(-3.3f, 0f, -2.3f), new(3.3f, 0f, -2.3f), new(-3.3f, 0f, 2.3f), new(3.3f, 0f, 2.3f)])
        {
            Shape(roof.Transform, "Pole", Engine.Rendering.Shape.Cylinder, new Color(0.9f, 0.9f, 0.88f), new Vector3(0.12f, 2f, 0.12f), centre + corner + new Vector3(0f, 2f, 0f));
        }

        return roof;
    }

    private static GameObject BuildGym(Transform parent, EnvironmentLook look)
    {
        // Spans x = -15 to 15 and z = -32 to 20; the walls and the ceiling repeat these numbers
        // and must change with them.
        Shape(parent, "Floor", Engine.Rendering.Shape.Plane, look.ground, new Vector3(30f, 1f, 52f), new Vector3(0f, 0f, -6f));
        var wall = new Color(0.85f, 0.84f, 0.8f);
        const float height = 9f;
        Solid(parent, "WallLeft", wall, new Vector3(0.5f, height, 52f), new Vector3(-15f, height / 2f, -6f));
        Solid(parent, "WallRight", wall, new Vector3(0.5f, height, 52f), new Vector3(15f, height / 2f, -6f));
        Solid(parent, "WallFar", wall, new Vector3(30f, height, 0.5f), new Vector3(0f, height / 2f, 20f));
        // The near wall stands behind the match camera so it never hides the court.
        Solid(parent, "WallNear", wall, new Vector3(30f, height, 0.5f), new Vector3(0f, height / 2f, -32f));

        var bleachers = Child(parent, "Bleachers");
        for (var step = 0; step < 4; step++)
        {
            // Steps rise by 0.5 and move out by their own width of 0.9, so they touch without
            // gaps: x = 11, 11.9, 12.8 and 13.7. Drawn only, they have no collider.
            var stepHeight = 0.5f * (step + 1);
            var x = 11f + step * 0.9f;
            foreach (var sign in (ReadOnlySpan<float>)[-1f, 1f])
            {
                Shape(bleachers.Transform, "Step" + step, Engine.Rendering.Shape.Box, look.accent, new Vector3(0.9f, stepHeight, 24f), new Vector3(sign * x, stepHeight / 2f, 0f));
            }
        }

        var roof = Child(parent, "Roof");
        Shape(roof.Transform, "Ceiling", Engine.Rendering.Shape.Box, new Color(0.7f, 0.7f, 0.72f), new Vector3(30f, 0.3f, 52f), new Vector3(0f, height, -6f));
        return roof;
    }

    private static GameObject BuildRooftop(Transform parent, EnvironmentLook look)
    {
        // A box is centred on its position, so 1 thick at y = -0.5 puts the deck's top at 0, level
        // with the court.
        Shape(parent, "Deck", Engine.Rendering.Shape.Box, look.ground, new Vector3(40f, 1f, 60f), new Vector3(0f, -0.5f, -5f));
        var rail = new Color(0.75f, 0.76f, 0.8f);
        const float railHeight = 1.1f;
        Solid(parent, "RailLeft", rail, new Vector3(0.15f, railHeight, 60f), new Vector3(-20f, railHeight / 2f, -5f));
        Solid(parent, "RailRight", rail, new Vector3(0.15f, railHeight, 60f), new Vector3(20f, railHeight / 2f, -5f));
        Solid(parent, "RailFar", rail, new Vector3(40f, railHeight, 0.15f), new Vector3(0f, railHeight / 2f, 25f));
        Solid(parent, "RailNear", rail, new Vector3(40f, railHeight, 0.15f), new Vector3(0f, railHeight / 2f, -35f));

        // The skyline: towers below the deck's level and far beyond it, in a fixed layout.
        var skyline = Child(parent, "Skyline");
        var tower = new Color(0.36f, 0.38f, 0.48f);
        var towerLight = new Color(0.46f, 0.46f, 0.56f);
        // Each entry is x, z, the side of the square footprint, and the height.
        ReadOnlySpan<Vector4> towers =
        [
            new(-60f, 40f, 14f, 30f), new(-35f, 70f, 12f, 45f), new(-8f, 85f, 16f, 60f), new(20f, 75f, 10f, 38f),
            new(48f, 55f, 14f, 52f), new(70f, 20f, 12f, 28f), new(-75f, 5f, 12f, 34f), new(62f, -20f, 10f, 22f),
            new(-58f, -30f, 14f, 18f), new(5f, 120f, 20f, 70f), new(-30f, 110f, 14f, 40f), new(40f, 105f, 16f, 48f),
        ];
        for (var i = 0; i < towers.Length; i++)
        {
            var t = towers[i];
            var size = new Vector3(t.Z, t.W, t.Z);
            // Every base sits at y = -30, so a tower's top is its height minus 30: 30 ends level
            // with the deck, 70 rises 40 above it.
            Shape(skyline.Transform, "Tower" + i, Engine.Rendering.Shape.Box, i % 2 == 0 ? tower : towerLight, size, new Vector3(t.X, t.W / 2f - 30f, t.Y));
        }

        var roof = Child(parent, "Roof");
        var centre = new Vector3(0f, 0f, -6.2f);
        Shape(roof.Transform, "Awning", Engine.Rendering.Shape.Box, new Color(0.25f, 0.55f, 0.6f), new Vector3(8f, 0.12f, 5f), centre + new Vector3(0f, 3.8f, 0f));
        foreach (var corner in (ReadOnlySpan<Vector3>)[new(-3.8f, 0f, -2.3f), new(3.8f, 0f, -2.3f), new(-3.8f, 0f, 2.3f), new(3.8f, 0f, 2.3f)])
        {
            // Unlike the beach's cylinder poles, a box takes its full height: 3.8 centred at 1.9
            // reaches from the deck into the awning.
            Shape(roof.Transform, "Post", Engine.Rendering.Shape.Box, rail, new Vector3(0.15f, 3.8f, 0.15f), centre + corner + new Vector3(0f, 1.9f, 0f));
        }

        return roof;
    }

    /// <summary>A shape the ball bounces off: on the scenery layer with a box collider of its size.</summary>
    private static void Solid(Transform parent, string name, Color color, Vector3 size, Vector3 position)
    {
        var go = Shape(parent, name, Engine.Rendering.Shape.Box, color, size, position);
        go.Layer = GameLayers.Scenery;
        // The size is held by the renderer, not by the transform's scale, so the collider needs it
        // set separately.
        go.AddComponent<BoxCollider>().Size = size;
    }

    /// <summary>
    /// Because this method is named Shape, expressions in this class must write the enum's values
    /// with their namespace, as in Engine.Rendering.Shape.Box.
    /// </summary>
    private static GameObject Shape(Transform parent, string name, Shape shape, Color color, Vector3 size, Vector3 position) =>
        SceneShapes.Shape(parent, name, shape, color, size, position);

    private static GameObject Child(Transform parent, string name) => SceneShapes.Child(parent, name);
}
