using OstrelVolley.Engine.Audio.Synthesis;
using OstrelVolley.Game.Framework;

namespace OstrelVolley.Game.Game;

/// <summary>
/// Builds the generated readers' descriptions of the start-up data's types ahead (about 30 ms,
/// most of it compiling the serializer's generic code for the value types the data holds), so a
/// host can do it on another thread while its window opens; the boot then only reads the files.
/// Touches neither the world nor the data folder; done again at the boot it changes nothing.
/// </summary>
public static class GameJsonReaders
{
    public static void Prepare()
    {
        var data = GameDataJsonContext.Default;
        _ = data.CharacterDataScriptable;
        _ = data.CharacterListScriptable;
        _ = data.LevelData;
        _ = data.LevelListScriptable;
        _ = data.EnvironmentDataScriptable;
        _ = data.AISettingsScriptable;
        _ = data.PrefabDataScriptable;
        _ = data.DataManagerSettings;
        _ = data.BallSettingsScriptable;
        _ = data.TouchInputSettingsScriptable;
        _ = data.ProductListScriptable;
        _ = data.TrophyRoadScriptable;
        _ = data.CharacterUpgradeDataScriptable;
        _ = PoolDataJsonContext.Default.PoolPrefab;
        _ = SoundDataJsonContext.Default.SoundEffectData;
        _ = SoundDataJsonContext.Default.SoundEffectBankData;
        _ = SoundDataJsonContext.Default.MusicTrackData;
        _ = SynthJsonContext.Default.SynthAsset;
        _ = GameConfigurationJsonContext.Default.GameConfiguration;
    }
}
