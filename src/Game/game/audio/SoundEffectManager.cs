using OstrelVolley.Engine.Audio;
using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Logging;
using OstrelVolley.Engine.Randomness;
using OstrelVolley.Engine.Resources;
using OstrelVolley.Game.Framework;
using OstrelVolley.Game.Match;

namespace OstrelVolley.Game.Game;

/// <summary>
/// Start-up: <c>SoundLibrary.Initialize(dataRoot)</c> once, then <c>SoundEffectManager.Initialize(loaderRoot)</c>.
/// Plays sound effects by name: single clips as one-shots, banks as a variant drawn by weight
/// (with chance of silence, no-repeat and volume/pitch variation) as a one-shot or on a 2D or
/// positioned 3D voice from small fixed pools. A pooled voice returns to its pool once it has
/// stopped playing.
/// </summary>
public class SoundEffectManager : MonoSingleton<SoundEffectManager>, IMatchSounds, IUiSounds
{
    public const string ObjectName = "SoundEffectManager";

    /// <summary>The lowest pitch a variation may draw.</summary>
    public const float MinimumPitch = 0.1f;

    public bool enableDebugLogging;

    /// <summary>The voice for one-shots; added to the manager's object on creation if not set.</summary>
    public AudioSource? effectAudioSource;

    public ObjectTemplate? AudioSource3DPrefab;

    public int initializeXAmount3DAudioSources = 4;

    public ObjectTemplate? AudioSource2DPrefab;

    public int initializeXAmount2DAudioSources = 4;

    public string GenericTapForwardSoundString = "TapForward";

    public string GenericTapBackwardSoundString = "TapBackward";

    public string PopupOpenSound = "ui_gen_popup_open";

    public string RewardBoxAppearSound = string.Empty;

    public string RewardBoxOpenSound = string.Empty;

    public string RewardItemRevealedSound = string.Empty;

    public Dictionary<string, SoundEffectData> soundEffectDictionary = new();

    public Dictionary<string, SoundEffectBankData> soundEffectBankDictionary = new();

    public List<AudioSource> audioSourcesInactive3D = new();

    public List<AudioSource> audioSourcesActive3D = new();

    public List<AudioSource> audioSourcesInactive2D = new();

    public List<AudioSource> audioSourcesActive2D = new();

    /// <summary>
    /// Builds the service on a new object under <paramref name="parent"/> with the standard voice
    /// templates; <paramref name="configure"/> may change the designer fields before set-up runs.
    /// </summary>
    public static SoundEffectManager Initialize(Transform? parent = null, Action<SoundEffectManager>? configure = null)
    {
        using (World.Current.BeginConstruction())
        {
            var go = new GameObject(ObjectName);
            if (parent is not null)
            {
                go.Transform.SetParent(parent, keepWorld: false);
            }

            var manager = go.AddComponent<SoundEffectManager>();
            manager.AudioSource2DPrefab = SoundTemplates.AudioSource2D;
            manager.AudioSource3DPrefab = SoundTemplates.AudioSource3D;
            configure?.Invoke(manager);
            return manager;
        }
    }

    /// <summary>Plays an effect by name; <paramref name="position"/> places 3D effects; <paramref name="forceSound"/> skips the chance of silence.</summary>
    public void PlaySoundEffect(string? effectToPlay, Vector3? position = null, bool forceSound = false)
    {
        if (!EngineObject.IsAlive(effectAudioSource) || string.IsNullOrEmpty(effectToPlay))
        {
            return;
        }

        if (enableDebugLogging)
        {
            Log.Info("Trying to play normal sound: " + effectToPlay);
        }

        if (soundEffectBankDictionary.TryGetValue(effectToPlay, out var bank))
        {
            if (SilencedByChance(bank, forceSound))
            {
                return;
            }

            var effect = bank.GetRandomSoundEffect();
            if (effect?.clipToPlay is not null)
            {
                PlayVariant(bank, effect, position, loop: false);
                return;
            }
        }

        if (soundEffectDictionary.TryGetValue(effectToPlay, out var single) && single.clipToPlay is not null)
        {
            effectAudioSource!.PlayOneShot(single.clipToPlay, single.effectVolume);
        }
    }

    /// <summary>
    /// Plays a bank's variant looping and answers the voice, which the caller stops; none for a
    /// one-shot bank, an unknown name, silence by chance or a 3D bank without a position.
    /// </summary>
    public AudioSource? PlayLoopingSoundEffect(string? effectToPlay, Vector3? position = null)
    {
        if (!EngineObject.IsAlive(effectAudioSource) || string.IsNullOrEmpty(effectToPlay))
        {
            return null;
        }

        if (enableDebugLogging)
        {
            Log.Info("Trying to play looping sound: " + effectToPlay);
        }

        if (!soundEffectBankDictionary.TryGetValue(effectToPlay, out var bank) || SilencedByChance(bank, forceSound: false))
        {
            return null;
        }

        var effect = bank.GetRandomSoundEffect();
        return effect?.clipToPlay is null ? null : PlayVariant(bank, effect, position, loop: true);
    }

    /// <summary>Stops every busy voice that plays a looping sound, 3D voices first.</summary>
    public void ClearAllLoopingSounds()
    {
        StopLooping(audioSourcesActive3D);
        StopLooping(audioSourcesActive2D);
    }

    void IUiSounds.PlaySoundEffect(string? effectToPlay) => PlaySoundEffect(effectToPlay);

    public void PlayTapForwardUISound() => PlaySoundEffect(GenericTapForwardSoundString);

    public void PlayTapBackwardUISound() => PlaySoundEffect(GenericTapBackwardSoundString);

    public void PlayPopupOpenSound() => PlaySoundEffect(PopupOpenSound);

    public void PlayRewardBoxAppearSound() => PlaySoundEffect(RewardBoxAppearSound);

    public void PlayRewardBoxOpenSound() => PlaySoundEffect(RewardBoxOpenSound);

    public void PlayRewardItemRevealedSound() => PlaySoundEffect(RewardItemRevealedSound);

    protected override void OnDestroy()
    {
        if (ReferenceEquals(MatchContext.OfWorld.Sounds, this))
        {
            MatchContext.OfWorld.Sounds = null;
        }

        base.OnDestroy();
    }

    protected override void Awake()
    {
        base.Awake();
        MatchContext.OfWorld.Sounds = this;
        if (!EngineObject.IsAlive(effectAudioSource))
        {
            effectAudioSource = AddComponent<AudioSource>();
            effectAudioSource.Output = AudioSystem.Current.Mixer.Effects;
        }

        FillPool(AudioSource3DPrefab, initializeXAmount3DAudioSources, audioSourcesInactive3D);
        FillPool(AudioSource2DPrefab, initializeXAmount2DAudioSources, audioSourcesInactive2D);

        // Room for every voice on the busy side too, so the first voices taken grow no list.
        audioSourcesActive3D.EnsureCapacity(audioSourcesInactive3D.Count);
        audioSourcesActive2D.EnsureCapacity(audioSourcesInactive2D.Count);

        soundEffectDictionary = LogicUtils.FillDictionary<string, SoundEffectData>(SoundLibrary.SoundEffectsFolder, d => d.clipIdentifier!);
        soundEffectBankDictionary = LogicUtils.FillDictionary<string, SoundEffectBankData>(SoundLibrary.SoundEffectsFolder, d => d.clipIdentifier!);
        foreach (var bank in soundEffectBankDictionary.Values)
        {
            bank.PrepareDraws();
        }
    }

    protected override void Update()
    {
        ReturnFinishedVoices(audioSourcesActive3D, audioSourcesInactive3D);
        ReturnFinishedVoices(audioSourcesActive2D, audioSourcesInactive2D);
    }

    private static void ReturnFinishedVoices(List<AudioSource> active, List<AudioSource> inactive)
    {
        for (var i = active.Count - 1; i >= 0; i--)
        {
            var voice = active[i];
            if (!voice.IsPlaying)
            {
                active.RemoveAt(i);
                inactive.Add(voice);
            }
        }
    }

    private static AudioSource? TakeVoice(List<AudioSource> inactive, List<AudioSource> active)
    {
        while (inactive.Count > 0)
        {
            var voice = inactive[0];
            inactive.RemoveAt(0);

            // A voice destroyed from outside is gone for good; the pool is one smaller.
            if (!EngineObject.IsAlive(voice))
            {
                continue;
            }

            active.Add(voice);
            return voice;
        }

        return null;
    }

    private static void StopLooping(List<AudioSource> active)
    {
        for (var i = 0; i < active.Count; i++)
        {
            var voice = active[i];
            if (voice.IsPlaying && voice.Loop)
            {
                voice.Stop();
            }
        }
    }

    private static float RandomizedVolume(SoundEffect effect)
    {
        var volume = effect.effectVolume;
        var spread = effect.volumeDiffMaxToRandomize;
        if (spread > 0f)
        {
            volume = Math.Clamp(volume + CosmeticRandom.Range(-spread, spread), 0f, 1f);
        }

        return volume;
    }

    private static void Configure(AudioSource voice, SoundEffect effect)
    {
        voice.Clip = effect.clipToPlay;
        voice.Loop = false;
        voice.Volume = RandomizedVolume(effect);
        var spread = effect.pitchDiffMaxToRandomize;

        // Kept below 1 like the volume, so the variation only ever lowers the pitch; never 0,
        // which would freeze the voice and hold its pool slot for good.
        voice.Pitch = spread > 0f ? Math.Clamp(1f + CosmeticRandom.Range(-spread, spread), MinimumPitch, 1f) : 1f;
    }

    private void FillPool(ObjectTemplate? template, int amount, List<AudioSource> pool)
    {
        if (amount <= 0 || template is null)
        {
            return;
        }

        for (var i = 0; i < amount; i++)
        {
            var copy = template.Instantiate(Transform);
            var voice = copy.GetComponentInChildren<AudioSource>(includeInactive: true);
            if (voice is null)
            {
                Log.Error("Creating audio sources prefabs that don't have audio sources!!");
                continue;
            }

            pool.Add(voice);
        }
    }

    private bool SilencedByChance(SoundEffectBankData bank, bool forceSound)
    {
        if (bank.playbackProbability >= 1f)
        {
            return false;
        }

        var r = CosmeticRandom.Value;
        if (r > bank.playbackProbability && !forceSound)
        {
            if (enableDebugLogging)
            {
                Log.Info("playbackProbability chance under, exiting out without playing!");
            }

            return true;
        }

        return false;
    }

    private AudioSource? PlayVariant(SoundEffectBankData bank, SoundEffect effect, Vector3? position, bool loop)
    {
        if (bank.playAsOneShot)
        {
            effectAudioSource!.PlayOneShot(effect.clipToPlay, RandomizedVolume(effect));
            return null;
        }

        AudioSource? voice;
        if (!bank.playIn3D)
        {
            voice = TakeVoice(audioSourcesInactive2D, audioSourcesActive2D);
            if (voice is null)
            {
                Log.Error("No available 2d audio sources!!");
                return null;
            }
        }
        else
        {
            if (position is null)
            {
                return null;
            }

            voice = TakeVoice(audioSourcesInactive3D, audioSourcesActive3D);
            if (voice is null)
            {
                Log.Error("No available 3d audio sources!!");
                return null;
            }

            voice.Transform.Position = position.Value;
        }

        Configure(voice, effect);
        voice.Loop = loop;
        voice.Play();
        return voice;
    }
}
