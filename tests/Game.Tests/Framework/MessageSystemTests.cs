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
    public void Broadcast_without_listeners_does_nothing_and_creates_no_entry()
    {
        MessageSystem.Broadcast(MSMessages.playerScored);
        MessageSystem.Broadcast(MSMessages.playerScored, "anyone", 3);

        Assert.Empty(MessageSystem.eventTable);
    }

    [Fact]
    public void Listeners_are_called_in_order_of_addition_with_the_payload()
    {
        var calls = new List<string>();
        MessageSystem.AddListener<string, int, float, bool, char>("five", (a, b, c, d, e) => calls.Add($"first {a} {b} {c} {d} {e}"));
        MessageSystem.AddListener<string, int, float, bool, char>("five", (a, b, c, d, e) => calls.Add("second " + a));

        MessageSystem.Broadcast("five", "x", 2, 0.5f, true, 'z');

        Assert.Equal(["first x 2 0.5 True z", "second x"], calls);
    }

    [Fact]
    public void Same_handler_added_twice_is_called_twice_and_one_removal_leaves_one()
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
    public void Removal_takes_the_most_recently_added_equal_listener_and_only_that_object()
    {
        var calls = new List<string>();
        var a = new Probe("a", calls);
        var b = new Probe("b", calls);
        var otherA = new Probe("a2", calls);
        MessageSystem.AddListener<float>(MSMessages.menuUpdateCoins, a.OnFloat);
        MessageSystem.AddListener<float>(MSMessages.menuUpdateCoins, b.OnFloat);
        MessageSystem.AddListener<float>(MSMessages.menuUpdateCoins, a.OnFloat);
        MessageSystem.AddListener<float>(MSMessages.menuUpdateCoins, otherA.OnFloat);

        MessageSystem.RemoveListener<float>(MSMessages.menuUpdateCoins, a.OnFloat);
        MessageSystem.Broadcast(MSMessages.menuUpdateCoins, 1f);

        Assert.Equal(["a:1", "b:1", "a2:1"], calls);
    }

    [Fact]
    public void Removing_a_listener_that_was_never_added_changes_nothing()
    {
        var calls = new List<string>();
        var a = new Probe("a", calls);
        MessageSystem.AddListener(MSMessages.tutorialHideHand, a.OnMessage);

        MessageSystem.RemoveListener(MSMessages.tutorialHideHand, new Probe("other", calls).OnMessage);
        MessageSystem.RemoveListener(MSMessages.tutorialHideHand, () => { });
        MessageSystem.Broadcast(MSMessages.tutorialHideHand);

        Assert.Equal(["a"], calls);
    }

    [Fact]
    public void Changes_made_by_listeners_during_a_broadcast_show_from_the_next_broadcast()
    {
        var calls = new List<string>();
        Callback? second = null;
        Callback late = () => calls.Add("late");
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

        MessageSystem.Broadcast(MSMessages.hudShowAnnouncement);
        Assert.Equal(["first", "second"], calls);

        calls.Clear();
        MessageSystem.Broadcast(MSMessages.hudShowAnnouncement);
        Assert.Equal(["late"], calls);
    }

    [Fact]
    public void A_listener_that_throws_stops_the_broadcast_and_the_exception_reaches_the_sender()
    {
        var calls = new List<string>();
        MessageSystem.AddListener("m", () => throw new InvalidOperationException("boom"));
        MessageSystem.AddListener("m", () => calls.Add("after"));

        var error = Assert.Throws<InvalidOperationException>(() => MessageSystem.Broadcast("m"));

        Assert.Equal("boom", error.Message);
        Assert.Empty(calls);
    }

    [Fact]
    public void Adding_a_listener_of_another_kind_is_refused_and_leaves_the_table_unchanged()
    {
        var calls = new List<string>();
        var probe = new Probe("a", calls);
        MessageSystem.AddListener<float>(MSMessages.menuUpdateCoins, probe.OnFloat);

        var error = Assert.Throws<MessageSystem.ListenerException>(
            () => MessageSystem.AddListener<int>(MSMessages.menuUpdateCoins, probe.OnInt));

        Assert.Equal(
            "Attempting to add listener with inconsistent signature for event type menuUpdateCoins. Current listeners have type Callback<Single> and listener being added has type Callback<Int32>",
            error.Message);
        MessageSystem.Broadcast(MSMessages.menuUpdateCoins, 2.5f);
        Assert.Equal(["a:2.5"], calls);
    }

    [Fact]
    public void Removing_with_another_kind_is_refused_and_removes_nothing()
    {
        var calls = new List<string>();
        var probe = new Probe("a", calls);
        MessageSystem.AddListener(MSMessages.menuUpdateTotalScore, (Callback<int>)probe.OnInt);

        var error = Assert.Throws<MessageSystem.ListenerException>(
            () => MessageSystem.RemoveListener(MSMessages.menuUpdateTotalScore, probe.OnMessage));

        Assert.Equal(
            "Attempting to remove listener with inconsistent signature for event type menuUpdateTotalScore. Current listeners have type Callback<Int32> and listener being removed has type Callback",
            error.Message);
        MessageSystem.Broadcast(MSMessages.menuUpdateTotalScore, 7);
        Assert.Equal(["a:7"], calls);
    }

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
    public void Broadcasting_another_payload_shape_raises_and_calls_no_listener(string shape, Action broadcast)
    {
        _ = shape;
        var calls = new List<string>();
        MessageSystem.AddListener<float>(MSMessages.menuUpdateCoins, new Probe("a", calls).OnFloat);

        var error = Assert.Throws<MessageSystem.BroadcastException>(broadcast);

        Assert.Equal(
            "Broadcasting message \"menuUpdateCoins\" but listeners have a different signature than the broadcaster.",
            error.Message);
        Assert.Empty(calls);
    }

    [Fact]
    public void Short_names_show_the_argument_types_of_the_kind()
    {
        MessageSystem.AddListener<string, bool>(MSMessages.enviromentActivate, (_, _) => { });

        var error = Assert.Throws<MessageSystem.ListenerException>(
            () => MessageSystem.AddListener<bool, string>(MSMessages.enviromentActivate, (_, _) => { }));

        Assert.Equal(
            "Attempting to add listener with inconsistent signature for event type enviromentActivate. Current listeners have type Callback<String, Boolean> and listener being added has type Callback<Boolean, String>",
            error.Message);
        Assert.Equal("Callback<List<Int32>, Vector3>", MessageSystem.ShortName(typeof(Callback<List<int>, Vector3>)));
    }

    [Fact]
    public void Removing_the_last_listener_removes_the_entry_and_later_calls_are_silent()
    {
        var calls = new List<string>();
        var probe = new Probe("a", calls);
        MessageSystem.AddListener(MSMessages.tutorialShowEndPanel, probe.OnMessage);

        MessageSystem.RemoveListener(MSMessages.tutorialShowEndPanel, probe.OnMessage);

        Assert.False(MessageSystem.eventTable.ContainsKey(MSMessages.tutorialShowEndPanel));
        MessageSystem.Broadcast(MSMessages.tutorialShowEndPanel);
        MessageSystem.RemoveListener(MSMessages.tutorialShowEndPanel, probe.OnMessage);
        // Once the entry is gone another kind may register under the name.
        MessageSystem.RemoveListener<int>(MSMessages.tutorialShowEndPanel, probe.OnInt);
        MessageSystem.AddListener<int>(MSMessages.tutorialShowEndPanel, probe.OnInt);
        MessageSystem.Broadcast(MSMessages.tutorialShowEndPanel, 4);
        Assert.Equal(["a:4"], calls);
    }

    [Fact]
    public void CleanUp_without_permanent_messages_empties_the_table()
    {
        MessageSystem.AddListener("one", () => { });
        MessageSystem.AddListener<int>("two", _ => { });

        MessageSystem.CleanUp();

        Assert.Empty(MessageSystem.eventTable);
    }

    [Fact]
    public void CleanUp_keeps_permanent_messages_with_their_listeners()
    {
        var calls = new List<string>();
        var probe = new Probe("kept", calls);
        MessageSystem.AddListener(MSMessages.menuShowUsernameDialog, probe.OnMessage);
        MessageSystem.AddListener(MSMessages.matchIntroStarted, new Probe("dropped", calls).OnMessage);
        MessageSystem.MarkAsPermanent(MSMessages.menuShowUsernameDialog);
        MessageSystem.MarkAsPermanent(MSMessages.menuShowUsernameDialog);
        // Built at run time, so only value comparison can match it.
        MessageSystem.MarkAsPermanent(new string("menuShowPushNotifDialog".ToCharArray()));
        MessageSystem.AddListener(MSMessages.menuShowPushNotifDialog, probe.OnMessage);

        MessageSystem.CleanUp();

        Assert.Equal(
            [MSMessages.menuShowPushNotifDialog, MSMessages.menuShowUsernameDialog],
            MessageSystem.eventTable.Keys.Order(StringComparer.Ordinal));
        MessageSystem.Broadcast(MSMessages.menuShowUsernameDialog);
        MessageSystem.Broadcast(MSMessages.matchIntroStarted);
        Assert.Equal(["kept"], calls);
    }

    [Fact]
    public void Messages_match_by_exact_value()
    {
        var calls = new List<string>();
        MessageSystem.AddListener<string>(MSMessages.matchPointPanel, s => calls.Add(s));

        MessageSystem.Broadcast(nameof(MSMessages.matchPointPanel), "by constant name");
        MessageSystem.Broadcast("MATCHPOINTPANEL", "upper case");
        MessageSystem.Broadcast("MatchPointPanel", "by value");

        Assert.Equal(["by value"], calls);
    }

    [Fact]
    public void Every_message_has_its_own_value_and_a_value_that_differs_from_its_name_differs_only_in_case()
    {
        var constants = typeof(MSMessages)
            .GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral)
            .Select(f => (Name: f.Name, Value: (string)f.GetRawConstantValue()!))
            .ToList();

        Assert.NotEmpty(constants);
        Assert.Equal(constants.Count, constants.Select(c => c.Value).Distinct(StringComparer.Ordinal).Count());
        Assert.All(constants.Where(c => c.Name != c.Value), c => Assert.Equal(c.Name, c.Value, ignoreCase: true));
    }

    [Fact]
    public void PrintEventTable_writes_one_line_per_message_with_its_callback_kind()
    {
        var sink = new CapturingLogSink();
        Log.SetSinks(sink);
        MessageSystem.AddListener("zero", () => { });
        MessageSystem.AddListener<float>(MSMessages.menuUpdateCoins, _ => { });
        MessageSystem.AddListener<float>(MSMessages.menuUpdateCoins, _ => { });

        MessageSystem.PrintEventTable();

        var lines = sink.Texts(LogLevel.Info);
        Assert.Single(lines, l => l.Contains("zero", StringComparison.Ordinal) && l.Contains("Callback", StringComparison.Ordinal));
        Assert.Single(lines, l => l.Contains(MSMessages.menuUpdateCoins, StringComparison.Ordinal) && l.Contains("System.Single", StringComparison.Ordinal));
    }

    [Fact]
    public void Adding_a_null_listener_is_refused()
    {
        Assert.Throws<ArgumentNullException>(() => MessageSystem.AddListener(MSMessages.matchIntroStarted, null!));
        Assert.Empty(MessageSystem.eventTable);
    }

    [Fact]
    public void Broadcasting_in_steady_state_allocates_nothing()
    {
        var sum = 0f;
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
                MessageSystem.Broadcast(MSMessages.playerScored, "nobody", 1);
            }
        }

        Run();
        var before = GC.GetAllocatedBytesForCurrentThread();
        Run();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.True(sum > 0);
    }

    private enum TeamSide
    {
        One = 1,
        Two = 2,
    }
}
