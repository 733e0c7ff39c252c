namespace OstrelVolley.Desktop.Posing;

/// <summary>
/// The pose maths of a character model, from what its animator says: the angles of the
/// shoulders, hips, neck and spine (radians) and small lifts (model units), for running and
/// dashing (stride, arm pump and lean grow with speed up to the dash's 2), jumping and falling,
/// the swings at a ball on the left, right or above, the win and lose poses at the end of a
/// round and the wave of the result screen. The lift raises the whole model (never below the floor). The model's frame: +z forward, +x right, y up;
/// a positive pitch swings a hanging limb backwards, a positive roll swings the right arm out.
/// </summary>
public static class CharacterPose
{
    public const float RunSpeed = 1f;
    public const float DashSpeed = 2f;

    /// <summary>How quickly a pose follows its target (per second): states switch at once, limbs do not.</summary>
    public const float Follow = 22f;

    private const float Deg = MathF.PI / 180f;

    /// <summary>Strides per second at a speed (0 standing, 1 running, 2 dashing).</summary>
    public static float StrideFrequency(float speed) => 1.2f + 1.1f * Math.Clamp(speed, 0f, DashSpeed);

    public static PoseAngles Evaluate(in PoseInput input) => input.State switch
    {
        PoseState.Jump => Jump(input),
        PoseState.Fall => Fall(input),
        PoseState.Hit => Hit(input),
        PoseState.EndWin => Win(input),
        PoseState.EndLose => Lose(input),
        PoseState.Result => Result(input),
        _ => Locomotion(input),
    };

    /// <summary>Moves a pose towards its target over a frame, the same at any frame rate.</summary>
    public static PoseAngles Smooth(in PoseAngles current, in PoseAngles target, float seconds)
    {
        if (!float.IsFinite(seconds) || seconds <= 0f)
        {
            return current;
        }

        var k = 1f - MathF.Exp(-Follow * seconds);
        return PoseAngles.Lerp(current, target, k);
    }

    /// <summary>0 → 1 → 0 over a swing, peaking where the hand meets the ball.</summary>
    public static float SwingCurve(float t, float peak)
    {
        t = Math.Clamp(t, 0f, 1f);
        peak = Math.Clamp(peak, 0.05f, 0.95f);
        return t < peak ? SmoothStep(t / peak) : 1f - SmoothStep((t - peak) / (1f - peak));
    }

    private static float SmoothStep(float x)
    {
        x = Math.Clamp(x, 0f, 1f);
        return x * x * (3f - 2f * x);
    }

    private static PoseAngles Locomotion(in PoseInput input)
    {
        var velocity = input.LocalVelocity;
        var speed = Math.Min(velocity.Length(), DashSpeed);
        var run = Math.Min(speed, RunSpeed);
        var dash = Math.Max(0f, speed - RunSpeed);
        var phase = MathF.Sin(input.StridePhase * MathF.PI * 2f);

        // Legs swing against each other, arms against the legs; a dash reaches further.
        var legSwing = (34f * run + 14f * dash) * Deg;
        var armSwing = (38f * run + 22f * dash) * Deg;
        var pose = new PoseAngles
        {
            LegLeftPitch = -legSwing * phase,
            LegRightPitch = legSwing * phase,
            ArmLeftPitch = armSwing * phase,
            ArmRightPitch = -armSwing * phase,
            ArmLeftRoll = -(4f + 4f * run) * Deg,
            ArmRightRoll = (4f + 4f * run) * Deg,

            // Lean into the run, forward or sideways; two bounces per stride.
            LeanPitch = Math.Clamp(velocity.Y, -DashSpeed, DashSpeed) * 7f * Deg,
            LeanRoll = -Math.Clamp(velocity.X, -DashSpeed, DashSpeed) * 5f * Deg,
            Lift = 0.035f * Math.Min(speed, 1.5f) * MathF.Abs(MathF.Sin(input.StridePhase * MathF.PI * 2f)),
        };

        if (speed < 0.05f)
        {
            // Standing: breathing.
            var breath = MathF.Sin(input.Seconds * 2.2f);
            pose.ArmLeftRoll = -(3f + breath) * Deg;
            pose.ArmRightRoll = (3f + breath) * Deg;
            pose.HeadPitch = breath * 1.2f * Deg;
        }

        return pose;
    }

    private static PoseAngles Jump(in PoseInput input)
    {
        var k = SmoothStep(input.StateTime);
        return new PoseAngles
        {
            ArmLeftPitch = -150f * k * Deg,
            ArmRightPitch = -150f * k * Deg,
            ArmLeftRoll = -12f * Deg,
            ArmRightRoll = 12f * Deg,
            LegLeftPitch = -28f * k * Deg,
            LegRightPitch = 12f * k * Deg,
            LeanPitch = -6f * k * Deg,
            HeadPitch = -10f * k * Deg,
        };
    }

    private static PoseAngles Fall(in PoseInput input)
    {
        var k = SmoothStep(input.StateTime);
        return new PoseAngles
        {
            ArmLeftPitch = -40f * Deg,
            ArmRightPitch = -40f * Deg,
            ArmLeftRoll = -(30f + 25f * k) * Deg,
            ArmRightRoll = (30f + 25f * k) * Deg,
            LegLeftRoll = -8f * k * Deg,
            LegRightRoll = 8f * k * Deg,
            LegLeftPitch = -10f * Deg,
            LeanPitch = 4f * k * Deg,
        };
    }

    private static PoseAngles Hit(in PoseInput input)
    {
        var swing = SwingCurve(input.StateTime, input.HitPeak);
        var variant = input.HitVariant != 0;
        var pose = new PoseAngles { LeanPitch = 6f * swing * Deg };
        switch (input.HitSide)
        {
            case HitSide.Left:
            case HitSide.Right:
                // Reach to the ball's side: the near arm sweeps out and up, the body leans over.
                var side = input.HitSide == HitSide.Right ? 1f : -1f;
                var reach = (variant ? 125f : 95f) * swing * Deg;
                var near = variant ? -25f * swing * Deg : -60f * swing * Deg;
                var far = (variant ? 10f : 40f) * swing * Deg;
                if (side > 0f)
                {
                    pose.ArmRightRoll = reach;
                    pose.ArmRightPitch = near;
                    pose.ArmLeftRoll = far;
                    pose.ArmLeftPitch = -45f * swing * Deg;
                }
                else
                {
                    pose.ArmLeftRoll = -reach;
                    pose.ArmLeftPitch = near;
                    pose.ArmRightRoll = -far;
                    pose.ArmRightPitch = -45f * swing * Deg;
                }

                pose.LeanRoll = -side * 14f * swing * Deg;
                pose.LegLeftRoll = -6f * swing * Deg;
                pose.LegRightRoll = 6f * swing * Deg;
                break;
            default:
                if (variant)
                {
                    // One-handed smash: the hitting arm comes over the top, the other points.
                    pose.ArmRightPitch = -175f * swing * Deg;
                    pose.ArmRightRoll = 10f * swing * Deg;
                    pose.ArmLeftPitch = -95f * swing * Deg;
                    pose.LeanPitch = 12f * swing * Deg;
                }
                else
                {
                    // Both hands up to the ball, a volley over the head.
                    pose.ArmLeftPitch = -165f * swing * Deg;
                    pose.ArmRightPitch = -165f * swing * Deg;
                    pose.ArmLeftRoll = -8f * swing * Deg;
                    pose.ArmRightRoll = 8f * swing * Deg;
                    pose.LeanPitch = -8f * swing * Deg;
                }

                pose.HeadPitch = -18f * swing * Deg;
                break;
        }

        return pose;
    }

    private static PoseAngles Win(in PoseInput input)
    {
        var energy = input.GameOver ? 1f : 0.6f;
        var pump = MathF.Sin(input.Seconds * (input.GameOver ? 9f : 6f));
        var pose = new PoseAngles
        {
            HeadPitch = -14f * Deg,
            LeanPitch = -5f * Deg,
            Lift = input.GameOver ? 0.08f * MathF.Max(0f, pump) : 0f,
        };

        if (input.EndVariant == 0)
        {
            // Both arms up in a V, pumping.
            pose.ArmLeftRoll = -(140f + 15f * pump * energy) * Deg;
            pose.ArmRightRoll = (140f + 15f * pump * energy) * Deg;
            pose.ArmLeftPitch = -10f * Deg;
            pose.ArmRightPitch = -10f * Deg;
        }
        else
        {
            // A fist pumped high, the other arm bent low.
            pose.ArmRightPitch = -(150f + 20f * pump * energy) * Deg;
            pose.ArmRightRoll = 20f * Deg;
            pose.ArmLeftPitch = -35f * Deg;
            pose.ArmLeftRoll = -25f * Deg;
            pose.LeanRoll = 4f * Deg;
        }

        return pose;
    }

    private static PoseAngles Lose(in PoseInput input)
    {
        var depth = input.GameOver ? 1f : 0.7f;
        var sway = MathF.Sin(input.Seconds * 1.3f);
        if (input.EndVariant == 0)
        {
            // Slumped: bent over, head down, arms hanging in front.
            return new PoseAngles
            {
                LeanPitch = 26f * depth * Deg,
                HeadPitch = 24f * depth * Deg,
                ArmLeftPitch = -22f * depth * Deg,
                ArmRightPitch = -22f * depth * Deg,
                ArmLeftRoll = 4f * Deg,
                ArmRightRoll = -4f * Deg,
                LeanRoll = sway * 2f * Deg,
            };
        }

        // Hands to the head, looking up in disbelief.
        return new PoseAngles
        {
            LeanPitch = -8f * depth * Deg,
            HeadPitch = -20f * depth * Deg,
            ArmLeftPitch = -150f * Deg,
            ArmRightPitch = -150f * Deg,

            // Raised arms roll the other way round: towards the head.
            ArmLeftRoll = -30f * Deg,
            ArmRightRoll = 30f * Deg,
            LeanRoll = sway * 3f * Deg,
        };
    }

    private static PoseAngles Result(in PoseInput input)
    {
        var wave = MathF.Sin(input.Seconds * 7f);
        return new PoseAngles
        {
            ArmRightRoll = (150f + 18f * wave) * Deg,
            ArmRightPitch = -15f * Deg,
            ArmLeftRoll = -8f * Deg,
            HeadPitch = -6f * Deg,
            LeanRoll = 3f * Deg,
        };
    }
}
