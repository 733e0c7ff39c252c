/*
 * Builds a beach court out of plain shapes, once, at boot. Boot runs Build and then
 * DevelopmentInterface.Build inside one construction scope, and afterwards hooks a frame time
 * label to the context's Overlay event. Build makes the fixed pieces through the private Shape
 * helper, adds the ball, puff and ring, and hands whatever has to move to a DevelopmentRally
 * component as its last step. The class keeps no state of its own, so later movement depends on
 * the references given to that component.
 */
using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Mathematics;
using OstrelVolley.Engine.Rendering;

namespace OstrelVolley.Desktop;

/// <summary>
/// A stand-in scene shown until the game's own start-up is booted instead: a beach court with
/// lines and a net, two players, a ball with a trail and a blob shadow flying between them, a
/// puff of sand at every hit, a landing ring, and the frame time in the corner. Side 1 is at
/// negative z; the camera stands behind it, above, looking along +z.
/// </summary>
public static class DevelopmentCourtScene
{
    /// <summary>
    /// Half extents measured from the centre: the court covers x from -4 to 4 and z from -8 to 8,
    /// with the net at z = 0.
    /// </summary>
    public const float CourtHalfWidth = 4f;
    public const float CourtHalfLength = 8f;
    /// <summary>
    /// Height of the net's top edge: the band is centred 0.035 lower, which is half its own 0.07
    /// height.
    /// </summary>
    public const float NetHeight = 2.43f;

    private static readonly Color Sand = new(0.86f, 0.76f, 0.56f);
    private static readonly Color CourtSand = new(0.92f, 0.82f, 0.6f);
    private static readonly Color Line = new(0.98f, 0.98f, 0.96f);
    private static readonly Color Shadow = new(0.1f, 0.08f, 0.05f, 0.35f);

    public static void Boot(World world, DesktopContext context)
    {
        // Both builds share this scope, which is closed even when one throws; the overlay is
        // hooked only after both succeed.
        using (world.BeginConstruction())
        {
            Build();
            DevelopmentInterface.Build();
        }

        var label = new FrameTimeLabel();
        // The subscription is not removed here, so call Boot once per context; a second call would
        // draw a second label.
        context.Overlay += label.Draw;
    }

    /// <summary>The main camera under a clear sky and the afternoon sun the developer scenes share.</summary>
    public static void AddCameraAndSun(Vector3 position, Vector3 lookAt, float fieldOfView)
    {
        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = position;
        // Aimed after the position is set, because the direction depends on where the camera
        // stands.
        cameraObject.Transform.LookAt(lookAt);
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = fieldOfView;
        camera.BackgroundColor = new Color(0.55f, 0.75f, 0.93f);

        var sun = new GameObject("Sun");
        // The light points down, towards negative x and positive z, so it falls on the sides that
        // face the camera.
        sun.Transform.Rotation = Rotation.LookRotation(new Vector3(-0.45f, -1f, 0.6f));
        var light = sun.AddComponent<DirectionalLight>();
        light.Intensity = 0.7f;
        light.AmbientColor = new Color(0.36f, 0.37f, 0.42f);
    }

    public static void Build()
    {
        AddCameraAndSun(new Vector3(0f, 9.5f, -20f), new Vector3(0f, 0.5f, 1f), 54f);

        Shape(null, "Beach", Engine.Rendering.Shape.Plane, Sand, new Vector3(400f, 1f, 400f), Vector3.Zero);
        Shape(null, "Court", Engine.Rendering.Shape.Plane, CourtSand, new Vector3(CourtHalfWidth * 2f, 1f, CourtHalfLength * 2f), new Vector3(0f, 0.004f, 0f));
        BuildLines();
        BuildNet();

        var player1 = Player("Player 1", new Color(0.16f, 0.42f, 0.86f), new Vector3(1f, 0f, -5.5f), facing: 1f);
        var player2 = Player("Player 2", new Color(0.9f, 0.3f, 0.22f), new Vector3(-1f, 0f, 5.5f), facing: -1f);

        var ball = new GameObject("Ball");
        var ballShape = ball.AddComponent<ShapeRenderer>();
        ballShape.Shape = Engine.Rendering.Shape.Sphere;
        ballShape.Size = new Vector3(0.42f);
        ballShape.Color = new Color(1f, 0.93f, 0.35f);
        var trail = ball.AddComponent<TrailRenderer>();
        trail.Time = 0.35f;
        trail.StartWidth = 0.3f;
        trail.EndWidth = 0f;
        trail.MinVertexDistance = 0.05f;
        trail.StartColor = new Color(1f, 1f, 1f, 0.7f);
        trail.EndColor = new Color(1f, 1f, 1f, 0f);

        // A separate root object rather than a child of the ball, so that it can stay on the sand
        // while the ball rises.
        var ballShadow = Shape(null, "Ball Shadow", Engine.Rendering.Shape.Cylinder, Shadow, new Vector3(0.42f, 0.002f, 0.42f), new Vector3(0f, 0.02f, 0f));
        ballShadow.Unlit = true;

        var puffObject = new GameObject("Sand Puff");
        var puff = puffObject.AddComponent<ParticleEffect>();
        // With no play on enable and no steady emission, sand appears only when the effect is
        // triggered. The limit of 96 leaves room for four bursts of 24.
        puff.PlayOnEnable = false;
        puff.MaxParticles = 96;
        puff.BurstCount = 24;
        puff.EmissionRate = 0f;
        puff.Duration = 0.1f;
        puff.Lifetime = 0.7f;
        puff.MinSpeed = 1.2f;
        puff.MaxSpeed = 2.6f;
        puff.Gravity = 6f;
        puff.SpreadAngle = 55f;
        puff.EmitterRadius = 0.25f;
        puff.StartSize = 0.14f;
        puff.EndSize = 0.04f;
        puff.StartColor = new Color(0.95f, 0.88f, 0.7f, 0.95f);
        puff.EndColor = new Color(0.95f, 0.88f, 0.7f, 0f);

        var ringObject = new GameObject("Landing Ring");
        var ring = ringObject.AddComponent<LineRenderer>();
        ring.Loop = true;
        // Points are relative to the ring object, so moving its transform moves the whole circle.
        ring.UseWorldSpace = false;
        ring.Width = 0.06f;
        ring.Color = new Color(1f, 0.95f, 0.3f, 0.9f);
        const int ringPoints = 32;
        ring.PositionCount = ringPoints;
        for (var i = 0; i < ringPoints; i++)
        {
            // The last point stops one step short of a full turn, at 348.75 degrees, because Loop
            // draws the closing segment. Point 8 is at 90 degrees, x 0 and z 0.45.
            var angle = MathF.PI * 2f * i / ringPoints;
            ring.SetPosition(i, new Vector3(MathF.Cos(angle) * 0.45f, 0.03f, MathF.Sin(angle) * 0.45f));
        }

        var rally = new GameObject("Rally").AddComponent<DevelopmentRally>();
        rally.Ball = ball.Transform;
        rally.BallShadow = ballShadow.Transform;
        rally.Trail = trail;
        rally.Puff = puff;
        rally.LandingRing = ringObject.Transform;
        rally.Player1 = player1;
        rally.Player2 = player2;
    }

    private static void BuildLines()
    {
        const float width = 0.08f;
        const float y = 0.008f;
        var length = CourtHalfLength * 2f;
        var span = CourtHalfWidth * 2f;
        // Lines are centred on the court's edge. The extra width makes this one 16.08 long,
        // reaching 0.04 past each end to fill the corners.
        Shape(null, "Line Left", Engine.Rendering.Shape.Plane, Line, new Vector3(width, 1f, length + width), new Vector3(-CourtHalfWidth, y, 0f)).Unlit = true;
        Shape(null, "Line Right", Engine.Rendering.Shape.Plane, Line, new Vector3(width, 1f, length + width), new Vector3(CourtHalfWidth, y, 0f)).Unlit = true;
        Shape(null, "Line Back 1", Engine.Rendering.Shape.Plane, Line, new Vector3(span + width, 1f, width), new Vector3(0f, y, -CourtHalfLength)).Unlit = true;
        Shape(null, "Line Back 2", Engine.Rendering.Shape.Plane, Line, new Vector3(span + width, 1f, width), new Vector3(0f, y, CourtHalfLength)).Unlit = true;
        Shape(null, "Line Centre", Engine.Rendering.Shape.Plane, Line, new Vector3(span, 1f, width), new Vector3(0f, y, 0f)).Unlit = true;
    }

    private static void BuildNet()
    {
        var net = new GameObject("Net");
        // Posts stand 0.6 outside the side lines, at x = -4.6 and 4.6; the mesh and bands are 9.2
        // wide and so end at the post centres.
        const float postX = CourtHalfWidth + 0.6f;
        var postColor = new Color(0.35f, 0.36f, 0.4f);
        // Height above the sand equals the Y size here, as with the players' capsule bodies;
        // change the two together.
        Shape(net.Transform, "Post Left", Engine.Rendering.Shape.Cylinder, postColor, new Vector3(0.14f, 1.35f, 0.14f), new Vector3(-postX, 1.35f, 0f));
        Shape(net.Transform, "Post Right", Engine.Rendering.Shape.Cylinder, postColor, new Vector3(0.14f, 1.35f, 0.14f), new Vector3(postX, 1.35f, 0f));
        // Spans 1.455 to 2.405 in height, so its edges are hidden behind the top band and the
        // bottom strip.
        Shape(net.Transform, "Net Mesh", Engine.Rendering.Shape.Box, new Color(0.08f, 0.08f, 0.1f, 0.45f), new Vector3(postX * 2f, 0.95f, 0.02f), new Vector3(0f, NetHeight - 0.5f, 0f));
        Shape(net.Transform, "Net Band", Engine.Rendering.Shape.Box, new Color(0.97f, 0.97f, 0.97f), new Vector3(postX * 2f, 0.07f, 0.04f), new Vector3(0f, NetHeight - 0.035f, 0f));
        Shape(net.Transform, "Net Bottom", Engine.Rendering.Shape.Box, new Color(0.97f, 0.97f, 0.97f), new Vector3(postX * 2f, 0.04f, 0.03f), new Vector3(0f, NetHeight - 0.98f, 0f));
    }

    /// <summary>
    /// The parts are children of the returned transform and follow it. The facing value becomes the
    /// z of the look direction, so it must not be zero.
    /// </summary>
    private static Transform Player(string name, Color color, Vector3 position, float facing)
    {
        var player = new GameObject(name);
        player.Transform.Position = position;
        player.Transform.Rotation = Rotation.LookRotation(new Vector3(0f, 0f, facing));
        Shape(player.Transform, "Body", Engine.Rendering.Shape.Capsule, color, new Vector3(0.7f, 0.8f, 0.7f), new Vector3(0f, 0.8f, 0f));
        Shape(player.Transform, "Head", Engine.Rendering.Shape.Sphere, new Color(0.96f, 0.8f, 0.66f), new Vector3(0.42f), new Vector3(0f, 1.78f, 0f));

        // A visor shows which way the player faces.
        Shape(player.Transform, "Visor", Engine.Rendering.Shape.Box, new Color(0.12f, 0.12f, 0.14f), new Vector3(0.26f, 0.06f, 0.12f), new Vector3(0f, 1.8f, 0.16f));
        var shadow = Shape(player.Transform, "Shadow", Engine.Rendering.Shape.Cylinder, Shadow, new Vector3(0.9f, 0.002f, 0.9f), new Vector3(0f, 0.02f, 0f));
        shadow.Unlit = true;
        return player.Transform;
    }

    /// <summary>
    /// Inside this class the method's name hides the enum of the same name, which is why callers
    /// write Engine.Rendering.Shape in full.
    /// </summary>
    private static ShapeRenderer Shape(Transform? parent, string name, Shape shape, Color color, Vector3 size, Vector3 position)
    {
        var go = new GameObject(name);
        if (parent is not null)
        {
            // Parented before the position is set, so the position counts from the parent; without
            // a parent it is a world position.
            go.Transform.SetParent(parent, keepWorld: false);
        }

        go.Transform.LocalPosition = position;
        var renderer = go.AddComponent<ShapeRenderer>();
        renderer.Shape = shape;
        renderer.Color = color;
        renderer.Size = size;
        return renderer;
    }
}
