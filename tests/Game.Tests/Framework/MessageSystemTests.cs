/*
 * Pins down the contract of the static message table: listeners register a delegate under a
 * message name, and a broadcast calls them in the order they were added. The delegate type of the
 * registered listeners fixes the payload types for that name until its last listener is removed,
 * and an add, removal or broadcast of another kind throws. Since the table is static, it is reset
 * before and after each test. Most tests let listeners write into a list of calls and compare that
 * list after a broadcast, so both the order and the absence of calls are checked.
 */
using System.Reflection;
using OstrelVolley.Engine.Logging;
using OstrelVolley.Game.Framework;

namespace OstrelVolley.Game.Tests.Framework;

public sealed class MessageSystemTests : IDisposable
{
    public MessageSystemTests() => MessageSystem.Reset();

    public void Dispose()
    {
        MessageSystem.Reset();
        // The log sinks are static as well, and the print test replaces them with a capturing one.
        Log.SetSinks(new ConsoleLogSink());
    }

    /// <summary>A listener object whose handlers write into a shared call record.</summary>
    private sealed class Probe(string name, List<string> calls)
    {
        public void OnMessage() => calls.Add(name);

        public void OnFloat(float value) => calls.Add(name + ":" + value);

        public void OnInt(int value) => calls.Add(name + ":" + value);
    }

    [Fact]
    public void BroadcastWithoutListenersDoesNothingAndCreatesNoEntry()
    {
        MessageSystem.Broadcast(MSMessages.playerScored);
        // Without listeners there is no kind to compare with, so the same name accepts a broadcast
        // with no payload and one with two values.
        MessageSystem.Broadcast(MSMessages.playerScored, "anyone", 3);

        Assert.Empty(MessageSystem.eventTable);
    }

    [Fact]
    public void ListenersAreCalledInOrderOfAdditionWithThePayload()
    {
        var calls = new List<string>();
        // Five type arguments are the longest payload tested here, and mixed types show that
        // values arrive in their own positions.
        MessageSystem.AddListener<string, int, float, bool, char>("five", (a, b, c, d, e) => calls.Add($"first {a} {b} {c} {d} {e}"));
        MessageSystem.AddListener<string, int, float, bool, char>("five", (a, b, c, d, e) => calls.Add("second " + a));

        MessageSystem.Broadcast("five", "x", 2, 0.5f, true, 'z');

        Assert.Equal(["first x 2 0.5 True z", "second x"], calls);
    }

    [Fact]
    public void SameHandlerAddedTwiceIsCalledTwiceAndOneRemovalLeavesOne()
    {
        var calls = new List<string>();
        var probe = new Probe("a", calls);
        MessageSystem.AddListener(MSMessages.matchIntroStarted, probe.OnMessage);
        MessageSystem.AddListener(MSMessages.matchIntroStarted, probe.OnMessage);

        MessageSystem.Broadcast(MSMessages.matchIntroStarted);
        Assert.Equal(["a", "a"], calls);

        // A fresh delegate of the same object and operation is equal to the registered one.
        MessageSystem.RemoveListener(MSMessages.matchIntroStarted, probe.OnMessage);
        calls.Clear();
        MessageSystem.Broadcast(MSMessages.matchIntroStarted);
        Assert.Equal(["a"], calls);
    }

    [Fact]
    public void RemovalTakesTheMostRecentlyAddedEqualListenerAndOnlyThatObject()
    {
        var calls = new List<string>();
        var a = new Probe("a", calls);
        var b = new Probe("b", calls);
        var otherA = new Probe("a2", calls);
        MessageSystem.AddListener<float>(MSMessages.menuUpdateCoins, a.OnFloat);
        MessageSystem.AddListener<float>(MSMessages.menuUpdateCoins, b.OnFloat);
        // The table now holds a, b, a, a2. Removing a must take the later of its two entries and
        // leave a, b, a2; taking the first would leave b, a, a2. The a2 probe shares the class and
        // method but is another object, so it isn't equal and stays.
        MessageSystem.AddListener<float>(MSMessages.menuUpdateCoins, a.OnFloat);
        MessageSystem.AddListener<float>(MSMessages.menuUpdateCoins, otherA.OnFloat);

        MessageSystem.RemoveListener<float>(MSMessages.menuUpdateCoins, a.OnFloat);
        MessageSystem.Broadcast(MSMessages.menuUpdateCoins, 1f);

        Assert.Equal(["a:1", "b:1", "a2:1"], calls);
    }

    [Fact]
    public void RemovingAListenerThatWasNeverAddedChangesNothing()
    {
        var calls = new List<string>();
        var a = new Probe("a", calls);
        MessageSystem.AddListener(MSMessages.tutorialHideHand, a.OnMessage);

        // Neither delegate equals the registered one: the first has another target object and the
        // second is a new lambda. Both removals pass without an exception because the kind
        // matches.
        MessageSystem.RemoveListener(MSMessages.tutorialHideHand, new Probe("other", calls).OnMessage);
        MessageSystem.RemoveListener(MSMessages.tutorialHideHand, () => { });
        MessageSystem.Broadcast(MSMessages.tutorialHideHand);

        Assert.Equal(["a"], calls);
    }

    [Fact]
    public void ChangesMadeByListenersDuringABroadcastShowFromTheNextBroadcast()
    {
        var calls = new List<string>();
        Callback? second = null;
        Callback late = () => calls.Add("late");
        // Assigned before the lambda because the lambda refers to this variable to remove itself;
        // its value is read when the listener runs, by which time it holds the real delegate.
        Callback first = null!;
        first = () =>
        {
            calls.Add("first");
            MessageSystem.RemoveListener(MSMessages.hudShowAnnouncement, first);
            MessageSystem.RemoveListener(MSMessages.hudShowAnnouncement, second!);
            MessageSystem.AddListener(MSMessages.hudShowAnnouncement, late);
        };
        second = () => calls.Add("second");
        MessageSystem.AddListener(MSMessages.hudShowAnnouncement, first);
        MessageSystem.AddListener(MSMessages.hudShowAnnouncement, second);

        // The running broadcast works on the listeners present when it began, so second is still
        // called after its removal and late isn't called yet. The next broadcast sees the changed
        // table, which holds just late.
        MessageSystem.Broadcast(MSMessages.hudShowAnnouncement);
        Assert.Equal(["first", "second"], calls);

        calls.Clear();
        MessageSystem.Broadcast(MSMessages.hudShowAnnouncement);
        Assert.Equal(["late"], calls);
    }

    [Fact]
    public void AListenerThatThrowsStopsTheBroadcastAndTheExceptionReachesTheSender()
    {
        var calls = new List<string>();
        // The throwing listener is added first, so an empty call list shows that the broadcast
        // stopped there, and the exception arrives unwrapped.
        MessageSystem.AddListener("m", () => throw new InvalidOperationException("boom"));
        MessageSystem.AddListener("m", () => calls.Add("after"));

        var error = Assert.Throws<InvalidOperationException>(() => MessageSystem.Broadcast("m"));

        Assert.Equal("boom", error.Message);
        Assert.Empty(calls);
    }

    [Fact]
    public void AddingAListenerOfAnotherKindIsRefusedAndLeavesTheTableUnchanged()
    {
        var calls = new List<string>();
        var probe = new Probe("a", calls);
        MessageSystem.AddListener<float>(MSMessages.menuUpdateCoins, probe.OnFloat);

        // The name already holds float listeners. The kind has to be compared before the table is
        // changed, and the broadcast below shows that the float listener still works alone.
        var error = Assert.Throws<MessageSystem.ListenerException>(
            () => MessageSystem.AddListener<int>(MSMessages.menuUpdateCoins, probe.OnInt));

        Assert.Equal(
            "Attempting to add listener with inconsistent signature for event type menuUpdateCoins. Current listeners have type Callback<Single> and listener being added has type Callback<Int32>",
            error.Message);
        MessageSystem.Broadcast(MSMessages.menuUpdateCoins, 2.5f);
        Assert.Equal(["a:2.5"], calls);
    }

    [Fact]
    public void RemovingWithAnotherKindIsRefusedAndRemovesNothing()
    {
        var calls = new List<string>();
        var probe = new Probe("a", calls);
        // The cast gives the method group a delegate type, from which the compiler infers int as
        // the type argument.
        MessageSystem.AddListener(MSMessages.menuUpdateTotalScore, (Callback<int>)probe.OnInt);

        var error = Assert.Throws<MessageSystem.ListenerException>(
            () => MessageSystem.RemoveListener(MSMessages.menuUpdateTotalScore, probe.OnMessage));

        Assert.Equal(
            "Attempting to remove listener with inconsistent signature for event type menuUpdateTotalScore. Current listeners have type Callback<Int32> and listener being removed has type Callback",
            error.Message);
        MessageSystem.Broadcast(MSMessages.menuUpdateTotalScore, 7);
        Assert.Equal(["a:7"], calls);
    }

    /// <summary>
    /// Payload kinds are matched by the static type of the argument, without conversion. An int 3
    /// would convert to float in plain C#, yet it is refused here, and so is a float passed as
    /// object.
    /// </summary>
    public static TheoryData<string, Action> MismatchedBroadcasts => new()
    {
        { "int payload to float listeners", () => MessageSystem.Broadcast(MSMessages.menuUpdateCoins, 3) },
        { "no payload to float listeners", () => MessageSystem.Broadcast(MSMessages.menuUpdateCoins) },
        { "two values to float listeners", () => MessageSystem.Broadcast(MSMessages.menuUpdateCoins, 3f, 4f) },
        { "double payload to float listeners", () => MessageSystem.Broadcast(MSMessages.menuUpdateCoins, 3.0) },
        { "object payload to float listeners", () => MessageSystem.Broadcast<object>(MSMessages.menuUpdateCoins, 3f) },
    };

    [Theory]
    [MemberData(nameof(MismatchedBroadcasts))]
    public void BroadcastingAnotherPayloadShapeRaisesAndCallsNoListener(string shape, Action broadcast)
    {
        // The label just tells the cases apart in the test results, and the discard counts as a
        // use of the parameter.
        _ = shape;
        var calls = new List<string>();
        MessageSystem.AddListener<float>(MSMessages.menuUpdateCoins, new Probe("a", calls).OnFloat);

        // The mismatch has to be found before the first listener is called, so the call list stays
        // empty.
        var error = Assert.Throws<MessageSystem.BroadcastException>(broadcast);

        Assert.Equal(
            "Broadcasting message \"menuUpdateCoins\" but listeners have a different signature than the broadcaster.",
            error.Message);
        Assert.Empty(calls);
    }

    [Fact]
    public void ShortNamesShowTheArgumentTypesOfTheKind()
    {
        MessageSystem.AddListener<string, bool>(MSMessages.enviromentActivate, (_, _) => { });

        // Both kinds take a string and a bool, so the swapped order alone makes them different.
        var error = Assert.Throws<MessageSystem.ListenerException>(
            () => MessageSystem.AddListener<bool, string>(MSMessages.enviromentActivate, (_, _) => { }));

        Assert.Equal(
            "Attempting to add listener with inconsistent signature for event type enviromentActivate. Current listeners have type Callback<String, Boolean> and listener being added has type Callback<Boolean, String>",
            error.Message);
        // Type arguments that are generic themselves are shortened in the same way, so the inner
        // list is written as List<Int32>.
        Assert.Equal("Callback<List<Int32>, Vector3>", MessageSystem.ShortName(typeof(Callback<List<int>, Vector3>)));
    }

    [Fact]
    public void RemovingTheLastListenerRemovesTheEntryAndLaterCallsAreSilent()
    {
        var calls = new List<string>();
        var probe = new Probe("a", calls);
        MessageSystem.AddListener(MSMessages.tutorialShowEndPanel, probe.OnMessage);

        MessageSystem.RemoveListener(MSMessages.tutorialShowEndPanel, probe.OnMessage);

        // The entry itself has to go, not just its delegate, because a leftover entry would keep
        // the old kind and refuse the int listener added below.
        Assert.False(MessageSystem.eventTable.ContainsKey(MSMessages.tutorialShowEndPanel));
        MessageSystem.Broadcast(MSMessages.tutorialShowEndPanel);
        // Removing from a name without an entry returns quietly, even with another kind, as there
        // is no registered kind to compare with.
        MessageSystem.RemoveListener(MSMessages.tutorialShowEndPanel, probe.OnMessage);
        // Once the entry is gone another kind may register under the name.
        MessageSystem.RemoveListener<int>(MSMessages.tutorialShowEndPanel, probe.OnInt);
        MessageSystem.AddListener<int>(MSMessages.tutorialShowEndPanel, probe.OnInt);
        MessageSystem.Broadcast(MSMessages.tutorialShowEndPanel, 4);
        Assert.Equal(["a:4"], calls);
    }

    [Fact]
    public void CleanUpWithoutPermanentMessagesEmptiesTheTable()
    {
        MessageSystem.AddListener("one", () => { });
        MessageSystem.AddListener<int>("two", _ => { });

        MessageSystem.CleanUp();

        Assert.Empty(MessageSystem.eventTable);
    }

    [Fact]
    public void CleanUpKeepsPermanentMessagesWithTheirListeners()
    {
        var calls = new List<string>();
        var probe = new Probe("kept", calls);
        MessageSystem.AddListener(MSMessages.menuShowUsernameDialog, probe.OnMessage);
        MessageSystem.AddListener(MSMessages.matchIntroStarted, new Probe("dropped", calls).OnMessage);
        MessageSystem.MarkAsPermanent(MSMessages.menuShowUsernameDialog);
        // Marking a message a second time is accepted and changes nothing.
        MessageSystem.MarkAsPermanent(MSMessages.menuShowUsernameDialog);
        // Built at run time, so only value comparison can match it.
        MessageSystem.MarkAsPermanent(new string("menuShowPushNotifDialog".ToCharArray()));
        // This name was marked before it had a listener, so being permanent belongs to the name
        // and covers listeners added later.
        MessageSystem.AddListener(MSMessages.menuShowPushNotifDialog, probe.OnMessage);

        MessageSystem.CleanUp();

        // Sorting both sides keeps the check independent of the order in which the table returns
        // its keys.
        Assert.Equal(
            [MSMessages.menuShowPushNotifDialog, MSMessages.menuShowUsernameDialog],
            MessageSystem.eventTable.Keys.Order(StringComparer.Ordinal));
        MessageSystem.Broadcast(MSMessages.menuShowUsernameDialog);
        // The clean-up dropped this entry with its listener, so the broadcast finds nobody and
        // adds no call.
        MessageSystem.Broadcast(MSMessages.matchIntroStarted);
        Assert.Equal(["kept"], calls);
    }

    [Fact]
    public void MessagesMatchByExactValue()
    {
        var calls = new List<string>();
        MessageSystem.AddListener<string>(MSMessages.matchPointPanel, s => calls.Add(s));

        // The constant's name starts with a lower-case letter and its value with a capital, so
        // nameof gives a string that doesn't match. Two of the three broadcasts therefore miss the
        // listener, and neither raises an error.
        MessageSystem.Broadcast(nameof(MSMessages.matchPointPanel), "by constant name");
        MessageSystem.Broadcast("MATCHPOINTPANEL", "upper case");
        MessageSystem.Broadcast("MatchPointPanel", "by value");

        Assert.Equal(["by value"], calls);
    }

    [Fact]
    public void EveryMessageHasItsOwnValueAndAValueThatDiffersFromItsNameDiffersOnlyInCase()
    {
        // Reads the constants by reflection, so a message added later is checked without a change
        // here. The literal filter leaves out static fields that aren't compile-time constants.
        var constants = typeof(MSMessages)
            .GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral)
            .Select(f => (Name: f.Name, Value: (string)f.GetRawConstantValue()!))
            .ToList();

        // The checks below would pass on an empty list, so this one guards against a filter that
        // finds nothing.
        Assert.NotEmpty(constants);
        // Two messages with one value would share a table entry and so each other's listeners. The
        // comparison is ordinal, so values that differ in case count as different.
        Assert.Equal(constants.Count, constants.Select(c => c.Value).Distinct(StringComparer.Ordinal).Count());
        Assert.All(constants.Where(c => c.Name != c.Value), c => Assert.Equal(c.Name, c.Value, ignoreCase: true));
    }

    [Fact]
    public void PrintEventTableWritesOneLinePerMessageWithItsCallbackKind()
    {
        var sink = new CapturingLogSink();
        Log.SetSinks(sink);
        MessageSystem.AddListener("zero", () => { });
        MessageSystem.AddListener<float>(MSMessages.menuUpdateCoins, _ => { });
        // A second listener under the same name must not produce a second line.
        MessageSystem.AddListener<float>(MSMessages.menuUpdateCoins, _ => { });

        MessageSystem.PrintEventTable();

        var lines = sink.Texts(LogLevel.Info);
        Assert.Single(lines, l => l.Contains("zero", StringComparison.Ordinal) && l.Contains("Callback", StringComparison.Ordinal));
        // The printed kind uses the full type name, so a float payload shows as System.Single and
        // not in the short form of the error messages.
        Assert.Single(lines, l => l.Contains(MSMessages.menuUpdateCoins, StringComparison.Ordinal) && l.Contains("System.Single", StringComparison.Ordinal));
    }

    [Fact]
    public void AddingANullListenerIsRefused()
    {
        // The refusal has to come before an entry is made, or the table would hold a name without
        // a listener.
        Assert.Throws<ArgumentNullException>(() => MessageSystem.AddListener(MSMessages.matchIntroStarted, null!));
        Assert.Empty(MessageSystem.eventTable);
    }

    [Fact]
    public void BroadcastingInSteadyStateAllocatesNothing()
    {
        var sum = 0f;
        // Four listeners per message make each broadcast go through several calls, and the
        // payloads cover none, a float and an enum with two ints, values that would allocate if
        // they were boxed.
        for (var i = 0; i < 4; i++)
        {
            MessageSystem.AddListener(MSMessages.matchIntroStarted, () => sum++);
            MessageSystem.AddListener<float>(MSMessages.menuUpdateCoins, v => sum += v);
            MessageSystem.AddListener<TeamSide, int, int>(MSMessages.hudShowResultPanel, (_, a, b) => sum += a + b);
        }

        void Run()
        {
            for (var i = 0; i < 200; i++)
            {
                MessageSystem.Broadcast(MSMessages.matchIntroStarted);
                MessageSystem.Broadcast(MSMessages.menuUpdateCoins, 1f);
                MessageSystem.Broadcast(MSMessages.hudShowResultPanel, TeamSide.Two, 1, 2);
                // Nobody listens to this message, so the path that finds no entry is measured too.
                MessageSystem.Broadcast(MSMessages.playerScored, "nobody", 1);
            }
        }

        // The first run takes the one-time costs, such as compiling the methods, so the second
        // measures the broadcasts alone.
        Run();
        // The counter covers the current thread, so allocations made by other threads don't
        // disturb the result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Run();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Shows that the listeners did run, as a broadcast that called nobody would also allocate
        // nothing.
        Assert.True(sum > 0);
    }

    private enum TeamSide
    {
        One = 1,
        Two = 2,
    }
}
