using OstrelVolley.Engine.Core;

namespace OstrelVolley.Engine.Animation;

/// <summary>Hands clip events to the receivers on an object without allocating.</summary>
internal static class AnimationEventDispatch
{
    [ThreadStatic]
    private static List<IAnimationEventReceiver>? scratch;

    public static void FireBetween(GameObject target, AnimationClip clip, float from, float to, bool includeFrom)
    {
        var events = clip.Events;
        for (var i = 0; i < events.Count; i++)
        {
            var time = events[i].Time;
            if ((includeFrom ? time >= from : time > from) && time <= to)
            {
                Fire(target, events[i].FunctionName);
            }
        }
    }

    public static void Fire(GameObject target, string functionName)
    {
        var receivers = scratch ??= new List<IAnimationEventReceiver>();
        var start = receivers.Count;
        target.GetComponents(receivers);
        for (var i = start; i < receivers.Count; i++)
        {
            receivers[i].OnAnimationEvent(functionName);
        }

        receivers.RemoveRange(start, receivers.Count - start);
    }
}
