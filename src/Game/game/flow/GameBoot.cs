using OstrelVolley.Engine.Logging;
using OstrelVolley.Engine.Preferences;
using OstrelVolley.Engine.Resources;
using OstrelVolley.Engine.Scenes;
using OstrelVolley.Game.Framework;
using OstrelVolley.Game.Match;
using OstrelVolley.Game.Players;
using OstrelVolley.Game.UI;

namespace OstrelVolley.Game.Game;

/// <summary>
/// The game's single entry point, for the desktop and for whole-game tests: names the layers,
/// registers every template, loads the designer data, registers the scenes and builds "Loader".
/// Call it on a fresh world.
/// </summary>
public static class GameBoot
{
    /// <summary>
    /// Boots with the given preferences store; the records and the notification choice live there.
    /// <paramref name="beforeLoader"/> runs once the data is loaded, before the services are
    /// created: tools and tests add or replace assets there.
    /// </summary>
    public static Scene Start(string dataRoot, PreferencesStore preferences, Action? beforeLoader = null)
    {
        Preferences.Current = preferences;
        VolumePreferences.Restore(preferences, Engine.Audio.AudioSystem.Current.Mixer);
        DataManager.Store = new PreferencesKeyValueStore(preferences);
        GameServices.SaveStatus = SaveStatus.For(preferences);
        GamePaths.DataRoot = dataRoot;

        RegisterContent();
        LoadData(dataRoot);
        beforeLoader?.Invoke();
        RegisterScenes();
        return SceneManager.LoadScene(LoaderScene.Name);
    }

    /// <summary>Layers and code-made templates; before the data, which names templates.</summary>
    public static void RegisterContent()
    {
        GameLayers.Register();
        MatchTemplates.Register();
        PlayerTemplates.Register();
        PlayerObjectTemplates.Register();
        SoundTemplates.Register();
        GUIWindowTemplates.Register();
        LeaderboardTemplates.Register();
        GameFlowTemplates.Register();
        Tutorial.TutorialTemplates.Register();
    }

    public static void LoadData(string dataRoot)
    {
        // The pool declarations are among the designer data.
        GameDataLoader.LoadAll(dataRoot);
        SoundLibrary.Initialize(dataRoot);
        GameServices.Configuration = PackagedResources.Load<GameConfiguration>(GameConfiguration.ResourcePath) ?? GameConfiguration.Load(dataRoot);
    }

    /// <summary>"Loader", and a logic and a graphics scene for every environment of the data.</summary>
    public static void RegisterScenes()
    {
        SceneManager.RegisterBuilder(LoaderScene.Name, LoaderScene.Build);
        foreach (var asset in PackagedResources.LoadAll<EnvironmentDataScriptable>(GameDataLoader.EnvironmentDataFolder))
        {
            var environment = asset.environmentData;
            if (environment is null || string.IsNullOrEmpty(environment.logicSceneName) || string.IsNullOrEmpty(environment.graphicsSceneName))
            {
                Log.Warning("Environment " + environment?.identifier + " names no scenes; it cannot be played");
                continue;
            }

            SceneManager.RegisterBuilder(environment.logicSceneName, scene => LevelLogicScene.Build(scene, environment));
            SceneManager.RegisterBuilder(environment.graphicsSceneName, scene => LevelGraphicsScene.Build(scene, environment));
        }
    }
}
