using OstrelVolley.Engine.Resources;
using OstrelVolley.Game.Framework;
using OstrelVolley.Game.Game;
using OstrelVolley.Game.UI;

namespace OstrelVolley.Game.Devtools;

/// <summary>Puts back what one run of the game leaves in the process, so another can boot after it in a fresh world.</summary>
public static class GameProcess
{
    public static void ResetForFreshStart()
    {
        Engine.Core.World.Reset();
        MessageSystem.Reset();
        PackagedResources.Clear();
        GameServices.Reset();
        LeaderboardService.Reset();
        GUIWindowBase.ResetRegisters();
        GUIManager.ResetStaticEvents();
        DebugConsoleUnlock.Reset();
        DataManager.Store = null;
        Engine.Preferences.Preferences.Current = Engine.Preferences.PreferencesStore.InMemory();
    }
}
