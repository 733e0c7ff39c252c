/*
 * Checks how character events become animator parameters and states, how the model is tinted and
 * how named animation events are dispatched. The constructor registers the player templates and
 * instantiates the first character model, and the tests then drive that model's animator wrapper
 * directly. Parameter tests read values straight after a call, while state tests advance the
 * headless host, because the controller changes state only as frames run. Movement tests first
 * attach a separate body through WireBody. The template registry is static, so it is cleared
 * before and after each test.
 */
using OstrelVolley.Engine.Animation;
using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Hosting;
using OstrelVolley.Engine.Mathematics;
using OstrelVolley.Engine.Motor;
using OstrelVolley.Engine.Rendering;
using OstrelVolley.Engine.Resources;
using OstrelVolley.Game.Players;

namespace OstrelVolley.Game.Tests.Players;

/// <summary>
/// xUnit builds a new instance for each test case, so poses, triggers and colours set by one case
/// do not reach the next through these fields.
/// </summary>
public sealed class CharacterAnimatorTests : IDisposable
{
    /// <summary>
    /// The field initialiser runs before the constructor body, so the host already exists when the
    /// model is instantiated there. At 0.02 seconds a frame, one second is 50 frames.
    /// </summary>
    private readonly HeadlessHost host = new() { FrameTime = 0.02f };
    private readonly CharacterModel model;
    private readonly CharacterAnimator characterAnimator;
    private readonly Animator animator;

    public CharacterAnimatorTests()
    {
        // Clearing comes first so that registration starts from an empty registry. Registration
        // must in turn precede the CharacterModels lookup below.
        PackagedResources.Clear();
        PlayerTemplates.Register();
        model = PlayerTemplates.CharacterModels[0].Instantiate().GetComponent<CharacterModel>()!;
        characterAnimator = model.characterAnimator!;
        animator = characterAnimator.animator!;
    }

    public void Dispose() => PackagedResources.Clear();

    /// <summary>
    /// Only X varies between the rows, so X decides the side. Both bounds are inclusive: -0.5 and
    /// 0.5 still give ABOVE_MIDDLE, while a further 0.0001 outwards gives LEFT or RIGHT.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, CharacterAnimator.HitAnimTypes.ABOVE_MIDDLE)]
    [InlineData(0.5f, CharacterAnimator.HitAnimTypes.ABOVE_MIDDLE)]
    [InlineData(0f, CharacterAnimator.HitAnimTypes.ABOVE_MIDDLE)]
    [InlineData(-0.5001f, CharacterAnimator.HitAnimTypes.LEFT)]
    [InlineData(0.5001f, CharacterAnimator.HitAnimTypes.RIGHT)]
    [InlineData(-3f, CharacterAnimator.HitAnimTypes.LEFT)]
    public void TheSwingIsChosenByTheBallSideWithBothBoundsAboveTheMiddle(float deltaX, CharacterAnimator.HitAnimTypes expected)
    {
        characterAnimator.Hit(new Vector3(deltaX, 2f, 0.3f));

        Assert.True(animator.GetBool(CharacterAnimator.hitParam));
        Assert.Equal((int)expected, animator.GetInteger(CharacterAnimator.hitTypeParam));
        // The variant is drawn at random, so a single hit can only be held to the range 0 to 1.
        // The next test shows that both values occur.
        Assert.InRange(animator.GetInteger(CharacterAnimator.hitVariantParam), 0, 1);
    }

    [Fact]
    public void BothSwingAndEndPoseVariantsAreDrawn()
    {
        var hits = new HashSet<int>();
        var poses = new HashSet<int>();
        // If both variants are equally likely, 40 draws miss one of them with a chance of about 2
        // in 2^40, so a failure here points to a variant that is not drawn.
        for (var i = 0; i < 40; i++)
        {
            characterAnimator.Hit(Vector3.Zero);
            characterAnimator.EndPose(true, false);
            hits.Add(animator.GetInteger(CharacterAnimator.hitVariantParam));
            poses.Add(animator.GetInteger(CharacterAnimator.endPoseVariantParam));
        }

        // A HashSet promises no order, so the values are sorted before they are compared with 0,
        // 1.
        Assert.Equal(new[] { 0, 1 }, hits.Order());
        Assert.Equal(new[] { 0, 1 }, poses.Order());
    }

    [Fact]
    public void EndAndResultPosesAreSetAndResetForTheNextRally()
    {
        // A lost round that also ends the game is used so that the win and game-over flags get
        // opposite values. Swapped arguments would fail here.
        characterAnimator.EndPose(false, true);
        Assert.True(animator.GetBool(CharacterAnimator.endPoseParam));
        Assert.False(animator.GetBool(CharacterAnimator.winParam));
        Assert.True(animator.GetBool(CharacterAnimator.gameOverParam));

        characterAnimator.ResultPose();
        Assert.True(animator.GetBool(CharacterAnimator.resultPoseParam));

        characterAnimator.ResetAnimations();
        Assert.False(animator.GetBool(CharacterAnimator.endPoseParam));
        Assert.False(animator.GetBool(CharacterAnimator.resultPoseParam));
        // The reset clears the two pose flags but leaves the game-over flag as EndPose set it.
        // Code that reads the flag after a reset still sees the old value.
        Assert.True(animator.GetBool(CharacterAnimator.gameOverParam));
    }

    /// <summary>
    /// With a run speed of 5, (3, -4) divides to (0.6, -0.8). The same velocity has length 5, so
    /// its direction is also (0.6, -0.8), and doubling that for a dash gives (1.2, -1.6). The last
    /// row shows that a dash with no velocity yet gives zero and not NaN.
    /// </summary>
    [Theory]
    [InlineData(false, 3f, -4f, 0.6f, -0.8f)] // run: velocity over run speed, world axes
    [InlineData(true, 3f, -4f, 1.2f, -1.6f)] // dash: direction at magnitude 2
    [InlineData(true, 0f, 0f, 0f, 0f)]
    public void MovementValuesAreTheVelocityInWorldXAndZ(bool dashing, float vx, float vz, float strafe, float forward)
    {
        var (controller, motor, _) = WireBody();
        controller.moveSpeed = 5f;
        if (dashing)
        {
            // The order only puts the controller into its dashing state. No frame runs afterwards,
            // so the velocity assigned below is the one that gets read.
            controller.DashToDestination(new Vector3(0f, 0f, 50f));
        }

        motor.BaseVelocity = new Vector3(vx, 0f, vz);
        characterAnimator.UpdateMovementValues();

        Assert.Equal(strafe, animator.GetFloat(CharacterAnimator.strafeParam), 5);
        Assert.Equal(forward, animator.GetFloat(CharacterAnimator.forwardParam), 5);
    }

    /// <summary>
    /// Hanging at the top still counts as jumping, and only FALLING sets the fall flag. The two
    /// flags are not true together in any phase.
    /// </summary>
    [Theory]
    [InlineData(LerpJumping.JumpStates.ONGROUND, false, false)]
    [InlineData(LerpJumping.JumpStates.JUMPING, true, false)]
    [InlineData(LerpJumping.JumpStates.HANGING, true, false)]
    [InlineData(LerpJumping.JumpStates.FALLING, false, true)]
    public void TheJumpPhaseSetsJumpingAndFalling(LerpJumping.JumpStates state, bool isJumping, bool isFalling)
    {
        var (_, _, jumping) = WireBody();
        // The phase is written straight into the field, which tests the mapping without timing a
        // real jump.
        jumping.jumpState = state;

        characterAnimator.UpdateMovementValues();

        Assert.Equal(isJumping, animator.GetBool(CharacterAnimator.jumpParam));
        Assert.Equal(isFalling, animator.GetBool(CharacterAnimator.fallParam));
    }

    [Fact]
    public void WithoutItsCharacterTheAnimatorFeedsNothing()
    {
        var (_, motor, jumping) = WireBody();
        // Only the jump reference is removed and the motor stays wired. The forward value must
        // stay 0 as well, so one missing reference skips the whole update and not just the jump
        // flags.
        characterAnimator.jumping = null;
        motor.BaseVelocity = new Vector3(5f, 0f, 5f);
        jumping.jumpState = LerpJumping.JumpStates.JUMPING;

        characterAnimator.UpdateMovementValues();

        Assert.Equal(0f, animator.GetFloat(CharacterAnimator.forwardParam));
        Assert.False(animator.GetBool(CharacterAnimator.jumpParam));
    }

    /// <summary>
    /// The main renderer has two materials, so 0 and 1 are the valid indexes. An index of 2 or -1
    /// must leave the colours alone without throwing.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, true)]
    [InlineData(2, false)] // equal to the material count
    [InlineData(-1, false)]
    public void OnlyAMaterialIndexWithinTheRendererTints(int index, bool tinted)
    {
        var materials = model.mainRenderer!.GetComponent<ModelMaterials>()!;
        Assert.Equal(2, ModelMaterials.GetMaterialCount(model.mainRenderer));
        // ToArray takes the colours now. A lazy Select would read them after SetColor and compare
        // the new colours with themselves.
        var before = materials.materials.Select(m => m.Color).ToArray();
        var tint = new Color(0.3f, 0.9f, 0.1f);
        model.colorMaterialIndex = index;

        model.SetColor(tint);

        for (var i = 0; i < before.Length; i++)
        {
            var expected = tinted && i == index ? tint : before[i];
            Assert.Equal(expected, materials.materials[i].Color);
            // A material can cover several renderers, so the tint has to reach each of them as
            // well as the material's own colour.
            Assert.All(materials.materials[i].Renderers, r => Assert.Equal(expected, r.Color));
        }
    }

    [Fact]
    public void APlainRendererHasOneMaterialAndOtherColourParametersOrNoRendererChangeNothing()
    {
        // This renderer has no ModelMaterials component, so it counts as a single material and
        // index 0 is its only valid index.
        var plain = new GameObject("plain").AddComponent<ShapeRenderer>();
        model.mainRenderer = plain;
        model.colorMaterialIndex = 0;
        model.colorParameterName = "_EmissionColor";
        model.SetColor(Color.Red);
        Assert.Equal(Color.White, plain.Color);

        model.colorParameterName = ModelMaterial.ColorParameter;
        model.SetColor(Color.Red);
        Assert.Equal(Color.Red, plain.Color);

        // Index 1 is past the single material, so the red from the previous step has to survive.
        model.colorMaterialIndex = 1;
        model.SetColor(Color.Blue);
        Assert.Equal(Color.Red, plain.Color);

        // There is nothing left to read back without a renderer. The step passes if SetColor
        // returns without throwing.
        model.mainRenderer = null;
        model.SetColor(Color.Blue);
    }

    [Fact]
    public void AnEventNameFiresEveryEntryThatSharesItInOrderAndAnUnknownNameNone()
    {
        var fired = new List<string>();
        var handler = model.GetComponent<AnimationEventHandler>()!;
        // Besides the shared name, the list holds a matching entry with a null callback and an
        // entry built with no arguments. Dispatch has to get past both without throwing.
        handler.animationEvents =
        [
            new AnimationEventHandler.AnimEvent("step", () => fired.Add("a")),
            new AnimationEventHandler.AnimEvent("land", () => fired.Add("b")),
            new AnimationEventHandler.AnimEvent("step", () => fired.Add("c")),
            new AnimationEventHandler.AnimEvent("step", null),
            new AnimationEventHandler.AnimEvent(),
        ];

        handler.InvokeEvent("step");
        Assert.Equal(new[] { "a", "c" }, fired);

        fired.Clear();
        // Names are matched with case, so "Step" does not fire the "step" entries.
        handler.InvokeEvent("Step");
        handler.InvokeEvent("nothing");
        Assert.Empty(fired);
    }

    [Fact]
    public void TheSwingPlaysOnceWithItsContactEventAndReturnsToRunning()
    {
        var contacts = 0;
        model.GetComponent<AnimationEventHandler>()!.animationEvents =
            [new AnimationEventHandler.AnimEvent(CharacterAnimationController.HitContactEvent, () => contacts++)];

        characterAnimator.Hit(new Vector3(1f, 2f, 0f));
        // One frame enters the swing and consumes the hit trigger, which is why the parameter
        // reads false again while the state is still playing.
        host.Frame();
        Assert.Equal(CharacterAnimationController.HitState, animator.GetCurrentStateInfo(0).Name);
        Assert.False(animator.GetBool(CharacterAnimator.hitParam));

        // The extra 0.05 seconds, two and a half frames, carries the animator past the end of the
        // clip and back into locomotion. A contact event that fired again in that time would raise
        // the count above 1.
        host.Seconds(CharacterAnimationController.HitLength + 0.05f);

        Assert.Equal(1, contacts);
        Assert.Equal(CharacterAnimationController.LocomotionState, animator.GetCurrentStateInfo(0).Name);
    }

    [Fact]
    public void TheControllerFollowsTheJumpTheEndOfRoundAndTheResult()
    {
        // A local function reads the state anew on each call. A stored name would go stale after
        // the next frame.
        string State() => animator.GetCurrentStateInfo(0).Name;
        Assert.Equal(12, CharacterAnimationController.Shared.Parameters.Count);

        animator.SetBool(CharacterAnimator.jumpParam, true);
        host.Frame();
        Assert.Equal(CharacterAnimationController.JumpState, State());

        animator.SetBool(CharacterAnimator.jumpParam, false);
        animator.SetBool(CharacterAnimator.fallParam, true);
        host.Frame();
        Assert.Equal(CharacterAnimationController.FallState, State());

        animator.SetBool(CharacterAnimator.fallParam, false);
        host.Frame();
        Assert.Equal(CharacterAnimationController.LocomotionState, State());

        characterAnimator.EndPose(false, false);
        host.Frame();
        Assert.Equal(CharacterAnimationController.EndPoseLoseState, State());

        characterAnimator.Hit(Vector3.Zero); // no swing over an end pose
        host.Frame();
        Assert.Equal(CharacterAnimationController.EndPoseLoseState, State());

        characterAnimator.ResultPose();
        host.Frames(3);
        Assert.Equal(CharacterAnimationController.ResultPoseState, State());

        characterAnimator.ResetAnimations();
        // The hit asked for during the end pose played no swing. Its trigger is cleared by hand,
        // since one left set could start a swing once locomotion is back.
        animator.ResetTrigger(CharacterAnimator.hitParam);
        host.Frame();
        Assert.Equal(CharacterAnimationController.LocomotionState, State());

        characterAnimator.EndPose(true, true);
        host.Frame();
        Assert.Equal(CharacterAnimationController.EndPoseWinState, State());
    }

    /// <summary>
    /// Builds a body apart from the model and hands its controller and jump to the animator under
    /// test. Tests that skip this call leave the movement sources as the template set them.
    /// </summary>
    private (CharacterMotorController Controller, KinematicCharacterMotor Motor, LerpJumping Jumping) WireBody()
    {
        var body = new GameObject("body");
        var motor = body.AddComponent<KinematicCharacterMotor>();
        var controller = body.AddComponent<CharacterMotorController>();
        var jumping = body.AddComponent<LerpJumping>();
        characterAnimator.motorController = controller;
        characterAnimator.jumping = jumping;
        return (controller, motor, jumping);
    }
}
