using OstrelVolley.Engine.Audio;
using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Preferences;
using OstrelVolley.Engine.UI;
using OstrelVolley.Game.Game;

namespace OstrelVolley.Game.UI;

/// <summary>
/// The main menu's settings: effect and music volume sliders (0..1, written to the mixer in
/// decibels), the reminder toggle, the web pages, and a hidden button that unlocks the
/// developer console after a series of quick presses.
/// </summary>
public class SettingsPanel : UiComponent
{
    public const string effectsVolumeParameter = AudioMixer.EffectsVolumeParameter;
    public const string musicVolumeParameter = AudioMixer.MusicVolumeParameter;

    public Slider? soundVolumeSlider;
    public Slider? musicVolumeSlider;

    /// <summary>The world's mixer when not set.</summary>
    public AudioMixer? audioMixer;

    public Toggle? pushNotifToggle;

    /// <summary>The controls help over the settings.</summary>
    public GameObject? controlsPanel;
    public int debugConsoleUnlockStep;

    /// <summary>Real seconds since start of the last press of the hidden button.</summary>
    public float lastUnlockInputTime = float.NegativeInfinity;

    /// <summary>Linear slider value to mixer level: 20·log10(v) decibels.</summary>
    public static float SliderToDecibels(float value) => 20f * MathF.Log10(value);

    /// <summary>Mixer level to slider value: 10^(dB/20).</summary>
    public static float DecibelsToSlider(float decibels) => MathF.Pow(10f, decibels / 20f);

    public void OnSoundSliderChanged(float value)
    {
        Mixer.SetFloat(effectsVolumeParameter, SliderToDecibels(value));
        VolumePreferences.Remember(Preferences.Current, VolumePreferences.EffectsKey, value);
    }

    public void OnMusicSliderChanged(float value)
    {
        Mixer.SetFloat(musicVolumeParameter, SliderToDecibels(value));
        VolumePreferences.Remember(Preferences.Current, VolumePreferences.MusicKey, value);
    }

    public void OnPushNotifToggle(bool value)
    {
        if (value)
        {
            LocalPushNotificationManager.RegisterForNotifications();
            Services.Reminders?.ScheduleDefaultNotifications();
        }
        else
        {
            Services.Reminders?.AcceptNotifications(false);
            LocalPushNotificationManager.ClearAllNotifications();
        }
    }

    public void ShowControls() => SetControlsShown(true);

    public void HideControls() => SetControlsShown(false);

    public void OnTOSButton() => Services.Navigation?.OpenTOSURL();

    public void OnPrivacyPolicyButton() => Services.Navigation?.OpenPrivacyPolicyURL();

    public void OnCompanyButton() => Services.Navigation?.OpenCompanyURL();

    /// <summary>
    /// The hidden button: a press soon enough after the previous one counts a step, and reaching
    /// the number of steps unlocks the console; after a longer pause the count starts over, so
    /// the first press of a series only starts it.
    /// </summary>
    public void OnDebugConsoleUnlock()
    {
        var now = Time.RealTimeSinceStartup;
        if (now - lastUnlockInputTime < DebugConsoleUnlock.debugConsoleUnlockStepResetTime)
        {
            if (debugConsoleUnlockStep < DebugConsoleUnlock.debugConsoleUnlockSteps)
            {
                debugConsoleUnlockStep++;
                if (debugConsoleUnlockStep >= DebugConsoleUnlock.debugConsoleUnlockSteps)
                {
                    DebugConsoleUnlock.UnlockDebugConsole();
                }
            }
        }
        else
        {
            debugConsoleUnlockStep = 0;
        }

        lastUnlockInputTime = now;
    }

    protected override void OnEnable()
    {
        var mixer = Mixer;
        if (soundVolumeSlider is not null && mixer.GetFloat(effectsVolumeParameter, out var effects))
        {
            soundVolumeSlider.SetValueWithoutNotify(DecibelsToSlider(effects));
        }

        if (musicVolumeSlider is not null && mixer.GetFloat(musicVolumeParameter, out var music))
        {
            musicVolumeSlider.SetValueWithoutNotify(DecibelsToSlider(music));
        }

        pushNotifToggle?.SetIsOnWithoutNotify(Services.Reminders?.GetSavedNotificationPermissionState() ?? false);
        debugConsoleUnlockStep = 0;
    }

    // A drag changes the volume many times; the file is written once, when the panel closes.
    // Leaving the settings closes the controls help too, so they open without it next time.
    protected override void OnDisable()
    {
        SetControlsShown(false);
        if (Preferences.Current.HasUnsavedChanges)
        {
            Preferences.Current.Save();
        }
    }

    private AudioMixer Mixer => audioMixer ??= AudioSystem.Current.Mixer;

    private void SetControlsShown(bool shown)
    {
        if (IsAlive(controlsPanel))
        {
            controlsPanel!.SetActive(shown);
        }
    }
}
