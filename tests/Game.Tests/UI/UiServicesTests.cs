/*
 * Checks where windows and their parts get their services from. In a booted game they lead to the
 * game's own managers; for windows opened through the stack they are the object set on it, and for
 * a lone part they are looked up in the world. RecordingPart is the probe: it keeps the services
 * it sees in Awake, which can then be compared with those it has later.
 */
using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.UI;
using OstrelVolley.Game.Game;
using OstrelVolley.Game.Tests.Hosting;
using OstrelVolley.Game.UI;

namespace OstrelVolley.Game.Tests.UI;

/// <summary>
/// The interface's services: built once over the booted game's managers, handed by the window
/// stack to each window and its parts before they wake, and the world's managers for a part
/// built on its own.
/// </summary>
public sealed class UiServicesTests : MenuFixture
{
    [Fact]
    public void TheBootedGameServesTheInterfaceFromItsOwnManagers()
    {
        Boot(GameHost.ReturningPlayer());
        var services = UiServices.OfWorld;

        Assert.Same(Host.Data.Progress, services.Progress);
        Assert.Same(Host.Data.Shop, services.Shop);
        Assert.Same(Host.Data, services.Content);
        Assert.Same(SoundEffectManager.Instance, services.Sounds);
        Assert.Same(GameManager.Instance, services.Navigation);
        Assert.Same(MatchManager.Instance, services.Match);
        Assert.Same(LeaderboardsManager.Instance, services.Leaderboard);
        Assert.Same(LocalPushNotificationManager.Instance, services.Reminders);
        Assert.Same(ReplayRecorder.Instance, services.Replays);
        Assert.Same(services, Host.Gui.Windows.Services);
        // The open menu holds the very same object as the stack, not a second one over the same
        // managers.
        Assert.Same(services, Assert.IsType<GUIWindowMainMenu>(Host.Gui.currentGuiWindow).Services);
    }

    [Theory]
    [InlineData("replace")]
    [InlineData("push")]
    [InlineData("spawn")]
    [InlineData("overlay")]
    public void EveryWayOfOpeningHandsTheStacksServicesToTheWindowAndItsPartsBeforeTheyWake(string verb)
    {
        // The templates are registered in the callback, so that they are there before the
        // fixture's interface opens a window.
        using var gui = new GuiFixture(() =>
        {
            GuiFixture.Register(WindowWithPart<PartWindow>());
            GuiFixture.Register(WindowWithPart<PartOverlay>());
        });
        // An empty set that differs from the world's own, so a part that fell back to the world
        // would fail the comparison.
        var handed = new UiServices();
        gui.Manager.Windows.Services = handed;

        // Four routes that create a window, each brought to the window itself so that the checks
        // below are shared.
        GUIWindowBase? window = verb switch
        {
            "replace" => gui.Open<PartWindow>(),
            "push" => Pushed(gui.Manager),
            "spawn" => gui.Manager.Windows.Spawn(typeof(PartWindow), null)?.GetComponent<PartWindow>(),
            _ => gui.Manager.Windows.Overlay(typeof(PartOverlay), null),
        };
        gui.Host.Frame();

        Assert.NotNull(window);
        Assert.Same(handed, window.Services);
        // Single fails if the part is missing or was created twice, and inactive parts are
        // searched too.
        var part = window.GameObject.GetComponentsInChildren<RecordingPart>(includeInactive: true).Single();
        // Had the services been handed over after waking, this would hold something else even
        // though the later check passed.
        Assert.Same(handed, part.SeenOnWaking);
        Assert.Same(handed, part.Services);
    }

    [Fact]
    public void APartBuiltOnItsOwnUsesTheWorldsManagersAsTheyAreWhenItAsks()
    {
        using var gui = new GuiFixture();
        var part = new GameObject("Alone").AddComponent<RecordingPart>();
        // Nothing records replays in this world yet, so the service is null and no exception is
        // thrown.
        Assert.Null(part.Services.Replays);

        var first = new GameObject("Replays").AddComponent<ReplayRecorder>();
        Assert.Same(first, part.Services.Replays);

        // Destroyed at once and not at the end of the frame, so the first recorder is gone before
        // the second wakes. The part must then give the second, which rules out a remembered first
        // answer.
        EngineObject.DestroyImmediate(first.GameObject);
        var second = new GameObject("Replays again").AddComponent<ReplayRecorder>();
        Assert.Same(second, part.Services.Replays);
    }

    /// <summary>
    /// Reads the window from the manager after the push, which also checks that the pushed window
    /// became the current one.
    /// </summary>
    private static PartWindow Pushed(GUIManager manager)
    {
        manager.Windows.Push(typeof(PartWindow));
        return Assert.IsType<PartWindow>(manager.currentGuiWindow);
    }

    /// <summary>
    /// Builds a template named after the window type, with the probe on a child object, so the
    /// services have to reach below the window's root.
    /// </summary>
    private static Engine.Resources.ObjectTemplate WindowWithPart<T>()
        where T : GUIWindowBase, new() =>
        GUIWindowTemplates.WindowTemplate(typeof(T).Name, root =>
        {
            root.AddComponent<T>();
            UiBuilder.Stretched((RectTransform)root.Transform, "Part").GameObject.AddComponent<RecordingPart>();
        });

    public sealed class PartWindow : GUIWindowBase
    {
    }

    /// <summary>
    /// The interface marks it for the overlay route, which is the only one that uses this type.
    /// </summary>
    public sealed class PartOverlay : GUIWindowBase, IGUIOverlay
    {
    }

    /// <summary>Notes which services it had when it woke.</summary>
    public sealed class RecordingPart : UiComponent
    {
        public UiServices? SeenOnWaking;

        /// <summary>
        /// Reads the services at the earliest moment a part can, which is when they must already be
        /// in place.
        /// </summary>
        protected override void Awake() => SeenOnWaking = Services;
    }
}
