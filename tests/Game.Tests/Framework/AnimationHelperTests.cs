/*
 * Checks the animation length and wait helpers against an animator with three states. The
 * constructor gives the animator its controller, and the tests then ask for a length by clip name
 * or, after playing a state, for that of the current clip. A null or destroyed animator must give
 * a fallback result instead of an exception.
 */
using OstrelVolley.Engine.Animation;
using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Coroutines;
using OstrelVolley.Engine.Hosting;
using OstrelVolley.Engine.Logging;
using OstrelVolley.Game.Framework;

namespace OstrelVolley.Game.Tests.Framework;

public class AnimationHelperTests
{
    private readonly HeadlessHost host = new();
    private readonly Animator animator;

    public AnimationHelperTests()
    {
        var controller = new AnimatorController("c");
        // Two clips share the name Show, with lengths 1 and 2, so a lookup by name has to pick
        // one. The speeds give the length cases: 1 / 1 = 1, 2 / 0.5 = 4, and for speed 0, which
        // can't divide, a result of 0.
        controller.AddLayer("Base")
            .AddState(new AnimatorState("Idle", new AnimationClip("Show", 1f)))
            .AddState(new AnimatorState("Slow", new AnimationClip("Show", 2f), speed: 0.5f))
            .AddState(new AnimatorState("Frozen", new AnimationClip("Frozen", 2f), speed: 0f));
        animator = new GameObject("a").AddComponent<Animator>();
        animator.Controller = controller;
    }

    [Fact]
    public void AnimationLengthIsThatOfTheLastClipWithTheNameOrMinusOne()
    {
        Assert.Equal(2f, LogicUtils.GetAnimationLength(animator, "Show"));
        Assert.Equal(-1f, LogicUtils.GetAnimationLength(animator, "Missing"));
        Assert.Equal(-1f, LogicUtils.GetAnimationLength(null, "Show"));
    }

    [Theory]
    [InlineData("Idle", 1f)]
    [InlineData("Slow", 4f)]
    [InlineData("Frozen", 0f)]
    public void CurrentAnimationLengthDividesByThePlaybackSpeed(string state, float expected)
    {
        animator.Play(state, 0);
        Assert.Equal(expected, LogicUtils.GetCurrentAnimationLength(animator));
    }

    [Fact]
    public void CurrentAnimationLengthOfAMissingOrDestroyedAnimatorIsZero()
    {
        Assert.Equal(0f, LogicUtils.GetCurrentAnimationLength(null));
        // The C# reference stays non-null after this, so the helper has to notice the destroyed
        // state as well as null.
        Engine.Core.EngineObject.DestroyImmediate(animator);
        Assert.Equal(0f, LogicUtils.GetCurrentAnimationLength(animator));
    }

    [Fact]
    public void WaitingWithoutAnAnimatorLogsAndWaitsForTheEndOfTheFrame()
    {
        var sink = new CapturingLogSink();
        Log.SetSinks(sink);
        Assert.IsType<WaitForEndOfFrame>(LogicUtils.WaitTillAnimationEnds(null));
        Assert.Single(sink.Texts(LogLevel.Error));
        Assert.IsType<WaitForSeconds>(LogicUtils.WaitTillAnimationEnds(animator));
    }
}
