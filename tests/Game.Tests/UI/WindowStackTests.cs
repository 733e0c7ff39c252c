using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Input;
using OstrelVolley.Engine.Logging;
using OstrelVolley.Game.UI;
using static OstrelVolley.Game.Tests.UI.GuiFixture;

namespace OstrelVolley.Game.Tests.UI;

/// <summary>
/// The window stack's rules, driven through the manager's own entry points: a script of steps,
/// then what is current, what was current before, which windows show, what waits in the queue,
/// which overlays live and whose back button the back key pressed.
/// </summary>
public sealed class WindowStackTests : IDisposable
{
    private static readonly Dictionary<string, Window> Windows = new()
    {
        ["Plain"] = Window.Of<PlainWindow>(),
        ["Child"] = Window.Of<ChildWindow>(),
        ["Instant"] = Window.Of<InstantWindow>(),
        ["Overlay"] = Window.Of<OverlayWindow>(),
        ["Menu"] = Window.Of<GUIWindowMainMenu>(),
    };

    private readonly GuiFixture f = new();
    private readonly List<string> pressed = new();

    public void Dispose() => f.Dispose();

    [Theory]
    // Replace shows the new window at once; the old one shows until its end clip has played.
    [InlineData("replace Plain, settle, replace Instant", "current=Instant last=Plain shown=Plain,Instant queue= overlays=")]
    [InlineData("replace Plain, settle, replace Instant, settle", "current=Instant last=Plain shown=Instant queue= overlays=")]
    // Push keeps the current window showing.
    [InlineData("push Instant, push Plain, settle", "current=Plain last=Instant shown=Instant,Plain queue= overlays=")]
    // Enqueue without a current window only waits; a push then drops the single entry and shows what it was asked for.
    [InlineData("enqueue Plain, settle", "current=- last=- shown= queue=Plain overlays=")]
    [InlineData("enqueue Plain, push Instant", "current=Instant last=- shown=Instant queue= overlays=")]
    // Enqueue behind a current window closes it; the waiting window opens once it is gone.
    [InlineData("replace Instant, settle, enqueue Plain, settle", "current=Plain last=Instant shown=Plain queue= overlays=")]
    // With two waiting, a push takes the head, and an overlay next in line comes with it.
    [InlineData("enqueue Instant, enqueue Overlay, push Plain", "current=Instant last=Instant shown=Instant queue= overlays=Overlay")]
    // Popping the last window with nothing waiting goes home.
    [InlineData("replace Instant, settle, close, settle", "current=Menu last=Instant shown=Menu queue= overlays=")]
    // A quiet close destroys the window but opens nothing; the closed window stays current until the next open.
    [InlineData("replace Plain, settle, close-quietly, settle", "current=Plain last=- shown= queue= overlays=")]
    // An overlay sits on top without becoming current and goes when the current window pops.
    [InlineData("replace Instant, overlay Overlay", "current=Instant last=- shown=Instant queue= overlays=Overlay")]
    [InlineData("replace Instant, overlay Overlay, close, settle", "current=Menu last=Instant shown=Menu queue= overlays=")]
    // A spawned window waits inactive in the queue until the current one is gone.
    [InlineData("replace Plain, settle, spawn Instant", "current=Plain last=- shown=Plain queue=Instant overlays=")]
    [InlineData("replace Plain, settle, spawn Instant, settle", "current=Instant last=Plain shown=Instant queue= overlays=")]
    // Spawned with nothing showing, it opens at once.
    [InlineData("spawn Instant", "current=Instant last=- shown=Instant queue= overlays=")]
    // A window built outside the manager opens itself behind the current one, and its close reports back.
    [InlineData("replace Plain, settle, by-hand Instant", "current=Plain last=- shown=Plain queue=Instant overlays=")]
    [InlineData("replace Plain, settle, by-hand Instant, settle, close, settle", "current=Menu last=Instant shown=Menu queue= overlays=")]
    // The last window opens again behind the current one.
    [InlineData("replace Plain, settle, replace Instant, settle, open-last", "current=Instant last=Plain shown=Instant queue=Plain overlays=")]
    // Back presses the first registered window's button: the one still closing, not the new one.
    [InlineData("replace Plain, settle, replace Instant, back", "current=Instant last=Plain shown=Plain,Instant queue= overlays= pressed=Plain")]
    [InlineData("replace Plain, settle, replace Instant, settle, back", "current=Instant last=Plain shown=Instant queue= overlays= pressed=Instant")]
    [InlineData("back", "current=- last=- shown= queue= overlays= pressed=")]
    public void TheStackShowsQueuesAndClosesByItsRules(string script, string expected)
    {
        foreach (var step in script.Split(", "))
        {
            Run(step);
        }

        var state = Describe();
        if (script.Contains("back", StringComparison.Ordinal))
        {
            state += " pressed=" + string.Join(",", pressed);
        }

        Assert.Equal(expected, state);
    }

    [Theory]
    [InlineData("PlainWindow", null)]
    [InlineData("GUIWindowBase", "not found in prefab list class: GUIWindowBase")]
    [InlineData("GUIManager", "not valid spawnable class: GUIManager")]
    [InlineData("NoSuchWindow", "not valid spawnable class: NoSuchWindow")]
    // A window class without a template is known by name only once registered.
    [InlineData("RecordingWindow", "not valid spawnable class: RecordingWindow")]
    [InlineData("+RecordingWindow", "not found in prefab list class: RecordingWindow")]
    public void WindowNamesResolveOnlyToKnownWindowClasses(string name, string? error)
    {
        if (name.StartsWith('+'))
        {
            name = name[1..];
            f.Manager.RegisterWindowClass(typeof(RecordingWindow));
        }

        var spawned = GUIManager.SpawnWindowWithType(name);

        Assert.Equal(error is null, spawned is not null);
        Assert.Equal(error is null ? Array.Empty<string>() : new[] { error }, f.LogSink.Texts(LogLevel.Error));
        if (spawned is not null)
        {
            Assert.IsType<PlainWindow>(f.Manager.currentGuiWindow);
        }
    }

    private void Run(string step)
    {
        var parts = step.Split(' ');
        var window = parts.Length > 1 ? Windows[parts[1]] : null;
        var manager = f.Manager;
        switch (parts[0])
        {
            case "replace": window!.Replace(manager); break;
            case "push": window!.Push(manager); break;
            case "enqueue": manager.OpenWindow(window!.Type); break;
            case "overlay": window!.Overlay(manager); break;
            case "spawn": GUIManager.SpawnWindowWithType(window!.Type); break;
            case "by-hand": window!.OpenByHand(); break;
            case "close": manager.currentGuiWindow!.CloseHandleQue(); break;
            case "close-quietly": manager.currentGuiWindow!.CloseNoQueHandling(); break;
            case "open-last": GUIManager.OpenLastWindow(); break;
            case "settle": f.Host.Seconds(EndClipLength * 3f); break;
            case "back":
                WireBackButtons();
                f.Host.PressKey(Key.Back);
                break;
            default: throw new ArgumentException("unknown step " + step);
        }
    }

    private void WireBackButtons()
    {
        foreach (var w in GUIWindowBase.GuiWindowList ?? new List<GUIWindowBase>())
        {
            var name = Name(w);
            w.BackButtons?[0]?.OnClick.AddListener(() => pressed.Add(name));
        }
    }

    private string Describe()
    {
        var m = f.Manager;
        var shown = (GUIWindowBase.GuiWindowList ?? new List<GUIWindowBase>()).Where(w => w.Alive && w.GameObject.ActiveInHierarchy);
        var overlays = (GUIWindowBase.OverlayWindows ?? new List<GUIWindowBase>()).Where(w => w.Alive);
        return "current=" + Name(m.currentGuiWindow) + " last=" + Name(m.lastGuiWindow)
            + " shown=" + string.Join(",", shown.Select(Name))
            + " queue=" + string.Join(",", (m.GUIWindowsQue ?? new List<GUIWindowBase?>()).Select(Name))
            + " overlays=" + string.Join(",", overlays.Select(Name));
    }

    private static string Name(GUIWindowBase? window) =>
        window is null ? "-" : Windows.First(w => w.Value.Type == window.GetType()).Key;

    /// <summary>The generic entry points of one window class.</summary>
    private sealed record Window(Type Type, Action<GUIManager> Replace, Action<GUIManager> Push, Action<GUIManager> Overlay, Action OpenByHand)
    {
        public static Window Of<T>()
            where T : GUIWindowBase, new() =>
            new(typeof(T), m => m.OpenWindow<T>(null), m => m.Open<T>(null), m => m.OpenWindowOverlay<T>(null), ByHand<T>);

        // An inactive window made outside every stack, asked to open itself.
        private static void ByHand<T>()
            where T : GUIWindowBase, new()
        {
            var holder = new GameObject(typeof(T).Name);
            holder.SetActive(false);
            holder.AddComponent<T>().OpenWindow();
        }
    }
}
