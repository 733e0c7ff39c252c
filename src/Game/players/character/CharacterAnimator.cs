using OstrelVolley.Engine.Animation;
using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Mathematics;
using OstrelVolley.Engine.Randomness;

namespace OstrelVolley.Game.Players;

/// <summary>
/// Feeds a character model's animator: the movement blend every frame, and the hit, end of
/// round and result poses when the character asks for them.
/// </summary>
public class CharacterAnimator : Component
{
    public const string forwardParam = "forward";
    public const string strafeParam = "strafe";
    public const string jumpParam = "isJumping";
    public const string fallParam = "isFalling";
    public const string hitParam = "hit";
    public const string hitTypeParam = "hitType";
    public const string hitVariantParam = "hitVariant";
    public const string endPoseParam = "endPose";
    public const string winParam = "win";
    public const string gameOverParam = "gameOver";
    public const string endPoseVariantParam = "endPoseVariant";
    public const string resultPoseParam = "resultPose";

    /// <summary>A ball further than this to a side is played with a side swing.</summary>
    private const float SideHitThreshold = 0.5f;

    public enum HitAnimTypes
    {
        ABOVE_MIDDLE = 0,
        LEFT = 1,
        RIGHT = 2,
    }

    public Animator? animator;

    /// <summary>Filled in by the owning character when it creates the model.</summary>
    public CharacterMotorController? motorController;

    /// <summary>Filled in by the owning character when it creates the model.</summary>
    public LerpJumping? jumping;

    /// <summary>Plays the swing; <paramref name="ballDeltaPosition"/> is the ball's position minus the character's.</summary>
    public void Hit(Vector3 ballDeltaPosition)
    {
        if (animator is null)
        {
            return;
        }

        var type = ballDeltaPosition.X < -SideHitThreshold ? HitAnimTypes.LEFT
            : ballDeltaPosition.X > SideHitThreshold ? HitAnimTypes.RIGHT
            : HitAnimTypes.ABOVE_MIDDLE;
        animator.SetTrigger(hitParam);
        animator.SetInteger(hitTypeParam, (int)type);
        animator.SetInteger(hitVariantParam, GameRandom.Range(0, 2));
    }

    public void EndPose(bool win, bool gameOver)
    {
        if (animator is null)
        {
            return;
        }

        animator.SetBool(endPoseParam, true);
        animator.SetBool(winParam, win);
        animator.SetBool(gameOverParam, gameOver);
        animator.SetInteger(endPoseVariantParam, GameRandom.Range(0, 2));
    }

    public void ResultPose() => animator?.SetBool(resultPoseParam, true);

    /// <summary>Leaves the end and result poses, for the next rally.</summary>
    public void ResetAnimations()
    {
        if (animator is null)
        {
            return;
        }

        animator.SetBool(endPoseParam, false);
        animator.SetBool(resultPoseParam, false);
    }

    /// <summary>
    /// The blend values in world x and z, not relative to the facing; a dash always reads as
    /// magnitude 2.
    /// </summary>
    public void UpdateMovementValues()
    {
        if (motorController is null || jumping is null || animator is null)
        {
            return;
        }

        var v = motorController.VelocityNormalized;
        if (motorController.IsDashing)
        {
            var n = VectorMath.SafeNormalize(v);
            animator.SetFloat(forwardParam, n.Z * 2f);
            animator.SetFloat(strafeParam, n.X * 2f);
        }
        else
        {
            animator.SetFloat(forwardParam, v.Z);
            animator.SetFloat(strafeParam, v.X);
        }

        var state = jumping.JumpState;
        animator.SetBool(jumpParam, state == LerpJumping.JumpStates.JUMPING || state == LerpJumping.JumpStates.HANGING);
        animator.SetBool(fallParam, state == LerpJumping.JumpStates.FALLING);
    }

    protected override void Update() => UpdateMovementValues();
}
