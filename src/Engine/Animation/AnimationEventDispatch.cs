using OstrelVolley.Engine.Core;

namespace OstrelVolley.Engine.Animation;

/// <summary>Hands clip events to the receivers on an object without allocating.</summary>
internal static class AnimationEventDispatch
{
    /// <summary>Room for the receivers one object usually has, so a player's first event grows no list.</summary>
    public const int ReceiverRoom = 4;

    /// <summary>Fires the clip's events in the span; <paramref name="receivers"/> is the caller's kept scratch list.</summary>
    public static void FireBetween(GameObject target, AnimationClip clip, float from, float to, bool includeFrom, List<IAnimationEventReceiver> receivers)
    {
        var events = clip.Events;
        for (var i = 0; i < events.Count; i++)
        {
            var time = events[i].Time;
            if ((includeFrom ? time >= from : time > from) && time <= to)
            {
                Fire(target, events[i].FunctionName, receivers);
            }
        }
    }

    // A receiver may make the same player fire again: each call uses the part of the list past what was there.
    private static void Fire(GameObject target, string functionName, List<IAnimationEventReceiver> receivers)
    {
        var start = receivers.Count;
        target.GetComponents(receivers);
        for (var i = start; i < receivers.Count; i++)
        {
            receivers[i].OnAnimationEvent(functionName);
        }

        receivers.RemoveRange(start, receivers.Count - start);
    }
}
