using System.Collections;
using OstrelVolley.Engine.Audio;
using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Coroutines;
using OstrelVolley.Game.Framework;

namespace OstrelVolley.Game.Game;

/// <summary>
/// Start-up: <c>SoundLibrary.Initialize(dataRoot)</c> once, then <c>MusicManager.Initialize(loaderRoot)</c>.
/// Plays one music track at a time by name on its voice (routed to the mixer's music group),
/// switching at once or by fading the old track out and the new one in.
/// </summary>
public class MusicManager : MonoSingleton<MusicManager>
{
    public const string ObjectName = "MusicManager";

    public const string trackDataPath = "Music";

    /// <summary>The music voice.</summary>
    public AudioSource? audioSource;

    public Dictionary<string, MusicTrackData> musicDictionary = new();

    public string currentTrack = string.Empty;

    private Coroutine? crossFade;

    /// <summary>
    /// Builds the service on a new object under <paramref name="parent"/> with its own voice on the
    /// music group; <paramref name="configure"/> may change the fields before the tracks load.
    /// </summary>
    public static MusicManager Initialize(Transform? parent = null, Action<MusicManager>? configure = null)
    {
        using (World.Current.BeginConstruction())
        {
            var go = new GameObject(ObjectName);
            if (parent is not null)
            {
                go.Transform.SetParent(parent, keepWorld: false);
            }

            var voice = go.AddComponent<AudioSource>();
            voice.Output = AudioSystem.Current.Mixer.Music;
            var manager = go.AddComponent<MusicManager>();
            manager.audioSource = voice;
            configure?.Invoke(manager);
            return manager;
        }
    }

    /// <summary>
    /// Switches to a track: at once, or with a fade-out and fade-in of <paramref name="crossFadeDuration"/>
    /// seconds each when something plays. Asking for the track that plays does nothing.
    /// </summary>
    public void PlayMusic(string? identifier, float crossFadeDuration = 0f)
    {
        if (!EngineObject.IsAlive(audioSource) || string.IsNullOrEmpty(identifier))
        {
            return;
        }

        // The same track again only counts while it is heard: after StopMusic it starts again.
        if (identifier == currentTrack && audioSource!.IsPlaying)
        {
            return;
        }

        if (!musicDictionary.ContainsKey(identifier))
        {
            return;
        }

        if (crossFadeDuration > 0f && audioSource!.IsPlaying)
        {
            StopAllCoroutines();
            crossFade = StartCoroutine(CrossFadeMusic(identifier, crossFadeDuration));
            return;
        }

        // A switch at once also ends a fade that would otherwise change the track afterwards.
        StopCrossFade();
        PlayTrack(identifier);
    }

    /// <summary>Stops the music and any fade; the last track's name stays in <see cref="currentTrack"/>.</summary>
    public void StopMusic()
    {
        StopCrossFade();
        if (EngineObject.IsAlive(audioSource))
        {
            audioSource!.Stop();
        }
    }

    protected override void Awake()
    {
        base.Awake();
        musicDictionary = LogicUtils.FillDictionary<string, MusicTrackData>(trackDataPath, t => t.identifier!);
    }

    private void StopCrossFade()
    {
        if (crossFade is not null)
        {
            StopCoroutine(crossFade);
            crossFade = null;
        }
    }

    private void PlayTrack(string identifier)
    {
        if (!musicDictionary.TryGetValue(identifier, out var track) || !EngineObject.IsAlive(audioSource))
        {
            return;
        }

        var voice = audioSource!;
        voice.Clip = track.clip;
        voice.Volume = track.volume;
        voice.Loop = track.loop;
        voice.Play();
        currentTrack = identifier;
    }

    /// <summary>Fades the voice out from where it is over the duration, switches, then fades the new track in to its own volume.</summary>
    private IEnumerator CrossFadeMusic(string identifier, float duration)
    {
        var voice = audioSource!;
        var startVolume = voice.Volume;
        var timer = duration;
        while (timer > 0f)
        {
            timer -= Time.DeltaTime;
            voice.Volume = startVolume * Math.Max(0f, timer / duration);
            yield return null;
        }

        voice.Stop();
        PlayTrack(identifier);
        var targetVolume = voice.Volume;
        timer = 0f;
        while (timer < duration)
        {
            timer += Time.DeltaTime;
            voice.Volume = targetVolume * Math.Min(1f, timer / duration);
            yield return null;
        }

        crossFade = null;
    }
}
