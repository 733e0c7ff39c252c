namespace OstrelVolley.Game.Framework;

/// <summary>Uniformly accelerated motion, for jumps and for meeting the ball.</summary>
public static class PhysUtils
{
    /// <summary>The launch speed that just reaches height under gravity of that magnitude; the sign of gravity is ignored.</summary>
    public static float InitialSpeedForJump(float gravity, float height) => MathF.Sqrt(2f * MathF.Abs(gravity) * height);

    /// <summary>Time to go from one speed to another at a constant acceleration (negative when it runs against it).</summary>
    public static float SpeedChangeTime(float startSpeed, float endSpeed, float acceleration) => (endSpeed - startSpeed) / acceleration;
}
