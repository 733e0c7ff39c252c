using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Mathematics;
using OstrelVolley.Engine.Physics;

namespace OstrelVolley.Engine.Motor;

/// <summary>
/// Moves an upright capsule over the ground without a physics simulation. Once per fixed
/// step it probes the ground, asks its <see cref="ICharacterController"/> for a rotation and a
/// velocity, moves by that velocity, pushes the capsule out of solid boxes on
/// <see cref="SolidLayers"/> and keeps it on the floor. The object's position is the bottom of
/// the capsule. With <see cref="Interpolate"/> the transform is smoothed between steps in
/// Update, so the simulated pose is <see cref="TransientPosition"/>, one step ahead of what
/// is drawn.
/// </summary>
public sealed class KinematicCharacterMotor : Component
{
    // Far enough to keep a walking character grounded, close enough not to snap down ledges.
    public const float DefaultGroundProbeDistance = 0.1f;

    private const int MaxOverlapPasses = 3;
    private const float SeparationSkin = 1e-4f;

    private float radius = 0.5f;
    private float height = 2f;

    // What the motor last wrote to the transform, to notice when other code moves the object.
    private Vector3 writtenPosition;
    private Quaternion writtenRotation = Quaternion.Identity;

    /// <summary>The controller called every step; found among the object's components when not set.</summary>
    public ICharacterController? CharacterController { get; set; }

    public float Radius => radius;

    public float Height => height;

    /// <summary>The velocity the controller works on; the motor moves by it each step.</summary>
    public Vector3 BaseVelocity { get; set; }

    /// <summary>Height of the floor plane, the stable ground under the whole court.</summary>
    public float FloorHeight { get; set; }

    /// <summary>Layers of ground colliders probed by a ray straight down; none means the floor plane alone.</summary>
    public int GroundLayers { get; set; }

    /// <summary>Layers whose boxes the capsule cannot enter; none means no collisions.</summary>
    public int SolidLayers { get; set; }

    public float GroundProbeDistance { get; set; } = DefaultGroundProbeDistance;

    /// <summary>Steepest ground, in degrees from the character's up, that counts as stable.</summary>
    public float MaxStableSlopeAngle { get; set; } = 60f;

    /// <summary>Smooths the transform between fixed steps.</summary>
    public bool Interpolate { get; set; } = true;

    public Vector3 TransientPosition { get; private set; }

    public Quaternion TransientRotation { get; private set; } = Quaternion.Identity;

    /// <summary>The pose at the start of the last step, the start of the interpolation.</summary>
    public Vector3 InitialTickPosition { get; private set; }

    public Quaternion InitialTickRotation { get; private set; } = Quaternion.Identity;

    public CharacterGroundingReport GroundingStatus { get; private set; }

    public CharacterGroundingReport LastGroundingStatus { get; private set; }

    public Vector3 CharacterUp => Vector3.Transform(Vector3.UnitY, TransientRotation);

    public Vector3 CharacterForward => Vector3.Transform(Vector3.UnitZ, TransientRotation);

    public Vector3 CharacterRight => Vector3.Transform(Vector3.UnitX, TransientRotation);

    /// <summary>Bottom and top centres of the capsule's end spheres at the simulated pose.</summary>
    public (Vector3 Bottom, Vector3 Top) CapsuleSegment
    {
        get
        {
            var up = CharacterUp;
            return (TransientPosition + (up * radius), TransientPosition + (up * Math.Max(radius, height - radius)));
        }
    }

    public void SetCapsuleDimensions(float newRadius, float newHeight)
    {
        radius = Math.Max(0.01f, newRadius);
        height = Math.Max(radius * 2f, newHeight);
    }

    /// <summary>Places the character; bypassing interpolation also moves the drawn transform at once.</summary>
    public void SetPosition(Vector3 position, bool bypassInterpolation = true)
    {
        TransientPosition = position;
        if (bypassInterpolation || !Interpolate)
        {
            InitialTickPosition = position;
            WriteTransform(position, Transform.Rotation);
        }
    }

    public void SetRotation(Quaternion rotation, bool bypassInterpolation = true)
    {
        TransientRotation = Rotation.Normalize(rotation);
        if (bypassInterpolation || !Interpolate)
        {
            InitialTickRotation = TransientRotation;
            WriteTransform(Transform.Position, TransientRotation);
        }
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation, bool bypassInterpolation = true)
    {
        SetPosition(position, bypassInterpolation);
        SetRotation(rotation, bypassInterpolation);
    }

    /// <summary>
    /// The unit direction along a surface that corresponds to <paramref name="direction"/> as
    /// seen from above: turning it onto a slope keeps its heading. Zero for a zero or vertical direction.
    /// </summary>
    public Vector3 GetDirectionTangentToSurface(Vector3 direction, Vector3 surfaceNormal)
    {
        var directionRight = Vector3.Cross(direction, CharacterUp);
        return VectorMath.SafeNormalize(Vector3.Cross(surfaceNormal, directionRight));
    }

    /// <summary>
    /// One simulation step. The world calls it every fixed step; tests and benchmarks may call
    /// it directly.
    /// </summary>
    public void Simulate(float deltaTime)
    {
        var controller = CharacterController;
        if (controller is null || !(deltaTime > 0f))
        {
            return;
        }

        AdoptExternalMove();
        if (Interpolate)
        {
            // Start from the last simulated pose so the smoothing never drifts.
            InitialTickPosition = TransientPosition;
            InitialTickRotation = TransientRotation;
            WriteTransform(TransientPosition, TransientRotation);
        }

        controller.BeforeCharacterUpdate(deltaTime);

        if (SolidLayers != 0)
        {
            var placed = TransientPosition;
            var velocity = BaseVelocity;
            ResolveOverlaps(controller, ref placed, ref velocity, moving: false);
            TransientPosition = placed;
        }

        ProbeGround(controller);
        controller.PostGroundingUpdate(deltaTime);

        var rotation = TransientRotation;
        controller.UpdateRotation(ref rotation, deltaTime);
        TransientRotation = Rotation.Normalize(rotation);

        var newVelocity = BaseVelocity;
        controller.UpdateVelocity(ref newVelocity, deltaTime);

        var position = TransientPosition + (newVelocity * deltaTime);
        if (SolidLayers != 0)
        {
            ResolveOverlaps(controller, ref position, ref newVelocity, moving: true);
        }

        KeepAboveFloor(controller, ref position, ref newVelocity);
        TransientPosition = position;
        BaseVelocity = newVelocity;

        controller.AfterCharacterUpdate(deltaTime);

        if (!Interpolate)
        {
            WriteTransform(TransientPosition, TransientRotation);
        }
    }

    protected internal override void Awake()
    {
        TransientPosition = Transform.Position;
        TransientRotation = Transform.Rotation;
        InitialTickPosition = TransientPosition;
        InitialTickRotation = TransientRotation;
        writtenPosition = TransientPosition;
        writtenRotation = TransientRotation;
        if (CharacterController is null)
        {
            CharacterController = GetComponent<ICharacterController>();
        }

        GroundingStatus = new CharacterGroundingReport { GroundNormal = Vector3.UnitY };
    }

    protected internal override void FixedUpdate() => Simulate(Time.DeltaTime);

    protected internal override void Update()
    {
        if (!Interpolate)
        {
            return;
        }

        AdoptExternalMove();
        var time = World.Current.TimeState;
        var step = time.FixedDeltaTime;
        var alpha = step > 0f ? Mathf.Clamp01((float)(time.GameTime - time.FixedTime) / step) : 1f;
        WriteTransform(
            Vector3.Lerp(InitialTickPosition, TransientPosition, alpha),
            Quaternion.Slerp(InitialTickRotation, TransientRotation, alpha));
    }

    /// <summary>Code that set the transform directly has teleported the character: simulate from there.</summary>
    private void AdoptExternalMove()
    {
        var t = Transform;
        if (t.Position != writtenPosition)
        {
            TransientPosition = t.Position;
            InitialTickPosition = TransientPosition;
            writtenPosition = TransientPosition;
        }

        if (t.Rotation != writtenRotation)
        {
            TransientRotation = Rotation.Normalize(t.Rotation);
            InitialTickRotation = TransientRotation;
            writtenRotation = t.Rotation;
        }
    }

    private void WriteTransform(Vector3 position, Quaternion rotation)
    {
        var t = Transform;
        t.SetPositionAndRotation(position, rotation);

        // Read back: a parent's transform may round the values.
        writtenPosition = t.Position;
        writtenRotation = t.Rotation;
    }

    private void ProbeGround(ICharacterController controller)
    {
        LastGroundingStatus = GroundingStatus;
        var up = CharacterUp;
        var position = TransientPosition;
        var report = new CharacterGroundingReport { GroundNormal = up };

        // Ground is only taken while the character is not already leaving it.
        var leaving = !LastGroundingStatus.IsStableOnGround && Vector3.Dot(BaseVelocity, up) > 0f;
        var found = false;
        Collider? groundCollider = null;
        var normal = up;
        var point = position;

        if (!leaving && GroundLayers != 0)
        {
            var origin = position + (up * radius);
            if (Physics.Physics.Raycast(origin, -up, out var hit, radius + GroundProbeDistance, GroundLayers)
                && (hit.Collider is null || controller.IsColliderValidForCollisions(hit.Collider)))
            {
                found = true;
                groundCollider = hit.Collider;
                normal = hit.Normal;
                point = hit.Point;
            }
        }

        if (!leaving && !found && position.Y <= FloorHeight + GroundProbeDistance)
        {
            found = true;
            normal = Vector3.UnitY;
            point = new Vector3(position.X, FloorHeight, position.Z);
        }

        if (found)
        {
            var stability = new HitStabilityReport { IsStable = VectorMath.Angle(up, normal) <= MaxStableSlopeAngle };
            controller.OnGroundHit(groundCollider, normal, point, ref stability);
            controller.ProcessHitStabilityReport(groundCollider, normal, point, position, TransientRotation, ref stability);

            report.FoundAnyGround = true;
            report.IsStableOnGround = stability.IsStable;
            report.GroundNormal = normal;
            report.GroundPoint = point;
            report.GroundCollider = groundCollider;

            if (stability.IsStable)
            {
                // Stand exactly on the ground: snap along up to the point found.
                TransientPosition = position + (up * Vector3.Dot(point - position, up));
            }
        }

        GroundingStatus = report;
    }

    private void KeepAboveFloor(ICharacterController controller, ref Vector3 position, ref Vector3 velocity)
    {
        if (position.Y >= FloorHeight)
        {
            return;
        }

        position.Y = FloorHeight;
        var stability = new HitStabilityReport { IsStable = true };
        var point = new Vector3(position.X, FloorHeight, position.Z);
        controller.OnMovementHit(null, Vector3.UnitY, point, ref stability);
        controller.ProcessHitStabilityReport(null, Vector3.UnitY, point, position, TransientRotation, ref stability);
        controller.HandleMovementProjection(ref velocity, Vector3.UnitY, stability.IsStable);
    }

    /// <summary>Pushes the capsule out of every solid box it overlaps, a few passes at most.</summary>
    private void ResolveOverlaps(ICharacterController controller, ref Vector3 position, ref Vector3 velocity, bool moving)
    {
        var colliders = PhysicsWorld.Of(World.Current).Colliders;
        var up = CharacterUp;
        for (var pass = 0; pass < MaxOverlapPasses; pass++)
        {
            var pushed = false;
            for (var i = 0; i < colliders.Count; i++)
            {
                var c = colliders[i];
                if (c is not BoxCollider || c.IsTrigger || !Layers.MaskContains(SolidLayers, c.GameObject.Layer) || c.GameObject == GameObject)
                {
                    continue;
                }

                c.GetWorldShape(out var box);
                var bottom = position + (up * radius);
                var top = position + (up * Math.Max(radius, height - radius));
                if (!CapsuleBoxPenetration(bottom, top, radius, box, out var normal, out var depth, out var contact))
                {
                    continue;
                }

                if (!controller.IsColliderValidForCollisions(c))
                {
                    continue;
                }

                position += normal * (depth + SeparationSkin);
                pushed = true;
                if (!moving)
                {
                    controller.OnDiscreteCollisionDetected(c);
                    continue;
                }

                var stability = new HitStabilityReport { IsStable = VectorMath.Angle(up, normal) <= MaxStableSlopeAngle };
                controller.OnMovementHit(c, normal, contact, ref stability);
                controller.ProcessHitStabilityReport(c, normal, contact, position, TransientRotation, ref stability);
                controller.HandleMovementProjection(ref velocity, normal, stability.IsStable);
            }

            if (!pushed)
            {
                return;
            }
        }
    }

    /// <summary>
    /// Whether a capsule (segment a-b swept by r) overlaps an oriented box, with the direction
    /// and depth that separate them and the box point touched.
    /// </summary>
    private static bool CapsuleBoxPenetration(Vector3 a, Vector3 b, float r, in WorldShape box, out Vector3 normal, out float depth, out Vector3 contact)
    {
        // Alternate closest points between segment and box; converges in a few rounds for convex pairs.
        var onSegment = ShapeMath.ClosestPointOnSegment(box.Center, a, b);
        var onBox = ShapeMath.ClosestPointOnBox(box, onSegment);
        for (var i = 0; i < 3; i++)
        {
            onSegment = ShapeMath.ClosestPointOnSegment(onBox, a, b);
            onBox = ShapeMath.ClosestPointOnBox(box, onSegment);
        }

        contact = onBox;
        var offset = onSegment - onBox;
        var distanceSquared = offset.LengthSquared();
        if (distanceSquared >= r * r)
        {
            normal = default;
            depth = 0f;
            return false;
        }

        if (distanceSquared > 1e-12f)
        {
            var distance = MathF.Sqrt(distanceSquared);
            normal = offset / distance;
            depth = r - distance;
            return true;
        }

        // The segment point is inside the box: leave through the nearest face.
        var local = onSegment - box.Center;
        var h = box.HalfExtents;
        var dx = h.X - MathF.Abs(Vector3.Dot(local, box.AxisX));
        var dy = h.Y - MathF.Abs(Vector3.Dot(local, box.AxisY));
        var dz = h.Z - MathF.Abs(Vector3.Dot(local, box.AxisZ));
        if (dx <= dy && dx <= dz)
        {
            normal = box.AxisX * Mathf.Sign(Vector3.Dot(local, box.AxisX));
            depth = dx + r;
        }
        else if (dy <= dz)
        {
            normal = box.AxisY * Mathf.Sign(Vector3.Dot(local, box.AxisY));
            depth = dy + r;
        }
        else
        {
            normal = box.AxisZ * Mathf.Sign(Vector3.Dot(local, box.AxisZ));
            depth = dz + r;
        }

        return true;
    }
}
