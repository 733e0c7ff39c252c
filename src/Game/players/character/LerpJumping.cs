using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Curves;
using OstrelVolley.Engine.Mathematics;
using OstrelVolley.Game.Framework;

namespace OstrelVolley.Game.Players;

/// <summary>
/// The vertical jump of a character's model: raises a transform along designer curves for the
/// time a body thrown up to the jump height would take, optionally hangs at the top, and
/// brings it down again. Independent of the ground movement, which stays on the floor.
/// </summary>
public class LerpJumping : Component
{
    public enum JumpStates
    {
        ONGROUND = 0,
        JUMPING = 1,
        HANGING = 2,
        FALLING = 3,
    }

    /// <summary>The transform whose world height is animated.</summary>
    public Transform? transformToMove;

    /// <summary>The curves used, set on this component by the designer.</summary>
    public JumpProperties? jumpProperties;

    public float jumpHeight;
    public float jumpStartTime;
    public float jumpEndTime;
    public float jumpAscendDuration;
    public float hangDuration;
    public float jumpDescendDuration;

    /// <summary>Time spent in the current phase.</summary>
    public float timer;

    public JumpStates jumpState = JumpStates.ONGROUND;

    public event Action? OnJumping;

    public event Action? OnApex;

    public event Action? OnFalling;

    public event Action? OnLanded;

    public JumpStates JumpState => jumpState;

    /// <summary>Whether the jump waits at its top (a negative duration waits until released).</summary>
    public bool HangAtApex => hangDuration != 0f;

    public float JumpStartTime => jumpStartTime;

    public float JumpEndTime => jumpEndTime;

    public float JumpDuration => jumpEndTime - jumpStartTime;

    /// <summary>
    /// Starts a jump of the given height under the given (positive) gravity. A positive hang
    /// waits that long at the top, a negative one until <see cref="CompleteHang"/>.
    /// </summary>
    public void Jump(float height, float gravity, float hangDuration)
    {
        jumpHeight = height;
        jumpStartTime = Time.GameTime;

        // Rising to the top takes as long as a throw at the take-off speed needs to stop; falling the same.
        var ascent = gravity > 0f && height > 0f
            ? PhysUtils.SpeedChangeTime(PhysUtils.InitialSpeedForJump(gravity, height), 0f, -gravity)
            : 0f;
        jumpAscendDuration = ascent;
        jumpDescendDuration = ascent;

        this.hangDuration = hangDuration;
        jumpEndTime = jumpStartTime + ascent + MathF.Max(hangDuration, 0f) + ascent;

        timer = 0f;
        jumpState = JumpStates.JUMPING;
        OnJumping?.Invoke();
    }

    /// <summary>Ends a hang at the top at once; a jump still rising falls straight after its apex.</summary>
    public void CompleteHang()
    {
        if (jumpState == JumpStates.HANGING)
        {
            timer = 0f;
            jumpState = JumpStates.FALLING;
            OnFalling?.Invoke();
        }

        hangDuration = 0f;
    }

    /// <summary>Puts the model back on the floor at once, from any phase.</summary>
    public void CancelJump()
    {
        if (jumpState == JumpStates.ONGROUND)
        {
            return;
        }

        timer = 0f;
        jumpState = JumpStates.ONGROUND;
        hangDuration = 0f;
        SetHeight(0f);
        OnLanded?.Invoke();
    }

    /// <summary>Advances the jump by one frame's time.</summary>
    public void UpdateJump(float deltaTime)
    {
        switch (jumpState)
        {
            case JumpStates.JUMPING:
                UpdateRising(deltaTime);
                break;
            case JumpStates.HANGING:
                UpdateHanging(deltaTime);
                break;
            case JumpStates.FALLING:
                UpdateFalling(deltaTime);
                break;
        }
    }

    protected override void Update() => UpdateJump(Time.DeltaTime);

    private void UpdateRising(float deltaTime)
    {
        if (timer < jumpAscendDuration)
        {
            timer += deltaTime;
            SetHeight(EvaluateCurve(jumpProperties?.jumpCurve, Mathf.Clamp01(timer / jumpAscendDuration), rising: true) * jumpHeight);
        }

        // A zero-height jump has no rise at all: it passes its apex on its first frame.
        if (timer >= jumpAscendDuration)
        {
            timer = 0f;
            jumpState = hangDuration != 0f ? JumpStates.HANGING : JumpStates.FALLING;
            OnApex?.Invoke();
            if (jumpState == JumpStates.FALLING)
            {
                OnFalling?.Invoke();
            }
        }
    }

    private void UpdateHanging(float deltaTime)
    {
        // Counting on while the timer has not passed the duration means a timer that lands
        // exactly on it still moves past it next frame, instead of hanging for good.
        if (hangDuration > 0f && timer <= hangDuration)
        {
            timer += deltaTime;
            if (timer > hangDuration)
            {
                timer = 0f;
                jumpState = JumpStates.FALLING;
                OnFalling?.Invoke();
            }
        }
    }

    private void UpdateFalling(float deltaTime)
    {
        timer = Mathf.Clamp(timer + deltaTime, 0f, jumpDescendDuration);
        var t = jumpDescendDuration > 0f ? timer / jumpDescendDuration : 1f;
        SetHeight(EvaluateCurve(jumpProperties?.landingCurve, t, rising: false) * jumpHeight);
        if (timer >= jumpDescendDuration)
        {
            timer = 0f;
            jumpState = JumpStates.ONGROUND;
            OnLanded?.Invoke();
        }
    }

    /// <summary>Without a designer curve the model follows a thrown body's arc.</summary>
    private static float EvaluateCurve(AnimationCurve? curve, float t, bool rising)
    {
        if (curve is not null && curve.Length > 0)
        {
            return curve.Evaluate(t);
        }

        return rising ? 1f - ((1f - t) * (1f - t)) : 1f - (t * t);
    }

    private void SetHeight(float height)
    {
        if (transformToMove is null || !transformToMove.Alive)
        {
            return;
        }

        var position = transformToMove.Position;
        position.Y = height;
        transformToMove.Position = position;
    }
}
