using OstrelVolley.Engine.Animation;
using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Hosting;

namespace OstrelVolley.Engine.Tests.Animation;

/// <summary>
/// A player's first clip event allocates nothing, also on a thread that never fired one: the
/// receivers are gathered into a list the player made with itself.
/// </summary>
public class AnimationEventAllocationTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheFirstEventOfAPlayerOnAFreshThreadAllocatesNothing(bool clipPlayer)
    {
        // The code is made ready on this thread; the measured run starts on a thread of its own.
        Assert.Equal(1, Run(clipPlayer).Fired);

        var result = (Fired: 0, Bytes: -1L);
        var thread = new Thread(() => result = Run(clipPlayer));
        thread.Start();
        thread.Join();

        Assert.Equal(1, result.Fired);
        Assert.Equal(0, result.Bytes);
    }

    private static (int Fired, long Bytes) Run(bool clipPlayer)
    {
        var host = new HeadlessHost { FrameTime = 0.1f };
        var panel = new GameObject("panel");
        var receiver = panel.AddComponent<CountingReceiver>();
        var clip = new AnimationClip("show", 1f).AddEvent(0.25f, "Shown");
        if (clipPlayer)
        {
            panel.AddComponent<ClipPlayer>().AddClip(clip).Play("show");
        }
        else
        {
            var controller = new AnimatorController("c");
            controller.AddLayer("Base").AddState(new AnimatorState("Show", clip));
            panel.AddComponent<Animator>().Controller = controller;
        }

        // Two frames before the event: whatever else a fresh thread sets up once happens there.
        host.Frames(2);
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Frame();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        return (receiver.Count, bytes);
    }

    private sealed class CountingReceiver : Component, IAnimationEventReceiver
    {
        public int Count { get; private set; }

        public void OnAnimationEvent(string functionName) => Count++;
    }
}
