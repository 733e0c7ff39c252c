/*
 * Drives Animator and ClipPlayer through a headless host in fixed steps of 0.1 seconds and checks
 * states, parameters and clip events. Each test adds a player to the shared panel, starts it and
 * then advances frames. An EventLog on the same panel records the event names in the order they
 * fire.
 */
using OstrelVolley.Engine.Animation;
using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Hosting;

namespace OstrelVolley.Engine.Tests.Animation;

public class AnimatorTests
{
    /// <summary>
    /// Clip lengths and frame counts below are chosen for this step; changing it shifts every
    /// expected end.
    /// </summary>
    private readonly HeadlessHost host = new() { FrameTime = 0.1f };
    private readonly GameObject panel = new("panel");
    private readonly EventLog events;

    public AnimatorTests() => events = panel.AddComponent<EventLog>();

    [Fact]
    public void ATriggerMovesToItsStateOnceAndTheClipEndEventFiresOnce()
    {
        var controller = new AnimatorController("scoring").AddParameter("side1", AnimatorParameterType.Trigger);
        // The transition with a null source leads to Side1 from any state. Side1 goes back at
        // ExitTime 1, the end of its clip.
        controller.AddLayer("Base")
            .AddState(new AnimatorState("ScoringIdle", new AnimationClip("idle", 1f, loop: true)))
            .AddState(new AnimatorState("Side1", new AnimationClip("side1", 0.5f).AddEvent(0.2f, "UpdateScore").AddEndEvent("ScoreAnimationDone")))
            .AddTransition(new AnimatorTransition(null, "Side1", new AnimatorCondition("side1", AnimatorConditionMode.If)))
            .AddTransition(new AnimatorTransition("Side1", "ScoringIdle") { ExitTime = 1f });
        var animator = panel.AddComponent<Animator>();
        animator.Controller = controller;

        animator.SetTrigger("side1");
        // Ten frames are one second, twice the 0.5 second clip, so a second firing would show up
        // in the log.
        host.Frames(10);

        Assert.Equal(new[] { "UpdateScore", "ScoreAnimationDone" }, events.Names);
        Assert.Equal("ScoringIdle", animator.GetCurrentStateInfo(0).Name);
        // Moving to the state uses the trigger up. Were it still set, the transition from any
        // state could start Side1 again.
        Assert.False(animator.GetBool("side1"));
    }

    [Fact]
    public void PlayJumpsToAStateFromItsBeginningAndParametersKeepTheirKinds()
    {
        var controller = new AnimatorController("c")
            .AddParameter("forward", AnimatorParameterType.Float)
            .AddParameter("hitType", AnimatorParameterType.Int)
            .AddParameter("endPose", AnimatorParameterType.Bool);
        controller.AddLayer("Base")
            .AddState(new AnimatorState("Idle", new AnimationClip("idle", 1f, loop: true)))
            .AddState(new AnimatorState("MatchStartShow", new AnimationClip("show", 2f).AddEvent(0f, "Begin")));
        var animator = panel.AddComponent<Animator>();
        animator.Controller = controller;

        animator.SetFloat("forward", -1.5f);
        animator.SetInteger("hitType", 2);
        animator.SetBool("endPose", true);
        animator.Play("MatchStartShow", 0, 0f);
        host.Frame();

        Assert.Equal(-1.5f, animator.GetFloat("forward"));
        Assert.Equal(2, animator.GetInteger("hitType"));
        Assert.True(animator.GetBool("endPose"));
        // An event at time 0 must fire although playback never crosses it from an earlier time.
        Assert.Equal(new[] { "Begin" }, events.Names);
        var info = animator.GetCurrentStateInfo(0);
        Assert.True(info.IsName("MatchStartShow"));
        Assert.Equal(2f, info.Length);
    }

    [Fact]
    public void AClipPlayerStopsPlayingWhenAClipWithoutLoopHasPassed()
    {
        var player = panel.AddComponent<ClipPlayer>();
        player.AddClip(new AnimationClip("GUIWindowHUD_animation_start", 0.3f));
        player.AddClip(new AnimationClip("GUIWindowHUD_animation_end", 0.2f).AddEndEvent("Closed"));

        Assert.True(player.Play("GUIWindowHUD_animation_start"));
        // Asking for an unknown clip returns false and leaves the current one running, as the next
        // check shows.
        Assert.False(player.Play("missing"));
        host.Frames(2);
        Assert.True(player.IsPlaying("GUIWindowHUD_animation_start"));
        // Two frames reach 0.2 of 0.3 seconds; four reach 0.4, past the end.
        host.Frames(2);
        Assert.False(player.IsPlayingAny);

        player.Play("GUIWindowHUD_animation_end");
        host.Frames(3);
        Assert.False(player.IsPlayingAny);
        Assert.Equal(new[] { "Closed" }, events.Names);
    }

    /// <summary>
    /// Keeps duplicates and order, so comparing the whole list also catches events that fire twice.
    /// </summary>
    private sealed class EventLog : Component, IAnimationEventReceiver
    {
        public List<string> Names { get; } = new();

        public void OnAnimationEvent(string functionName) => Names.Add(functionName);
    }
}
