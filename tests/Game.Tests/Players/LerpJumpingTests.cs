/*
 * Exercises the LerpJumping component against simulated time. The constructor mounts it on a body
 * object with the model as a child, and a test starts a jump with Jump, then moves time on through
 * the headless host or by calling UpdateJump itself. Results are read from JumpState, from the
 * model's position and from the events list, which the constructor's handlers fill in the order
 * the events are raised. xUnit builds a new instance of the class for each test case, so no jump
 * or event carries over.
 */
using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Hosting;
using OstrelVolley.Game.Players;

namespace OstrelVolley.Game.Tests.Players;

public class LerpJumpingTests
{
    private readonly HeadlessHost host = new() { FrameTime = 0.01f };
    private readonly LerpJumping jumping;
    private readonly Transform model;
    private readonly List<string> events = new();

    public LerpJumpingTests()
    {
        var body = new GameObject("body");
        model = new GameObject("model").Transform;
        model.SetParent(body.Transform, keepWorld: false);
        // Off the origin, so a jump that overwrote the model's X or Z would show up when the
        // landing position is compared.
        body.Transform.Position = new Vector3(2f, 0f, -3f);
        jumping = body.AddComponent<LerpJumping>();
        jumping.transformToMove = model;
        jumping.jumpProperties = PlayerTemplates.DefaultJumpProperties();
        jumping.OnJumping += () => events.Add("jumping");
        jumping.OnApex += () => events.Add("apex");
        jumping.OnFalling += () => events.Add("falling");
        jumping.OnLanded += () => events.Add("landed");
    }

    /// <summary>
    /// The rise lasts sqrt(2 * height / gravity): 2 * 1.2 / 30 = 0.08, whose root is 0.28284. A
    /// negative hang has no known end, so it adds nothing to JumpDuration although HangAtApex is
    /// still true.
    /// </summary>
    [Theory]
    [InlineData(1.2f, 30f, 0f, 0.28284f)]
    [InlineData(2f, 20f, 0.5f, 0.44721f)]
    [InlineData(0.5f, 30f, -1f, 0.18257f)]
    public void RiseAndFallEachLastAsLongAsAThrowToTheHeightAndThePlanCountsAPositiveHang(float height, float gravity, float hang, float ascent)
    {
        jumping.Jump(height, gravity, hang);

        Assert.Equal(ascent, jumping.jumpAscendDuration, 4);
        Assert.Equal(ascent, jumping.jumpDescendDuration, 4);
        Assert.Equal((2f * ascent) + MathF.Max(hang, 0f), jumping.JumpDuration, 4);
        Assert.Equal(hang != 0f, jumping.HangAtApex);
        Assert.Equal(LerpJumping.JumpStates.JUMPING, jumping.JumpState);
    }

    [Fact]
    public void AJumpRisesAlongTheCurveToItsHeightAndLandsWithTheEventsInOrder()
    {
        jumping.Jump(1.2f, 30f, 0f);
        var top = 0f;
        var sawHalfway = false;
        while (jumping.JumpState != LerpJumping.JumpStates.ONGROUND)
        {
            host.Frame();
            top = MathF.Max(top, model.Position.Y);
            // 0.1414 is just under half of the 0.28284 s rise. With the timer at 0.15, t is 0.530
            // and the expected height 0.935.
            if (!sawHalfway && jumping.JumpState == LerpJumping.JumpStates.JUMPING && jumping.timer >= 0.1414f)
            {
                // Halfway up in time is three quarters up in height on a thrown body's arc.
                var t = Math.Clamp(jumping.timer / jumping.jumpAscendDuration, 0f, 1f);
                Assert.Equal((1f - ((1f - t) * (1f - t))) * 1.2f, model.Position.Y, 3);
                sawHalfway = true;
            }

            // The whole jump takes about 0.57 s, or 57 frames, so the limit only stops a jump that
            // would otherwise loop forever.
            Assert.True(host.World.TimeState.FrameCount < 100, "the jump never landed");
        }

        Assert.True(sawHalfway);
        Assert.Equal(1.2f, top, 3);
        Assert.Equal(0f, model.Position.Y, 4);
        Assert.Equal(new Vector3(2f, 0f, -3f), model.Position with { Y = 0f });
        Assert.Equal(new[] { "jumping", "apex", "falling", "landed" }, events);
    }

    /// <summary>
    /// The rise takes sqrt(2 / 30) = 0.258 s, so 0.4 s is well inside the two-second hang.
    /// CompleteHang changes the state during the call, without waiting for a frame.
    /// </summary>
    [Fact]
    public void AHitWhileHangingDropsTheJumpAtOnce()
    {
        jumping.Jump(1f, 30f, 2f);
        host.Seconds(0.4f);
        Assert.Equal(LerpJumping.JumpStates.HANGING, jumping.JumpState);

        jumping.CompleteHang();

        Assert.Equal(LerpJumping.JumpStates.FALLING, jumping.JumpState);
        Assert.Equal(new[] { "jumping", "apex", "falling" }, events);
        Assert.False(jumping.HangAtApex);
    }

    /// <summary>
    /// At 0.1 s the jump is still rising, so the release is only remembered. At 0.3 s it has passed
    /// the apex at 0.258 s and falls, where it would otherwise hang for two seconds.
    /// </summary>
    [Fact]
    public void AHitWhileRisingLetsTheJumpFallStraightFromItsApex()
    {
        jumping.Jump(1f, 30f, 2f);
        host.Seconds(0.1f);

        jumping.CompleteHang();
        Assert.Equal(LerpJumping.JumpStates.JUMPING, jumping.JumpState);
        host.Seconds(0.2f);

        Assert.Equal(LerpJumping.JumpStates.FALLING, jumping.JumpState);
        Assert.Equal(new[] { "jumping", "apex", "falling" }, events);
    }

    /// <summary>
    /// Rise and hang end at 0.258 + 0.3 = 0.558 s: the checks fall at 0.548 s and 0.578 s, either
    /// side of it. After the release, 0.3 s is enough for the 0.258 s fall.
    /// </summary>
    [Fact]
    public void APositiveHangEndsByItselfAndANegativeOneWaitsForRelease()
    {
        jumping.Jump(1f, 30f, 0.3f);
        host.Seconds(0.258f + 0.29f);
        Assert.Equal(LerpJumping.JumpStates.HANGING, jumping.JumpState);
        host.Seconds(0.03f);
        Assert.Equal(LerpJumping.JumpStates.FALLING, jumping.JumpState);

        jumping.CancelJump();
        jumping.Jump(1f, 30f, -1f);
        host.Seconds(10f);
        Assert.Equal(LerpJumping.JumpStates.HANGING, jumping.JumpState);
        Assert.Equal(1f, model.Position.Y, 4);

        jumping.CompleteHang();
        host.Seconds(0.3f);
        Assert.Equal(LerpJumping.JumpStates.ONGROUND, jumping.JumpState);
    }

    [Fact]
    public void AHangWhoseTimerLandsExactlyOnItsLengthStillEnds()
    {
        jumping.Jump(1f, 30f, 0.5f);
        // This single step is far longer than the rise, yet the state after it is HANGING: one
        // update does not run through the hang as well.
        jumping.UpdateJump(1f); // past the apex
        Assert.Equal(LerpJumping.JumpStates.HANGING, jumping.JumpState);

        for (var i = 0; i < 4; i++)
        {
            jumping.UpdateJump(0.125f); // 0.125 × 4 is exactly 0.5
        }

        jumping.UpdateJump(0.125f);
        Assert.Equal(LerpJumping.JumpStates.FALLING, jumping.JumpState);
    }

    /// <summary>
    /// A cancelled jump skips apex and falling and raises only landed. It also puts the model back
    /// to zero and clears the hang length, here from -1.
    /// </summary>
    [Fact]
    public void CancellingOnTheGroundRaisesNothingAndInTheAirLandsAtOnce()
    {
        jumping.CancelJump();
        Assert.Empty(events);

        jumping.Jump(1f, 30f, -1f);
        host.Seconds(0.1f);
        jumping.CancelJump();

        Assert.Equal(LerpJumping.JumpStates.ONGROUND, jumping.JumpState);
        Assert.Equal(0f, model.Position.Y);
        Assert.Equal(0f, jumping.hangDuration);
        Assert.Equal(new[] { "jumping", "landed" }, events);

        host.Seconds(1f);
        Assert.Equal(new[] { "jumping", "landed" }, events);
    }

    /// <summary>
    /// Zero height gives a rise of zero seconds, where a progress of timer over duration would be 0
    /// / 0. All four events must still come, in order, within two frames.
    /// </summary>
    [Fact]
    public void AJumpOfNoHeightPassesItsApexAndLandsAtOnce()
    {
        jumping.Jump(0f, 30f, 0f);

        host.Frames(2);

        Assert.Equal(LerpJumping.JumpStates.ONGROUND, jumping.JumpState);
        Assert.Equal(0f, model.Position.Y);
        Assert.Equal(new[] { "jumping", "apex", "falling", "landed" }, events);
    }
}
