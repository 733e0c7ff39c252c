using OstrelVolley.Engine.Animation;

namespace OstrelVolley.Game.Players;

/// <summary>
/// The animation controller every character model plays: the twelve parameters the
/// <see cref="CharacterAnimator"/> drives and the states the renderer poses the model from.
/// Running and dashing are one locomotion state; the renderer blends them from "forward" and
/// "strafe" (magnitude up to 1 for a run, 2 for a dash). The hit's side and variant and the
/// end pose's variant are read from their parameters while the matching state plays.
/// </summary>
public static class CharacterAnimationController
{
    public const string ControllerName = "CharacterModel";
    public const string BaseLayerName = "Base";

    public const string LocomotionState = "Locomotion";
    public const string JumpState = "Jump";
    public const string FallState = "Fall";
    public const string HitState = "Hit";
    public const string EndPoseWinState = "EndPoseWin";
    public const string EndPoseLoseState = "EndPoseLose";
    public const string ResultPoseState = "ResultPose";

    /// <summary>Clip event at the moment the swing meets the ball, handed to the model's <see cref="AnimationEventHandler"/>.</summary>
    public const string HitContactEvent = "HitContact";

    /// <summary>One run cycle: two strides.</summary>
    public const float LocomotionLength = 0.6f;

    /// <summary>Take-off into the tucked pose, held while rising or hanging.</summary>
    public const float JumpLength = 0.25f;

    /// <summary>Opening up for the landing, held while falling.</summary>
    public const float FallLength = 0.2f;

    public const float HitLength = 0.4f;

    /// <summary>When the hand meets the ball in the swing.</summary>
    public const float HitContactTime = 0.12f;

    public const float EndPoseLength = 1.2f;

    public const float ResultPoseLength = 1.6f;

    private static AnimatorController? shared;

    /// <summary>The definition is read-only once built, so every model shares one.</summary>
    public static AnimatorController Shared => shared ??= Build();

    public static AnimatorController Build()
    {
        var controller = new AnimatorController(ControllerName)
            .AddParameter(CharacterAnimator.forwardParam, AnimatorParameterType.Float)
            .AddParameter(CharacterAnimator.strafeParam, AnimatorParameterType.Float)
            .AddParameter(CharacterAnimator.jumpParam, AnimatorParameterType.Bool)
            .AddParameter(CharacterAnimator.fallParam, AnimatorParameterType.Bool)
            .AddParameter(CharacterAnimator.hitParam, AnimatorParameterType.Trigger)
            .AddParameter(CharacterAnimator.hitTypeParam, AnimatorParameterType.Int)
            .AddParameter(CharacterAnimator.hitVariantParam, AnimatorParameterType.Int)
            .AddParameter(CharacterAnimator.endPoseParam, AnimatorParameterType.Bool)
            .AddParameter(CharacterAnimator.winParam, AnimatorParameterType.Bool)
            .AddParameter(CharacterAnimator.gameOverParam, AnimatorParameterType.Bool)
            .AddParameter(CharacterAnimator.endPoseVariantParam, AnimatorParameterType.Int)
            .AddParameter(CharacterAnimator.resultPoseParam, AnimatorParameterType.Bool);

        var layer = controller.AddLayer(BaseLayerName)
            .AddState(new AnimatorState(LocomotionState, new AnimationClip("Locomotion", LocomotionLength, loop: true)))
            .AddState(new AnimatorState(JumpState, new AnimationClip("Jump", JumpLength)))
            .AddState(new AnimatorState(FallState, new AnimationClip("Fall", FallLength)))
            .AddState(new AnimatorState(HitState, new AnimationClip("Hit", HitLength).AddEvent(HitContactTime, HitContactEvent)))
            .AddState(new AnimatorState(EndPoseWinState, new AnimationClip("EndPoseWin", EndPoseLength, loop: true)))
            .AddState(new AnimatorState(EndPoseLoseState, new AnimationClip("EndPoseLose", EndPoseLength, loop: true)))
            .AddState(new AnimatorState(ResultPoseState, new AnimationClip("ResultPose", ResultPoseLength, loop: true)));

        // From any state, in priority order: the result pose over the end poses over a swing.
        layer.AddTransition(new AnimatorTransition(null, ResultPoseState, If(CharacterAnimator.resultPoseParam)));
        layer.AddTransition(new AnimatorTransition(
            null,
            EndPoseWinState,
            If(CharacterAnimator.endPoseParam),
            If(CharacterAnimator.winParam),
            IfNot(CharacterAnimator.resultPoseParam)));
        layer.AddTransition(new AnimatorTransition(
            null,
            EndPoseLoseState,
            If(CharacterAnimator.endPoseParam),
            IfNot(CharacterAnimator.winParam),
            IfNot(CharacterAnimator.resultPoseParam)));
        layer.AddTransition(new AnimatorTransition(
            null,
            HitState,
            If(CharacterAnimator.hitParam),
            IfNot(CharacterAnimator.endPoseParam),
            IfNot(CharacterAnimator.resultPoseParam))
        {
            CanTransitionToSelf = true,
        });

        layer.AddTransition(new AnimatorTransition(LocomotionState, JumpState, If(CharacterAnimator.jumpParam)));
        layer.AddTransition(new AnimatorTransition(LocomotionState, FallState, If(CharacterAnimator.fallParam)));
        layer.AddTransition(new AnimatorTransition(JumpState, FallState, If(CharacterAnimator.fallParam)));
        layer.AddTransition(new AnimatorTransition(JumpState, LocomotionState, IfNot(CharacterAnimator.jumpParam), IfNot(CharacterAnimator.fallParam)));
        layer.AddTransition(new AnimatorTransition(FallState, JumpState, If(CharacterAnimator.jumpParam)));
        layer.AddTransition(new AnimatorTransition(FallState, LocomotionState, IfNot(CharacterAnimator.fallParam), IfNot(CharacterAnimator.jumpParam)));

        // A swing plays out, then returns to whatever the body is doing.
        layer.AddTransition(new AnimatorTransition(HitState, JumpState, If(CharacterAnimator.jumpParam)) { ExitTime = 1f });
        layer.AddTransition(new AnimatorTransition(HitState, FallState, If(CharacterAnimator.fallParam)) { ExitTime = 1f });
        layer.AddTransition(new AnimatorTransition(HitState, LocomotionState) { ExitTime = 1f });

        layer.AddTransition(new AnimatorTransition(EndPoseWinState, LocomotionState, IfNot(CharacterAnimator.endPoseParam)));
        layer.AddTransition(new AnimatorTransition(EndPoseLoseState, LocomotionState, IfNot(CharacterAnimator.endPoseParam)));
        layer.AddTransition(new AnimatorTransition(ResultPoseState, LocomotionState, IfNot(CharacterAnimator.resultPoseParam), IfNot(CharacterAnimator.endPoseParam)));

        return controller;
    }

    private static AnimatorCondition If(string parameter) => new(parameter, AnimatorConditionMode.If);

    private static AnimatorCondition IfNot(string parameter) => new(parameter, AnimatorConditionMode.IfNot);
}
