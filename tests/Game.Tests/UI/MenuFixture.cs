using OstrelVolley.Engine.Preferences;
using OstrelVolley.Game.Game;
using OstrelVolley.Game.Tests.Hosting;
using OstrelVolley.Game.UI;

namespace OstrelVolley.Game.Tests.UI;

/// <summary>The whole game on the headless host, for the menu tests; tears down the menus' own static state too.</summary>
public abstract class MenuFixture : IDisposable
{
    protected MenuFixture()
    {
        DebugConsoleUnlock.Reset();
    }

    protected GameHost Host { get; private set; } = null!;

    /// <summary>What the game asked of the platform's notifications since the boot.</summary>
    protected RecordingNotifications Notifications { get; } = new();

    /// <summary>The menu showing now (not one still playing its end clip).</summary>
    protected GUIWindowMainMenu? Menu => Host.Gui.currentGuiWindow as GUIWindowMainMenu;

    public void Dispose()
    {
        Host?.Dispose();
        DebugConsoleUnlock.Reset();
    }

    /// <summary>Boots the game with a store (a first start without one), the test levels unless told otherwise, and runs the first frame.</summary>
    protected GameHost Boot(PreferencesStore? store = null, bool testLevels = true, Action<GameHost>? beforeFirstFrame = null, int seed = 1, Action? beforeLoader = null)
    {
        Host = new GameHost(store, seed, beforeLoader);
        GameServices.LocalNotifications = Notifications;
        if (testLevels)
        {
            TestLevels.Install(Host);
        }

        beforeFirstFrame?.Invoke(Host);
        Host.Frame();
        return Host;
    }

    /// <summary>A returning player's game, with the menu opened on a panel (none: as at start).</summary>
    protected GUIWindowMainMenu OpenMenu(Action<SaveData>? progress = null, string? panel = null)
    {
        Boot(GameHost.ReturningPlayer("Ada", progress));
        if (panel is not null)
        {
            ReturnToMenu(panel);
        }

        Host.Seconds(MenuPointer.Settle);
        return Assert.IsType<GUIWindowMainMenu>(Host.Gui.currentGuiWindow);
    }

    /// <summary>
    /// Plays the current level and comes back to the menu with the "openPanel" argument, as the
    /// end of a match does; the menu opens while the level unloads.
    /// </summary>
    protected GUIWindowMainMenu ReturnToMenu(string? panel)
    {
        Assert.True(Host.PlayLevel(Host.Game.CurrentLevel));
        Host.Game.OpenMainMenu(panel);
        return Assert.IsType<GUIWindowMainMenu>(Host.Gui.currentGuiWindow);
    }
}
