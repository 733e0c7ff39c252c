/*
 * Builds the tutorial's objects in code: each template pairs a name with a build method that
 * receives a root and adds components and children to it. Register publishes the templates under
 * their resource paths, and the controller is also handed the goal area's template directly. Child
 * and Disc are the building blocks that the goal area and the movement target share. The goal area
 * is animated by clips that are plain functions of time, chosen by one integer parameter. The
 * movement target is wired to its own burst effect, whose end sends it back to the pool.
 */
using OstrelVolley.Engine.Animation;
using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Mathematics;
using OstrelVolley.Engine.Physics;
using OstrelVolley.Engine.Rendering;
using OstrelVolley.Engine.Resources;
using OstrelVolley.Game.Framework;

namespace OstrelVolley.Game.Tutorial;

/// <summary>
/// The tutorial's object templates: its match controller, the dummy opponent, the glowing goal
/// area and the pooled movement target. They are laid out for the game's court: halves 9 by 9
/// on each side of the net at z = 0, side 1 at negative z. The hand and the end panel live on
/// the HUD (the interface's TutorialHudTemplate).
/// </summary>
public static class TutorialTemplates
{
    public const string TutorialMatchControllerName = "TutorialMatchController";
    public const string DummyPlayerName = "DummyPlayer";
    public const string GoalAreaName = "TutorialGoalArea";
    /// <summary>
    /// Taken from the movement state, so the template and the pool it fills cannot drift apart in
    /// name.
    /// </summary>
    public const string MovementTargetName = TutorialMatch_MovementState.MovementTargetPool;

    /// <summary>Diameter of the goal area, inside the 9-wide half with room to spare.</summary>
    public const float GoalAreaDiameter = 4f;

    /// <summary>The trigger footprint of a movement target; the character stops on its centre.</summary>
    public const float TargetSize = 1.6f;

    /// <summary>
    /// Also the period of the glow's sine, so the loop closes without a jump whatever the length.
    /// </summary>
    public const float GoalGlowLoopLength = 1.2f;
    public const float GoalResultClipLength = 0.8f;

    /// <summary>
    /// Each name is used twice, for the state and for the transition that leads to it, and both
    /// must agree.
    /// </summary>
    public const string GoalGlowState = "Glow";
    public const string GoalHitState = "Hit";
    public const string GoalMissedState = "Missed";

    /// <summary>Where the walks go, one after another: forward left, forward right, then back to the baseline.</summary>
    public static readonly Vector3[] MovementTargets =
    {
        new(-2.5f, 0f, -2.5f),
        new(2.5f, 0f, -2.5f),
        new(0f, 0f, -7f),
    };

    /// <summary>The dummy's serve lands a little behind the middle of the human's half.</summary>
    public static readonly Vector3 DummyServeTarget = new(0f, 0f, 5f);

    /// <summary>
    /// Segment angle and length both follow from this count: 32 segments stand 11.25 degrees apart.
    /// </summary>
    private const int RingSegments = 32;

    private static readonly Color GoalColor = new(1f, 0.82f, 0.2f);
    private static readonly Color GoalHitColor = new(0.3f, 0.95f, 0.42f);
    private static readonly Color GoalMissedColor = new(0.95f, 0.3f, 0.25f);
    private static readonly Color TargetColor = new(0.25f, 0.9f, 1f);

    public static ObjectTemplate TutorialMatchController { get; } = new(TutorialMatchControllerName, BuildController);

    public static ObjectTemplate DummyPlayer { get; } = new(DummyPlayerName, BuildDummy);

    public static ObjectTemplate GoalArea { get; } = new(GoalAreaName, BuildGoalArea);

    public static ObjectTemplate MovementTarget { get; } = new(MovementTargetName, BuildMovementTarget);

    /// <summary>Registers every tutorial template under "Templates/&lt;Name&gt;".</summary>
    public static void Register()
    {
        // A new template must be added to this list too, or it has no resource path.
        foreach (var template in (ReadOnlySpan<ObjectTemplate>)[TutorialMatchController, DummyPlayer, GoalArea, MovementTarget])
        {
            PackagedResources.Register(TemplateNameJsonConverter.TemplateFolder + template.Name, template);
        }
    }

    private static void BuildController(GameObject root)
    {
        var controller = root.AddComponent<TutorialMatchController>();
        controller.goalAreaPrefab = GoalArea;
        // Copied into a new list, so a controller that changes its targets leaves the shared array
        // as it is.
        controller.movementTargets = new List<Vector3>(MovementTargets);
    }

    private static void BuildDummy(GameObject root)
    {
        var dummy = root.AddComponent<DummyPlayer>();
        dummy.courtBallTargetPosition = DummyServeTarget;
    }

    private static void BuildGoalArea(GameObject root)
    {
        var area = root.AddComponent<TutorialGoalArea>();

        var visual = Child(root, "Visual");
        var rings = Child(visual, "Rings");
        // The two discs overlap, so the inner one is drawn 0.005 higher to keep their surfaces
        // from coinciding.
        var fill = Disc(rings, "Fill", GoalAreaDiameter, GoalColor.WithAlpha(0.3f), 0.02f);
        var inner = Disc(rings, "Inner", GoalAreaDiameter * 0.45f, GoalColor.WithAlpha(0.35f), 0.025f);
        var segments = new ShapeRenderer[RingSegments];
        var radius = GoalAreaDiameter / 2f;
        // The circumference shared among the segments, plus 5% so that neighbouring straight boxes
        // overlap instead of leaving gaps: 12.57 / 32 * 1.05 is about 0.41.
        var segmentLength = 2f * MathF.PI * radius / RingSegments * 1.05f;
        for (var i = 0; i < RingSegments; i++)
        {
            var angle = 360f * i / RingSegments;
            var segment = Child(rings, "Segment" + i);
            segment.Transform.LocalRotation = Rotation.Euler(0f, angle, 0f);
            var box = segment.AddComponent<ShapeRenderer>();
            box.Shape = Shape.Box;
            box.Unlit = true;
            box.Size = new Vector3(segmentLength, 0.03f, 0.14f);
            // The box is pushed out along the segment's own z axis, so turning the segment swings
            // it onto the circle; segment 8, at 90 degrees, lies on the x axis.
            box.LocalOffset = new Vector3(0f, 0.03f, radius);
            box.Color = GoalColor;
            segments[i] = box;
        }

        // Sets every animated value at once, so a clip leaves nothing behind from the one before
        // it. It captures the parts of this one goal area. The scale leaves y at 1, which keeps
        // the heights above the floor.
        void Pose(Color color, float fillAlpha, float scale)
        {
            fill.Color = color.WithAlpha(fillAlpha);
            inner.Color = color.WithAlpha(fillAlpha * 1.2f);
            for (var i = 0; i < segments.Length; i++)
            {
                segments[i].Color = color;
            }

            rings.Transform.LocalScale = new Vector3(scale, 1f, scale);
        }

        var animator = visual.AddComponent<Animator>();
        var controller = new AnimatorController(GoalAreaName);
        // The default is the glowing value, so an area glows until its state is changed.
        controller.AddParameter(TutorialGoalArea.StateParameter, AnimatorParameterType.Int, TutorialGoalArea.GlowingState);
        var layer = controller.AddLayer("Base");
        layer.AddState(new AnimatorState(GoalGlowState, new AnimationClip(GoalGlowState, GoalGlowLoopLength, loop: true).WithSampler(t =>
        {
            // Runs between 0 and 1, starting at 0.5. At t = 0.3 it peaks, giving alpha 0.35 and
            // scale 1.04; at t = 0.9 it is 0, giving 0.2 and 1.
            var wave = 0.5f + 0.5f * MathF.Sin(t / GoalGlowLoopLength * 2f * MathF.PI);
            Pose(GoalColor, 0.2f + 0.15f * wave, 1f + 0.04f * wave);
        })));
        layer.AddState(new AnimatorState(GoalHitState, new AnimationClip(GoalHitState, GoalResultClipLength).WithSampler(t =>
        {
            // A bright flash that swells, then settles a little larger.
            var k = Mathf.Clamp01(t / GoalResultClipLength);
            // Half a sine that is over before the clip is: it peaks at k = 0.3125 (0.25 s, scale
            // about 1.15) and is back to 0 from k = 0.625, leaving the slow growth to 1.1. The
            // colour has fully changed by k = 0.25.
            var swell = MathF.Sin(MathF.PI * Mathf.Clamp01(k * 1.6f));
            Pose(Color.Lerp(GoalColor, GoalHitColor, Mathf.Clamp01(k * 4f)), 0.35f + 0.3f * swell, 1f + 0.1f * k + 0.12f * swell);
        })));
        layer.AddState(new AnimatorState(GoalMissedState, new AnimationClip(GoalMissedState, GoalResultClipLength).WithSampler(t =>
        {
            var k = Mathf.Clamp01(t / GoalResultClipLength);
            // Turns red within the first quarter, while the area fades from alpha 0.3 to 0.12 and
            // shrinks to 0.9 of its size.
            Pose(Color.Lerp(GoalColor, GoalMissedColor, Mathf.Clamp01(k * 4f)), 0.3f * (1f - 0.6f * k), 1f - 0.1f * k);
        })));
        AddStateTransition(layer, GoalGlowState, TutorialGoalArea.GlowingState);
        AddStateTransition(layer, GoalHitState, TutorialGoalArea.HitState);
        AddStateTransition(layer, GoalMissedState, TutorialGoalArea.MissedState);
        animator.Controller = controller;

        area.animator = animator;
    }

    private static void BuildMovementTarget(GameObject root)
    {
        // The target looks for this component when its disappear effect ends; without it the
        // target is only deactivated, not reused.
        root.AddComponent<PooledObject>();
        var target = root.AddComponent<TutorialMovementTarget>();
        target.layerToDetect = GameLayers.PlayerMask;

        var trigger = root.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        // Centred at half its height, so the trigger reaches from the floor up to 2.
        trigger.Center = new Vector3(0f, 1f, 0f);
        trigger.Size = new Vector3(TargetSize, 2f, TargetSize);
        target.triggerCollider = trigger;

        Disc(root, "Marker", TargetSize, TargetColor.WithAlpha(0.55f), 0.02f);
        var beam = Child(root, "Beam").AddComponent<ShapeRenderer>();
        beam.Shape = Shape.Cylinder;
        beam.Unlit = true;
        // A cylinder of size 1 is 2 tall: a translucent column 1.5 high.
        beam.Size = new Vector3(TargetSize * 0.8f, 0.75f, TargetSize * 0.8f);
        // Half the column's height, which puts its foot on the floor.
        beam.LocalOffset = new Vector3(0f, 0.75f, 0f);
        beam.Color = TargetColor.WithAlpha(0.14f);

        var idle = Child(root, "Particles").AddComponent<ParticleEffect>();
        idle.MaxParticles = 32;
        idle.Looping = true;
        idle.Duration = 1f;
        // 14 a second living 1.2 seconds makes about 17 particles at a time, well below the
        // maximum of 32.
        idle.EmissionRate = 14f;
        idle.Lifetime = 1.2f;
        idle.MinSpeed = 0.8f;
        idle.MaxSpeed = 1.6f;
        idle.SpreadAngle = 8f;
        // Equals the beam's radius, 0.64, so the particles start within the column.
        idle.EmitterRadius = TargetSize * 0.4f;
        idle.StartSize = 0.12f;
        idle.EndSize = 0.02f;
        idle.StartColor = TargetColor;
        idle.EndColor = TargetColor.WithAlpha(0f);
        target.particles = idle;

        var disappear = Child(root, "DisappearParticles");
        disappear.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        var burst = disappear.AddComponent<ParticleEffect>();
        burst.MaxParticles = 40;
        // It must not loop: the target leaves the court only when this effect stops.
        burst.Looping = false;
        burst.Duration = 0.1f;
        // All particles come in this one burst, as the emission rate is 0; the maximum has to stay
        // at or above it.
        burst.BurstCount = 32;
        burst.EmissionRate = 0f;
        burst.Lifetime = 0.6f;
        burst.MinSpeed = 2f;
        burst.MaxSpeed = 4.5f;
        burst.Gravity = 4f;
        burst.SpreadAngle = 180f;
        burst.EmitterRadius = 0.3f;
        burst.StartSize = 0.16f;
        burst.EndSize = 0.02f;
        burst.StartColor = Color.White;
        burst.EndColor = TargetColor.WithAlpha(0f);
        disappear.AddComponent<ParticleEffectHook>().effect = burst;
        // Closes the cycle: the burst stops, the target goes back to its pool, and enabling it
        // again hides this object and restarts the idle effect.
        disappear.AddComponent<ParticleSystemCallback>().OnParticlesStopped = target.DisappearParticlesDone;
        // Stays off until the player reaches the target, which switches it on.
        disappear.SetActive(false);
        target.disappearParticles = disappear;
    }

    /// <summary>
    /// No source state is named and the parameter's value is the only condition, so the three state
    /// values must differ from one another.
    /// </summary>
    private static void AddStateTransition(AnimatorLayer layer, string stateName, int stateValue) =>
        layer.AddTransition(new AnimatorTransition(null, stateName, new AnimatorCondition(TutorialGoalArea.StateParameter, AnimatorConditionMode.Equals, stateValue)));

    /// <summary>A flat unlit disc lying on the floor.</summary>
    private static ShapeRenderer Disc(GameObject parent, string name, float diameter, Color color, float height)
    {
        var disc = Child(parent, name).AddComponent<ShapeRenderer>();
        disc.Shape = Shape.Cylinder;
        disc.Unlit = true;
        // Cylinders are twice their y size in height, so the disc is 0.01 thick.
        disc.Size = new Vector3(diameter, 0.005f, diameter);
        disc.LocalOffset = new Vector3(0f, height, 0f);
        disc.Color = color;
        return disc;
    }

    private static GameObject Child(GameObject parent, string name)
    {
        // The layer is copied once, here; changing the parent's layer later does not reach the
        // child.
        var child = new GameObject(name) { Layer = parent.Layer };
        // Without keeping the world position, the child's local placement counts from its parent.
        child.Transform.SetParent(parent.Transform, keepWorld: false);
        return child;
    }
}
