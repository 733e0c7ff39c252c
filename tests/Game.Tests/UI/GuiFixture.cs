/*
 * Builds a headless world that holds the window manager's interface root and a set of small window
 * templates for tests to open. The constructor clears the static state first (messages, packaged
 * resources, window registers, manager events), then creates the host, registers the templates and
 * last creates the root. Dispose clears the same state again, so nothing registered here reaches
 * the next test. Tests open a window through the manager with Open and then read the flags and
 * counters that RecordingWindow keeps.
 */
using OstrelVolley.Engine.Animation;
using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Hosting;
using OstrelVolley.Engine.Logging;
using OstrelVolley.Engine.Resources;
using OstrelVolley.Engine.UI;
using OstrelVolley.Game.Framework;
using OstrelVolley.Game.UI;

namespace OstrelVolley.Game.Tests.UI;

/// <summary>
/// The interface root with the window manager on a fresh world, and a few test windows: a
/// plain one with an end clip, its subclass, one without an animation player, an overlay, and
/// the real main menu. Test windows record what they saw of their arguments.
/// </summary>
public sealed class GuiFixture : IDisposable
{
    public const float EndClipLength = 0.5f;

    public GuiFixture(Action? registerMore = null)
    {
        MessageSystem.Reset();
        PackagedResources.Clear();
        GUIWindowBase.ResetRegisters();
        GUIManager.ResetStaticEvents();
        Host = new HeadlessHost();
        Log.SetSinks(LogSink);

        GUIWindowTemplates.Register();
        Register(WindowTemplate<PlainWindow>("PlainWindow", endClip: true));
        Register(WindowTemplate<ChildWindow>("ChildWindow", endClip: true));
        Register(WindowTemplate<InstantWindow>("InstantWindow", endClip: false, player: false));
        Register(WindowTemplate<OverlayWindow>("OverlayWindow", endClip: false, player: false));
        // Runs before the root is created, so templates a test adds are registered by the time the
        // manager exists.
        registerMore?.Invoke();

        using (World.Current.BeginConstruction())
        {
            Manager = GUIWindowTemplates.CreateInterfaceRoot();
        }
    }

    public HeadlessHost Host { get; }

    public CapturingLogSink LogSink { get; } = new();

    public GUIManager Manager { get; }

    /// <summary>
    /// The key is the manager's panel path followed by the template's own name, so a template
    /// called "PlainWindow" is found under that path plus "PlainWindow".
    /// </summary>
    public static void Register(ObjectTemplate template) => PackagedResources.Register(GUIManager._UiPanelResourcesPath + template.Name, template);

    /// <summary>A window of class T; with an end clip closing takes <see cref="EndClipLength"/> seconds.</summary>
    public static ObjectTemplate WindowTemplate<T>(string name, bool endClip, bool player = true)
        where T : GUIWindowBase, new() =>
        GUIWindowTemplates.WindowTemplate(name, root =>
        {
            // Without a player there is nothing to hold a clip, so endClip has no effect when
            // player is false.
            if (player)
            {
                var clips = root.AddComponent<ClipPlayer>();
                if (endClip)
                {
                    // The clip is named after T itself, so ChildWindow gets a clip under its own
                    // name and not under that of its base class PlainWindow.
                    clips.AddClip(new AnimationClip(typeof(T).Name + GUIWindowBase.EndClipSuffix, EndClipLength).WithSampler(t =>
                    {
                        // Only the sample at exactly time 0 counts as a start; later samples of
                        // the same run add nothing. The window is looked up at sampling time
                        // because its component is added after the clip.
                        if (t == 0f && root.GetComponent<T>() is RecordingWindow window)
                        {
                            window.EndClipStarts++;
                        }
                    }));
                }
            }

            var w = root.AddComponent<T>();
            var back = UiBuilder.Create((RectTransform)root.Transform, "Back", UiBuilder.TopLeft, Vector2.Zero, new Vector2(100f, 100f));
            var button = UiBuilder.AddButton(back);
            w._backButtons = new Button?[] { button };
        });

    public T Open<T>(Dictionary<string, string>? args = null)
        where T : GUIWindowBase
    {
        // The new window must already be current when OpenWindow returns; a current window of
        // another type makes the cast throw.
        Manager.OpenWindow<T>(args);
        return (T)Manager.currentGuiWindow!;
    }

    public void Dispose()
    {
        World.Reset();
        MessageSystem.Reset();
        PackagedResources.Clear();
        GUIWindowBase.ResetRegisters();
        GUIManager.ResetStaticEvents();
        // The platform is static too, and the constructor does not set it, so a test that changed
        // it relies on this line to restore it.
        GUIWindowBase.Platform = DevicePlatform.Desktop;
        Log.SetSinks(new ConsoleLogSink());
    }

    /// <summary>Records the arguments each lifecycle step saw and how often its end clip started.</summary>
    public class RecordingWindow : GUIWindowBase
    {
        public bool ArgsInAwake;
        public bool ArgsInOnEnable;
        public bool ArgsInStart;
        public int EndClipStarts;
        public int Destroyed;

        protected override void Awake()
        {
            base.Awake();
            ArgsInAwake = initData is not null;
            // Counts raises of the window's DestroyWindowCalled event, which is not the same as
            // observing the object's destruction.
            DestroyWindowCalled += () => Destroyed++;
        }

        protected override void OnEnable() => ArgsInOnEnable = initData is not null;

        protected override void Start()
        {
            base.Start();
            ArgsInStart = initData is not null;
        }
    }

    public class PlainWindow : RecordingWindow
    {
    }

    public sealed class ChildWindow : PlainWindow
    {
    }

    public sealed class InstantWindow : RecordingWindow
    {
    }

    public sealed class OverlayWindow : RecordingWindow, IGUIOverlay
    {
    }
}
