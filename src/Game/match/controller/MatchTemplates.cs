using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Curves;
using OstrelVolley.Engine.Mathematics;
using OstrelVolley.Engine.Physics;
using OstrelVolley.Engine.Rendering;
using OstrelVolley.Engine.Resources;
using OstrelVolley.Game.Framework;

namespace OstrelVolley.Game.Match;

/// <summary>
/// The match's object templates: the ball, its two markers, the hit effect and the net. The
/// net stands centred on its origin on the floor and runs along x.
/// </summary>
public static class MatchTemplates
{
    public const string BallName = "Ball";
    public const string BallLandingSpotName = "BallLandingSpot";
    public const string BallHitSpotName = "BallHitSpot";
    public const string HitEffectName = "HitEffect";
    public const string NetName = "Net";

    /// <summary>Pool identifiers of the markers and the effect, the same as their template names.</summary>
    public const string LandingSpotPool = BallLandingSpotName;
    public const string HitSpotPool = BallHitSpotName;
    public const string HitEffectPool = HitEffectName;

    public const float BallRadius = 0.5f;

    /// <summary>Length of the net along x, post to post.</summary>
    public const float NetWidth = 10f;

    /// <summary>Height of the mesh's lower edge; a ball can pass under it.</summary>
    public const float NetBottom = 1f;

    /// <summary>Height of the lower edge of the top tape.</summary>
    public const float NetBodyTop = 2.2f;

    public const float NetTapeHeight = 0.2f;

    public const float NetThickness = 0.1f;

    public const string NetBlockIdentifier = "netBlockCollider";
    public const string NetBounceIdentifier = "netBounceCollider";

    // A flat disc: a cylinder squashed along y.
    private static readonly Vector3 DiscSize = new(1f, 0.005f, 1f);

    public static ObjectTemplate Ball { get; } = new(BallName, BuildBall);

    public static ObjectTemplate BallLandingSpot { get; } = new(BallLandingSpotName, BuildLandingSpot);

    public static ObjectTemplate BallHitSpot { get; } = new(BallHitSpotName, BuildHitSpot);

    public static ObjectTemplate HitEffect { get; } = new(HitEffectName, BuildHitEffect);

    public static ObjectTemplate Net { get; } = new(NetName, BuildNet);

    /// <summary>Registers every match template under "Templates/&lt;Name&gt;".</summary>
    public static void Register()
    {
        foreach (var template in (ReadOnlySpan<ObjectTemplate>)[Ball, BallLandingSpot, BallHitSpot, HitEffect, Net])
        {
            PackagedResources.Register(TemplateNameJsonConverter.TemplateFolder + template.Name, template);
        }
    }

    private static void BuildBall(GameObject root)
    {
        root.Layer = GameLayers.Ball;

        var model = Child(root, "Model", GameLayers.Ball);
        var sphere = model.AddComponent<ShapeRenderer>();
        sphere.Shape = Shape.Sphere;
        sphere.Size = Vector3.One * (2f * BallRadius);
        sphere.Color = new Color(0.97f, 0.95f, 0.88f);
        // Two coloured bands so the spin can be seen.
        AddBand(model, "BandA", Quaternion.Identity, new Color(0.16f, 0.36f, 0.86f));
        AddBand(model, "BandB", Rotation.Euler(0f, 0f, 90f), new Color(0.98f, 0.78f, 0.12f));

        var trail = root.AddComponent<TrailRenderer>();
        trail.Time = 0.25f;
        trail.MinVertexDistance = 0.1f;
        trail.StartWidth = 0.6f;
        trail.EndWidth = 0f;
        trail.StartColor = new Color(1f, 1f, 1f, 0.45f);
        trail.EndColor = new Color(1f, 1f, 1f, 0f);

        var shadowObject = Child(root, "Shadow", GameLayers.Ball);
        var disc = shadowObject.AddComponent<ShapeRenderer>();
        disc.Shape = Shape.Cylinder;
        disc.Size = DiscSize;
        disc.Unlit = true;
        disc.Color = new Color(0f, 0f, 0f, 0.5f);
        // The disc lies in the shadow's local x-y plane, which is turned onto the floor, so the
        // shadow's scale curve drives x and y.
        disc.LocalRotation = Rotation.Euler(90f, 0f, 0f);
        shadowObject.Transform.LocalRotation = Rotation.Euler(90f, 0f, 0f);
        var shadow = shadowObject.AddComponent<Shadow>();
        shadow.shadowOwner = root.Transform;
        shadow.meshRenderer = disc;
        shadow.solidLayers = GameLayers.CourtMask;
        // Heights are of the ball's centre, so a ball lying on the floor is at its radius.
        shadow.distanceAlphaCurve = AnimationCurve.Linear(BallRadius, 0.55f, 8f, 0.12f);
        shadow.distanceScaleCurve = AnimationCurve.Linear(BallRadius, 2f * BallRadius, 8f, 0.35f);

        var ball = root.AddComponent<Ball>();
        ball.ballRadius = BallRadius;
        ball.solidLayers = GameLayers.BallSolidMask;
        ball.trail = trail;
        ball.model = model.Transform;
        ball.landingSpotPoolPrefab = PoolDeclaration(LandingSpotPool);
        ball.hitSpotPoolPrefab = PoolDeclaration(HitSpotPool);
    }

    private static void BuildLandingSpot(GameObject root)
    {
        var disc = root.AddComponent<ShapeRenderer>();
        disc.Shape = Shape.Cylinder;
        disc.Size = DiscSize;
        disc.Unlit = true;
        disc.Color = new Color(1f, 0.86f, 0.1f, 0.7f);
        var pooled = root.AddComponent<PooledObject>();
        root.AddComponent<BallLandingSpot>().pooledObject = pooled;
    }

    private static void BuildHitSpot(GameObject root)
    {
        var disc = root.AddComponent<ShapeRenderer>();
        disc.Shape = Shape.Cylinder;
        disc.Size = DiscSize;
        disc.Unlit = true;
        disc.Color = new Color(1f, 0.2f, 0.62f, 0.8f);
        root.AddComponent<PooledObject>();
    }

    private static void BuildHitEffect(GameObject root)
    {
        var effect = root.AddComponent<ParticleEffect>();
        effect.MaxParticles = 32;
        effect.Duration = 0.1f;
        effect.Looping = false;
        effect.BurstCount = 26;
        effect.EmissionRate = 0f;
        effect.Lifetime = 0.45f;
        effect.MinSpeed = 2.5f;
        effect.MaxSpeed = 6.5f;
        effect.Gravity = 6f;
        effect.SpreadAngle = 180f;
        effect.EmitterRadius = 0.2f;
        effect.StartSize = 0.18f;
        effect.EndSize = 0.03f;
        effect.StartColor = new Color(1f, 0.97f, 0.75f);
        effect.EndColor = new Color(1f, 0.62f, 0.1f, 0f);

        var flashObject = Child(root, "Flash", root.Layer);
        var flash = flashObject.AddComponent<ShapeRenderer>();
        flash.Shape = Shape.Sphere;
        flash.Unlit = true;
        flash.Color = new Color(1f, 0.96f, 0.7f, 0.75f);
        flashObject.AddComponent<ImpactFlash>().flash = flash;

        var hook = root.AddComponent<ParticleEffectHook>();
        hook.effect = effect;
        var pooled = root.AddComponent<PooledParticleObject>();
        pooled.particleSystemsToUse = new List<IParticleEffect> { hook };
        pooled.pooledParticleStyle = PooledParticleStyle.ReturnAutomaticallyIfAllParticlesHaveStopped;
    }

    private static void BuildNet(GameObject root)
    {
        root.Layer = GameLayers.Net;
        var bodyHeight = NetBodyTop - NetBottom;

        var body = Child(root, "NetBody", GameLayers.Net);
        body.Transform.LocalPosition = new Vector3(0f, NetBottom + (bodyHeight / 2f), 0f);
        var bodyBox = body.AddComponent<BoxCollider>();
        bodyBox.Size = new Vector3(NetWidth, bodyHeight, NetThickness);
        var block = body.AddComponent<BallCollidable>();
        block.identifier = NetBlockIdentifier;
        block.myCollider = bodyBox;
        // The mesh gives: a ball driven into it drops off it slowly and short.
        block.bounceProperties = new BounceProperty(1f, 0.6f, 0.4f);
        var mesh = body.AddComponent<ShapeRenderer>();
        mesh.Shape = Shape.Box;
        mesh.Size = bodyBox.Size;
        mesh.Color = new Color(0.1f, 0.1f, 0.12f, 0.35f);

        // The tape is solid: the ball glances off it (back off its side, on over its top), then
        // the match bounces it once more from there, so a net cord loses pace and reach.
        var tape = Child(root, "NetTop", GameLayers.Net);
        tape.Transform.LocalPosition = new Vector3(0f, NetBodyTop + (NetTapeHeight / 2f), 0f);
        var tapeBox = tape.AddComponent<BoxCollider>();
        tapeBox.Size = new Vector3(NetWidth, NetTapeHeight, NetThickness * 1.2f);
        var bounce = tape.AddComponent<BallCollidable>();
        bounce.identifier = NetBounceIdentifier;
        bounce.myCollider = tapeBox;
        bounce.bounceProperties = new BounceProperty(1f, 1f, 1f);
        var band = tape.AddComponent<ShapeRenderer>();
        band.Shape = Shape.Box;
        band.Size = tapeBox.Size;
        band.Color = Color.White;

        var postHeight = NetBodyTop + NetTapeHeight + 0.1f;
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var post = Child(root, side < 0f ? "PostLeft" : "PostRight", GameLayers.Net);
            post.Transform.LocalPosition = new Vector3(side * ((NetWidth / 2f) + 0.1f), postHeight / 2f, 0f);
            var pole = post.AddComponent<ShapeRenderer>();
            pole.Shape = Shape.Cylinder;
            // A cylinder of size 1 is 2 tall.
            pole.Size = new Vector3(0.14f, postHeight / 2f, 0.14f);
            pole.Color = new Color(0.72f, 0.74f, 0.78f);
        }
    }

    private static GameObject Child(GameObject parent, string name, int layer)
    {
        var child = new GameObject(name) { Layer = layer };
        child.Transform.SetParent(parent.Transform, keepWorld: false);
        return child;
    }

    private static void AddBand(GameObject model, string name, Quaternion turn, Color color)
    {
        var band = Child(model, name, model.Layer);
        var ring = band.AddComponent<ShapeRenderer>();
        ring.Shape = Shape.Cylinder;
        // Slightly wider than the ball and thin along y: a stripe round its middle.
        ring.Size = new Vector3(2f * BallRadius * 1.01f, 0.06f, 2f * BallRadius * 1.01f);
        ring.LocalRotation = turn;
        ring.Color = color;
    }

    /// <summary>The registered pool declaration, or one naming the pool when data has not been read.</summary>
    private static PoolPrefab PoolDeclaration(string identifier) =>
        PackagedResources.Load<PoolPrefab>(PoolPrefabLoader.FolderName + "/" + identifier) ?? new PoolPrefab { identifier = identifier };
}
