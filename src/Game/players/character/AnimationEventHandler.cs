using OstrelVolley.Engine.Animation;
using OstrelVolley.Engine.Core;

namespace OstrelVolley.Game.Players;

/// <summary>
/// Turns named events of the model's clips into callbacks. A clip event's name is the name
/// looked up here, so one clip event can fire several entries.
/// </summary>
public class AnimationEventHandler : Component, IAnimationEventReceiver
{
    public sealed class AnimEvent
    {
        public string name = string.Empty;

        public Action? OnTrigger;

        public AnimEvent()
        {
        }

        public AnimEvent(string name, Action? onTrigger)
        {
            this.name = name;
            OnTrigger = onTrigger;
        }
    }

    public AnimEvent[] animationEvents = Array.Empty<AnimEvent>();

    /// <summary>Fires every entry whose name matches exactly, in array order.</summary>
    public void InvokeEvent(string name)
    {
        var events = animationEvents;
        for (var i = 0; i < events.Length; i++)
        {
            var entry = events[i];
            if (entry is not null && string.Equals(entry.name, name, StringComparison.Ordinal))
            {
                entry.OnTrigger?.Invoke();
            }
        }
    }

    void IAnimationEventReceiver.OnAnimationEvent(string functionName) => InvokeEvent(functionName);
}
