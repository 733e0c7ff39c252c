/*
 * Keeps clips by name and plays at most one, held in current. Play selects a clip and poses its
 * start; Update then calls Advance, which fires the events passed, stores the time and calls the
 * sampler. Event receivers may call Play or Stop during a step, so Advance works on its own copy
 * of the clip and compares it with current afterwards.
 */
using OstrelVolley.Engine.Core;

namespace OstrelVolley.Engine.Animation;

/// <summary>
/// Plays named clips one at a time, as windows use for their start, idle and end animations.
/// A clip that is not looping stops playing when its length has passed.
/// </summary>
public sealed class ClipPlayer : Component
{
    private readonly Dictionary<string, AnimationClip> clips = new(StringComparer.Ordinal);

    // Made with the component: the first clip event in play grows no list.
    private readonly List<IAnimationEventReceiver> eventReceivers = new(AnimationEventDispatch.ReceiverRoom);
    private AnimationClip? current;
    private float time;
    /// <summary>
    /// Makes the first step include time 0, so an event placed there fires.
    /// </summary>
    private bool freshStart;

    public bool UseUnscaledTime { get; set; } = true;

    public string? CurrentClipName => current?.Name;

    /// <summary>True while any clip plays.</summary>
    public bool IsPlayingAny => current is not null;

    public ClipPlayer AddClip(AnimationClip clip)
    {
        // A clip with the same name replaces the earlier one.
        clips[clip.Name] = clip;
        return this;
    }

    public bool HasClip(string name) => clips.ContainsKey(name);

    public AnimationClip? GetClip(string name) => clips.GetValueOrDefault(name);

    public bool IsPlaying(string name) => current is not null && current.Name == name;

    /// <summary>
    /// Replaces whatever is playing; an unknown name returns false and leaves the current clip
    /// running.
    /// </summary>
    public bool Play(string name)
    {
        if (!clips.TryGetValue(name, out var clip))
        {
            return false;
        }

        current = clip;
        time = 0f;
        freshStart = true;
        clip.Sampler?.Invoke(0f);
        return true;
    }

    /// <summary>
    /// The sampler isn't called, so the object keeps its last pose.
    /// </summary>
    public void Stop() => current = null;

    public void Advance(float deltaTime)
    {
        var clip = current;
        if (clip is null)
        {
            return;
        }

        var from = time;
        var to = from + deltaTime;
        var includeFrom = freshStart;
        freshStart = false;
        if (clip.Loop && clip.Length > 0)
        {
            // Fires up to the end at most; the rest of a wrapping step follows below. With length
            // 2, a step from 1.9 to 2.3 continues from 0 to about 0.3.
            AnimationEventDispatch.FireBetween(GameObject, clip, from, Math.Min(to, clip.Length), includeFrom, eventReceivers);
            if (to >= clip.Length)
            {
                to %= clip.Length;
                AnimationEventDispatch.FireBetween(GameObject, clip, 0f, to, includeFrom: true, eventReceivers);
            }

            // If an event stopped or changed the clip, its time and pose must be left alone.
            if (current == clip)
            {
                time = to;
                clip.Sampler?.Invoke(to);
            }

            return;
        }

        var clamped = Math.Min(to, clip.Length);
        AnimationEventDispatch.FireBetween(GameObject, clip, from, clamped, includeFrom, eventReceivers);
        if (current != clip)
        {
            return;
        }

        time = clamped;
        clip.Sampler?.Invoke(clamped);
        // Cleared last, so end events and the final pose at exactly the clip's length run while it
        // still counts as playing.
        if (to >= clip.Length)
        {
            current = null;
        }
    }

    protected internal override void Update() => Advance(UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime);
}
