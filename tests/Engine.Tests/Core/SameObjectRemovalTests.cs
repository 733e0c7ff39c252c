/*
 * Checks that RemoveSameObject goes by reference, takes out just the first match and reports
 * whether it found one, and that it allocates nothing.
 */
using OstrelVolley.Engine.Core;

namespace OstrelVolley.Engine.Tests.Core;

public class SameObjectRemovalTests
{
    [Fact]
    public void TheFirstEntryThatIsTheObjectItselfGoesAndAnEqualOtherStays()
    {
        var kept = new Entry(1);
        var taken = new Entry(1);
        var list = new List<Entry> { kept, taken, taken };

        Assert.True(list.RemoveSameObject(taken));
        Assert.Equal(new[] { kept, taken }, list);
        // The records are equal by value, so the list comparison above would also pass with the
        // wrong one removed.
        Assert.Same(kept, list[0]);
        Assert.False(new List<Entry> { kept }.RemoveSameObject(taken));
    }

    [Fact]
    public void RemovingAllocatesNothingForATypeNeverComparedBefore()
    {
        // Made ready with another type: the comparer the runtime would make is per element type.
        var ready = new ReadyType();
        Assert.True(new List<ReadyType> { ready }.RemoveSameObject(ready));
        var item = new NeverCompared();
        // The leading entry makes the search pass over a different object first, so a comparison
        // that fails is measured too.
        var list = new List<NeverCompared> { new(), item };

        var before = GC.GetAllocatedBytesForCurrentThread();
        var removed = list.RemoveSameObject(item);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(removed);
        Assert.Equal(0, bytes);
    }

    private sealed record Entry(int Value);

    private sealed class NeverCompared;

    private sealed class ReadyType;
}
