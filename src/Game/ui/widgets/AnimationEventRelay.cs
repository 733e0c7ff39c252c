using OstrelVolley.Engine.Animation;
using OstrelVolley.Engine.Core;

namespace OstrelVolley.Game.UI;

/// <summary>
/// Sits on an animator's object and hands its clip events to a panel elsewhere in the hierarchy:
/// panels keep their animator on a child they switch on and off, and clip events only reach the
/// animator's own object.
/// </summary>
public class AnimationEventRelay : Component, IAnimationEventReceiver
{
    public IAnimationEventReceiver? target;

    /// <summary>Makes the clip events of <paramref name="animator"/> reach <paramref name="receiver"/>.</summary>
    public static void Connect(Animator? animator, IAnimationEventReceiver receiver)
    {
        if (!IsAlive(animator) || animator!.GameObject.GetComponent<IAnimationEventReceiver>() == receiver)
        {
            return;
        }

        var relay = animator.GameObject.GetComponent<AnimationEventRelay>() ?? animator.GameObject.AddComponent<AnimationEventRelay>();
        relay.target = receiver;
    }

    public void OnAnimationEvent(string functionName)
    {
        if (target is EngineObject engineObject && !IsAlive(engineObject))
        {
            return;
        }

        target?.OnAnimationEvent(functionName);
    }
}
