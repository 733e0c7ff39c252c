using OstrelVolley.Engine.Animation;
using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Curves;
using OstrelVolley.Engine.Mathematics;
using OstrelVolley.Engine.Motor;
using OstrelVolley.Engine.Rendering;
using OstrelVolley.Engine.Resources;
using OstrelVolley.Engine.UI;
using OstrelVolley.Game.Framework;

namespace OstrelVolley.Game.Players;

/// <summary>
/// The player subsystem's object templates: the base character body that every player
/// stands on the court with, and one model per character built from shapes. A model stands
/// on its origin facing +z; its parts are named so the renderer can pose them: "Body",
/// "Head", "EyeLeft"/"EyeRight", "ArmLeft"/"ArmRight" (pivoting at the shoulders) with
/// "HandLeft"/"HandRight", "Legs" with "LegLeft"/"LegRight" (pivoting at the hips), and
/// "Accessory".
/// </summary>
public static class PlayerTemplates
{
    public const string BaseCharacterName = "BaseCharacter";
    public const string CharacterModelPrefix = "CharacterModel_";
    public const string ModelRootName = "ModelRoot";
    public const string ReachIndicatorName = "ReachIndicator";
    public const string BallServePointName = "BallServePoint";

    /// <summary>Material slots of a model's body renderer; the first takes the character's colour.</summary>
    public const int BodyMaterialIndex = 0;
    public const int ShortsMaterialIndex = 1;

    public const float CapsuleRadius = 0.4f;
    public const float CapsuleHeight = 1.9f;

    private const float ShoulderHeight = 1.42f;
    private const float HipHeight = 0.72f;
    private const float HeadHeight = 1.72f;
    private const float HeadDiameter = 0.42f;

    /// <summary>Floor to the top of the head of the unscaled model; each model is scaled to its character's height.</summary>
    private const float ModelHeight = HeadHeight + (HeadDiameter * 0.5f);

    private static readonly Color Skin = new(0.96f, 0.80f, 0.66f);
    private static readonly Color EyeColor = new(0.08f, 0.08f, 0.12f);
    private static readonly Color Shorts = new(0.14f, 0.16f, 0.22f);

    public static ObjectTemplate BaseCharacter { get; } = new(BaseCharacterName, BuildBaseCharacter);

    /// <summary>
    /// The six models, c1 to c6, each in its character's colour and height with its own
    /// accessory. The character's record tints the shirt again when it asks for its colour.
    /// </summary>
    public static IReadOnlyList<ObjectTemplate> CharacterModels { get; } =
    [
        Model("c1", new Color(0.86f, 0.22f, 0.2f), 1.8f, AddCap),
        Model("c2", new Color(0.2f, 0.45f, 0.88f), 1.7f, AddHeadband),
        Model("c3", new Color(0.22f, 0.7f, 0.32f), 1.9f, AddCrest),
        Model("c4", new Color(0.96f, 0.58f, 0.16f), 1.75f, AddVisor),
        Model("c5", new Color(0.58f, 0.32f, 0.82f), 1.95f, AddEars),
        Model("c6", new Color(0.12f, 0.7f, 0.7f), 1.85f, AddCrown),
    ];

    /// <summary>
    /// The head and shoulders of a model for a portrait: the shirt in the given colour, the
    /// accessory the model wears in the colour it has on the model. An unknown model shows bare-headed.
    /// </summary>
    public static SpritePortrait Portrait(string? modelPrefabId, Color shirt)
    {
        var (accessory, color) = modelPrefabId switch
        {
            CharacterModelPrefix + "c1" => (PortraitAccessory.Cap, Darker(shirt)),
            CharacterModelPrefix + "c2" => (PortraitAccessory.Headband, Color.White),
            // The crest in the shirt's own colour: its paler model shade vanishes against the pale frame.
            CharacterModelPrefix + "c3" => (PortraitAccessory.Crest, shirt),
            CharacterModelPrefix + "c4" => (PortraitAccessory.Visor, new Color(0.1f, 0.1f, 0.1f)),
            CharacterModelPrefix + "c5" => (PortraitAccessory.Ears, Darker(shirt)),
            CharacterModelPrefix + "c6" => (PortraitAccessory.Crown, new Color(0.98f, 0.80f, 0.22f)),
            _ => (PortraitAccessory.None, Color.Clear),
        };
        return new SpritePortrait(Skin, shirt, EyeColor, accessory, color);
    }

    /// <summary>Registers the templates under "Templates/&lt;Name&gt;".</summary>
    public static void Register()
    {
        PackagedResources.Register(TemplateNameJsonConverter.TemplateFolder + BaseCharacter.Name, BaseCharacter);
        foreach (var model in CharacterModels)
        {
            PackagedResources.Register(TemplateNameJsonConverter.TemplateFolder + model.Name, model);
        }
    }

    /// <summary>A jump that rises and falls like a thrown body: 1 − (1 − t)² up, 1 − t² down.</summary>
    public static JumpProperties DefaultJumpProperties() => new()
    {
        jumpCurve = new AnimationCurve(new Keyframe(0f, 0f, 2f, 2f), new Keyframe(1f, 1f, 0f, 0f)),
        landingCurve = new AnimationCurve(new Keyframe(0f, 1f, 0f, 0f), new Keyframe(1f, 0f, -2f, -2f)),
    };

    private static void BuildBaseCharacter(GameObject root)
    {
        root.Layer = GameLayers.Player;

        var modelRoot = Child(root, ModelRootName);

        var reach = Child(root, ReachIndicatorName);
        reach.Transform.LocalPosition = new Vector3(0f, 0.01f, 0f);
        var disc = reach.AddComponent<ShapeRenderer>();
        disc.Shape = Shape.Cylinder;
        // A flat disc of diameter 1; the character scales it to its reach diameter.
        disc.Size = new Vector3(1f, 0.005f, 1f);
        disc.Color = new Color(1f, 1f, 1f, 0.18f);
        disc.Unlit = true;

        var motor = root.AddComponent<KinematicCharacterMotor>();
        motor.SetCapsuleDimensions(CapsuleRadius, CapsuleHeight);
        motor.SolidLayers = GameLayers.SceneryMask;

        var controller = root.AddComponent<CharacterMotorController>();
        controller.movementSharpness = 12f;
        controller.stoppingSharpness = 18f;
        controller.orientationSharpness = 10f;
        controller.gravity = new Vector3(0f, -30f, 0f);

        var jumping = root.AddComponent<LerpJumping>();
        jumping.transformToMove = modelRoot.Transform;
        jumping.jumpProperties = DefaultJumpProperties();

        var character = root.AddComponent<Character>();
        character.modelRoot = modelRoot.Transform;
        character.reachVisual = reach.Transform;
        character.motorController = controller;
        character.lerpJumping = jumping;
    }

    private static ObjectTemplate Model(string identifier, Color bodyColor, float height, Action<GameObject, Color> addAccessory) =>
        new(CharacterModelPrefix + identifier, root => BuildModel(root, bodyColor, height, addAccessory));

    private static void BuildModel(GameObject root, Color bodyColor, float height, Action<GameObject, Color> addAccessory)
    {
        root.Layer = GameLayers.Player;
        root.Transform.LocalScale = new Vector3(height / ModelHeight);

        var body = Child(root, "Body");
        body.Transform.LocalPosition = new Vector3(0f, 1.1f, 0f);
        var torso = AddShape(body, Shape.Capsule, new Vector3(0.62f, 0.42f, 0.48f), Vector3.Zero, bodyColor);

        var head = Child(root, "Head");
        head.Transform.LocalPosition = new Vector3(0f, HeadHeight, 0f);
        AddShape(head, Shape.Sphere, new Vector3(HeadDiameter), Vector3.Zero, Skin);
        Eye(head, "EyeLeft", -0.08f);
        Eye(head, "EyeRight", 0.08f);

        var armLeft = Arm(root, "ArmLeft", "HandLeft", -0.38f, bodyColor);
        var armRight = Arm(root, "ArmRight", "HandRight", 0.38f, bodyColor);

        var legs = Child(root, "Legs");
        legs.Transform.LocalPosition = new Vector3(0f, HipHeight, 0f);
        var legLeft = Leg(legs, "LegLeft", -0.13f);
        var legRight = Leg(legs, "LegRight", 0.13f);

        var accessory = Child(head, "Accessory");
        addAccessory(accessory, bodyColor);

        // The body renderer's two materials: the shirt, shared by torso and sleeves, and the shorts.
        var materials = body.AddComponent<ModelMaterials>();
        materials.AddMaterial("Shirt", bodyColor, torso, armLeft, armRight);
        materials.AddMaterial("Shorts", Shorts, legLeft, legRight);

        var servePoint = Child(root, BallServePointName);
        // In the right hand, beside the body, so the ball held before the serve is seen from behind.
        servePoint.Transform.LocalPosition = new Vector3(0.55f, 1.05f, 0.45f);

        var animator = root.AddComponent<Animator>();
        animator.Controller = CharacterAnimationController.Shared;

        var characterAnimator = root.AddComponent<CharacterAnimator>();
        characterAnimator.animator = animator;

        root.AddComponent<AnimationEventHandler>();

        var model = root.AddComponent<CharacterModel>();
        model.ballServeTransform = servePoint.Transform;
        model.characterAnimator = characterAnimator;
        model.mainRenderer = torso;
        model.colorMaterialIndex = BodyMaterialIndex;
    }

    private static void Eye(GameObject head, string name, float x)
    {
        var eye = Child(head, name);
        eye.Transform.LocalPosition = new Vector3(x, 0.04f, HeadDiameter * 0.44f);
        AddShape(eye, Shape.Sphere, new Vector3(0.07f), Vector3.Zero, EyeColor);
    }

    /// <summary>An arm hanging from its shoulder pivot, the hand at its end.</summary>
    private static ShapeRenderer Arm(GameObject root, string name, string handName, float x, Color sleeve)
    {
        var arm = Child(root, name);
        arm.Transform.LocalPosition = new Vector3(x, ShoulderHeight, 0f);
        var renderer = AddShape(arm, Shape.Capsule, new Vector3(0.15f, 0.3f, 0.15f), new Vector3(0f, -0.3f, 0f), sleeve);
        var hand = Child(arm, handName);
        hand.Transform.LocalPosition = new Vector3(0f, -0.64f, 0f);
        AddShape(hand, Shape.Sphere, new Vector3(0.17f), Vector3.Zero, Skin);
        return renderer;
    }

    /// <summary>A leg hanging from its hip pivot down to the floor.</summary>
    private static ShapeRenderer Leg(GameObject legs, string name, float x)
    {
        var leg = Child(legs, name);
        leg.Transform.LocalPosition = new Vector3(x, 0f, 0f);
        return AddShape(leg, Shape.Capsule, new Vector3(0.2f, HipHeight * 0.5f, 0.2f), new Vector3(0f, -HipHeight * 0.5f, 0f), Shorts);
    }

    private static void AddCap(GameObject accessory, Color color)
    {
        accessory.Transform.LocalPosition = new Vector3(0f, 0.14f, 0f);
        AddShape(accessory, Shape.Sphere, new Vector3(0.44f, 0.2f, 0.44f), Vector3.Zero, Darker(color));
        AddShape(accessory, Shape.Box, new Vector3(0.3f, 0.03f, 0.2f), new Vector3(0f, -0.03f, 0.26f), Darker(color));
    }

    private static void AddHeadband(GameObject accessory, Color color)
    {
        accessory.Transform.LocalPosition = new Vector3(0f, 0.09f, 0f);
        AddShape(accessory, Shape.Cylinder, new Vector3(0.43f, 0.03f, 0.43f), Vector3.Zero, Color.White);
        AddShape(accessory, Shape.Box, new Vector3(0.05f, 0.12f, 0.02f), new Vector3(0.06f, -0.08f, -0.21f), Color.White);
    }

    private static void AddCrest(GameObject accessory, Color color)
    {
        accessory.Transform.LocalPosition = new Vector3(0f, 0.2f, 0f);
        for (var i = 0; i < 3; i++)
        {
            // Three spikes front to back, the front one tallest.
            var z = 0.1f - (i * 0.11f);
            var spike = 0.3f - (i * 0.06f);
            AddShape(accessory, Shape.Cone, new Vector3(0.1f, spike, 0.13f), new Vector3(0f, (spike * 0.5f) - 0.06f, z), Brighter(color));
        }
    }

    private static void AddVisor(GameObject accessory, Color color)
    {
        accessory.Transform.LocalPosition = new Vector3(0f, 0.04f, HeadDiameter * 0.47f);
        AddShape(accessory, Shape.Box, new Vector3(0.32f, 0.08f, 0.04f), Vector3.Zero, new Color(0.1f, 0.1f, 0.1f));
    }

    private static void AddEars(GameObject accessory, Color color)
    {
        accessory.Transform.LocalPosition = new Vector3(0f, 0.18f, 0f);
        AddShape(accessory, Shape.Cone, new Vector3(0.12f, 0.16f, 0.06f), new Vector3(-0.13f, 0.02f, 0f), Darker(color));
        AddShape(accessory, Shape.Cone, new Vector3(0.12f, 0.16f, 0.06f), new Vector3(0.13f, 0.02f, 0f), Darker(color));
    }

    private static void AddCrown(GameObject accessory, Color color)
    {
        accessory.Transform.LocalPosition = new Vector3(0f, 0.2f, 0f);
        var gold = new Color(0.98f, 0.80f, 0.22f);
        AddShape(accessory, Shape.Cylinder, new Vector3(0.26f, 0.04f, 0.26f), Vector3.Zero, gold);
        for (var i = 0; i < 5; i++)
        {
            var angle = i * (MathF.PI * 2f / 5f);
            var offset = new Vector3(MathF.Sin(angle) * 0.11f, 0.09f, MathF.Cos(angle) * 0.11f);
            AddShape(accessory, Shape.Cone, new Vector3(0.06f, 0.1f, 0.06f), offset, gold);
        }
    }

    private static Color Darker(Color c) => new(c.r * 0.6f, c.g * 0.6f, c.b * 0.6f, c.a);

    private static Color Brighter(Color c) => new(1f - ((1f - c.r) * 0.5f), 1f - ((1f - c.g) * 0.5f), 1f - ((1f - c.b) * 0.5f), c.a);

    private static ShapeRenderer AddShape(GameObject owner, Shape shape, Vector3 size, Vector3 offset, Color color)
    {
        var renderer = owner.AddComponent<ShapeRenderer>();
        renderer.Shape = shape;
        renderer.Size = size;
        renderer.LocalOffset = offset;
        renderer.Color = color;
        return renderer;
    }

    private static GameObject Child(GameObject parent, string name)
    {
        var child = new GameObject(name) { Layer = parent.Layer };
        child.Transform.SetParent(parent.Transform, keepWorld: false);
        return child;
    }
}
