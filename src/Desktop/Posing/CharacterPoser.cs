using OstrelVolley.Engine.Animation;
using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Rendering;
using OstrelVolley.Game.Players;

namespace OstrelVolley.Desktop.Posing;

/// <summary>
/// Poses every character model on screen just before the scene is drawn and puts it back
/// right after, so the game's own transforms never change: the model is found by its "Body"
/// part under an object with an animator, its named parts ("Body", "Head", "ArmLeft",
/// "ArmRight", "Legs", "LegLeft", "LegRight", pivoting at shoulders and hips) are turned by the
/// <see cref="CharacterPose"/> of the animator's state and parameters, eased from frame to frame.
/// Nothing allocates once every model on screen has been seen.
/// </summary>
public sealed class CharacterPoser
{
    public const string BodyPart = "Body";

    private const int PruneEveryFrames = 300;

    /// <summary>How far a fully raised arm's pivot moves in towards the body and up (model units).</summary>
    private const float ShoulderIn = 0.16f;

    private const float ShoulderUp = 0.02f;

    private static readonly string[] PartNames = ["Body", "Head", "ArmLeft", "ArmRight", "Legs", "LegLeft", "LegRight"];

    private readonly Dictionary<Animator, Model> models = new(ReferenceEqualityComparer.Instance);
    private readonly List<Model> posed = new();
    // Room ahead, so the first prune that finds a model gone does not grow it then.
    private readonly List<Animator> stale = new(8);
    private int frame;

    /// <summary>Models posed this frame.</summary>
    public int PosedCount => posed.Count;

    /// <summary>Poses the models among the registry's visible shapes; <paramref name="deltaTime"/> is the frame's game time.</summary>
    public void Apply(RenderRegistry registry, float deltaTime, float time)
    {
        frame++;
        posed.Clear();
        var shapes = registry.Shapes;
        for (var i = 0; i < shapes.Count; i++)
        {
            var shape = shapes[i];
            if (!shape.Visible || !string.Equals(shape.GameObject.Name, BodyPart, StringComparison.Ordinal))
            {
                continue;
            }

            var root = shape.Transform.Parent;
            var animator = root?.GameObject.GetComponent<Animator>();
            if (root is null || animator is null || !animator.Enabled)
            {
                continue;
            }

            if (!models.TryGetValue(animator, out var model))
            {
                model = new Model(animator, root);
                models.Add(animator, model);
            }

            if (model.Frame == frame)
            {
                continue;
            }

            model.Frame = frame;
            model.Pose(deltaTime, time);
            posed.Add(model);
        }

        if (frame % PruneEveryFrames == 0)
        {
            Prune();
        }

    }

    /// <summary>Puts every posed part back where the game left it.</summary>
    public void Restore()
    {
        for (var i = posed.Count - 1; i >= 0; i--)
        {
            posed[i].Restore();
        }

        posed.Clear();
    }

    /// <summary>The pose input for an animator's current state and parameters, in the model's frame.</summary>
    public static PoseInput ReadInput(Animator animator, Transform root, float seconds, float stridePhase)
    {
        var info = animator.GetCurrentStateInfo(0);
        var state = StateOf(info.Name);
        var world = new Vector3(animator.GetFloat(CharacterAnimator.strafeParam), 0f, animator.GetFloat(CharacterAnimator.forwardParam));
        var local = root.InverseTransformDirection(world);
        var hitSide = HitSide.Middle;
        if (state == PoseState.Hit)
        {
            // The hit type is the ball's side in the world's x; the model may face either way.
            var worldSide = animator.GetInteger(CharacterAnimator.hitTypeParam) switch
            {
                (int)CharacterAnimator.HitAnimTypes.LEFT => -1f,
                (int)CharacterAnimator.HitAnimTypes.RIGHT => 1f,
                _ => 0f,
            };
            if (worldSide != 0f)
            {
                var right = root.Right;
                hitSide = worldSide * right.X >= 0f ? HitSide.Right : HitSide.Left;
            }
        }

        var loop = info.NormalizedTime % 1f;
        var time = state is PoseState.Jump or PoseState.Fall or PoseState.Hit ? Math.Clamp(info.NormalizedTime, 0f, 1f) : loop;
        return new PoseInput(
            state,
            time,
            seconds,
            new Vector2(local.X, local.Z),
            stridePhase,
            hitSide,
            animator.GetInteger(CharacterAnimator.hitVariantParam),
            CharacterAnimationController.HitContactTime / CharacterAnimationController.HitLength,
            animator.GetInteger(CharacterAnimator.endPoseVariantParam),
            animator.GetBool(CharacterAnimator.gameOverParam));
    }

    private static PoseState StateOf(string? name) => name switch
    {
        CharacterAnimationController.JumpState => PoseState.Jump,
        CharacterAnimationController.FallState => PoseState.Fall,
        CharacterAnimationController.HitState => PoseState.Hit,
        CharacterAnimationController.EndPoseWinState => PoseState.EndWin,
        CharacterAnimationController.EndPoseLoseState => PoseState.EndLose,
        CharacterAnimationController.ResultPoseState => PoseState.Result,
        _ => PoseState.Locomotion,
    };

    private void Prune()
    {
        stale.Clear();
        foreach (var (animator, model) in models)
        {
            if (frame - model.Frame > PruneEveryFrames || !animator.Alive)
            {
                stale.Add(animator);
            }
        }

        foreach (var animator in stale)
        {
            models.Remove(animator);
        }

        stale.Clear();
    }

    private sealed class Model
    {
        private readonly Animator animator;
        private readonly Transform root;
        private readonly Transform?[] parts = new Transform?[PartNames.Length];
        private readonly Vector3[] savedPositions = new Vector3[PartNames.Length];
        private readonly Quaternion[] savedRotations = new Quaternion[PartNames.Length];
        private Vector3 savedRootPosition;
        private PoseAngles pose;
        private float stridePhase;
        private bool restorePending;
        private bool posedBefore;

        public Model(Animator animator, Transform root)
        {
            this.animator = animator;
            this.root = root;
            for (var i = 0; i < PartNames.Length; i++)
            {
                parts[i] = FindPart(root, PartNames[i]);
            }
        }

        public int Frame { get; set; }

        private Transform? Body => parts[0];

        private Transform? Head => parts[1];

        private Transform? ArmLeft => parts[2];

        private Transform? ArmRight => parts[3];

        private Transform? Legs => parts[4];

        private Transform? LegLeft => parts[5];

        private Transform? LegRight => parts[6];

        public void Pose(float deltaTime, float time)
        {
            if (!root.Alive)
            {
                return;
            }

            var dt = float.IsFinite(deltaTime) ? Math.Clamp(deltaTime, 0f, 0.1f) : 0f;
            var speed = new Vector2(animator.GetFloat(CharacterAnimator.strafeParam), animator.GetFloat(CharacterAnimator.forwardParam)).Length();
            stridePhase = (stridePhase + dt * CharacterPose.StrideFrequency(speed) * 0.5f) % 1f;
            var input = ReadInput(animator, root, time, stridePhase);
            var target = CharacterPose.Evaluate(input);
            pose = posedBefore ? CharacterPose.Smooth(pose, target, dt) : target;
            posedBefore = true;

            Save();
            var hip = Legs is { } legs ? legs.LocalPosition : new Vector3(0f, 0.72f, 0f);
            var lean = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, pose.LeanRoll) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, pose.LeanPitch);

            // The whole model rides up with the stride or a jump for joy; the upper body turns about the hips.
            root.LocalPosition += Vector3.Transform(new Vector3(0f, Math.Max(0f, pose.Lift), 0f), root.LocalRotation) * root.LocalScale;
            Lean(Body, hip, lean, Quaternion.Identity);
            Lean(Head, hip, lean, Quaternion.CreateFromAxisAngle(Vector3.UnitX, pose.HeadPitch));
            Shoulder(ArmLeft, pose.ArmLeftRoll);
            Shoulder(ArmRight, pose.ArmRightRoll);
            Lean(ArmLeft, hip, lean, Limb(pose.ArmLeftPitch, pose.ArmLeftRoll));
            Lean(ArmRight, hip, lean, Limb(pose.ArmRightPitch, pose.ArmRightRoll));
            Turn(LegLeft, Limb(pose.LegLeftPitch, pose.LegLeftRoll));
            Turn(LegRight, Limb(pose.LegRightPitch, pose.LegRightRoll));
        }

        public void Restore()
        {
            if (!restorePending)
            {
                return;
            }

            for (var i = 0; i < parts.Length; i++)
            {
                if (parts[i] is { } part && part.Alive)
                {
                    part.LocalPosition = savedPositions[i];
                    part.LocalRotation = savedRotations[i];
                }
            }

            if (root.Alive)
            {
                root.LocalPosition = savedRootPosition;
            }

            restorePending = false;
        }

        private static Transform? FindPart(Transform root, string name)
        {
            var children = root.Children;
            for (var i = 0; i < children.Count; i++)
            {
                if (string.Equals(children[i].GameObject.Name, name, StringComparison.Ordinal))
                {
                    return children[i];
                }
            }

            for (var i = 0; i < children.Count; i++)
            {
                if (FindPart(children[i], name) is { } deeper)
                {
                    return deeper;
                }
            }

            return null;
        }

        /// <summary>A limb's swing: roll out to the side, then pitch forward or back.</summary>
        private static Quaternion Limb(float pitch, float roll) =>
            Quaternion.CreateFromAxisAngle(Vector3.UnitZ, roll) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, pitch);

        private static void Lean(Transform? part, Vector3 pivot, Quaternion lean, Quaternion own)
        {
            if (part is null || !part.Alive)
            {
                return;
            }

            // Only parts hanging straight under the model root lean; a nested part follows its parent.
            var offset = part.LocalPosition - pivot;
            part.LocalPosition = pivot + Vector3.Transform(offset, lean);
            part.LocalRotation = lean * part.LocalRotation * own;
        }

        /// <summary>
        /// The shoulder pivots sit at the torso's side; an arm raised high turns about a point a
        /// little further in and up, as a shoulder joint does, so it does not float off the body.
        /// </summary>
        private static void Shoulder(Transform? arm, float roll)
        {
            if (arm is null || !arm.Alive)
            {
                return;
            }

            var raised = Math.Clamp(MathF.Abs(roll) / (MathF.PI * 0.75f), 0f, 1f);
            var side = MathF.Sign(arm.LocalPosition.X);
            arm.LocalPosition += new Vector3(-side * ShoulderIn * raised, ShoulderUp * raised, 0f);
        }

        private static void Turn(Transform? part, Quaternion own)
        {
            if (part is not null && part.Alive)
            {
                part.LocalRotation *= own;
            }
        }

        private void Save()
        {
            for (var i = 0; i < parts.Length; i++)
            {
                if (parts[i] is { } part && part.Alive)
                {
                    savedPositions[i] = part.LocalPosition;
                    savedRotations[i] = part.LocalRotation;
                }
            }

            savedRootPosition = root.LocalPosition;
            restorePending = true;
        }
    }
}
