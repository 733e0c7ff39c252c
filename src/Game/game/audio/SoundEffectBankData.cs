using System.Text.Json.Serialization;
using OstrelVolley.Engine.Core;
using OstrelVolley.Game.Framework;

namespace OstrelVolley.Game.Game;

/// <summary>
/// A sound effect with variants drawn by weight, with an optional chance of silence and an
/// option never to play the same variant twice in a row.
/// </summary>
public class SoundEffectBankData
{
    public string? clipIdentifier;

    public bool dontReplaySameSoundTwiceInRow;

    /// <summary>Played on a positioned voice; such a bank needs a position to be heard.</summary>
    public bool playIn3D;

    /// <summary>Played on the shared one-shot voice (no pitch variation) instead of a pooled voice.</summary>
    public bool playAsOneShot = true;

    /// <summary>Chance in 0..1 that a request is heard at all.</summary>
    public float playbackProbability = 1f;

    public List<SoundEffect> soundEffectList = new();

    /// <summary>The variant drawn last (while playing, not saved).</summary>
    [JsonIgnore]
    public SoundEffect? lastPlayedEffect;

    // Reused for every draw so playing a bank does not allocate.
    private readonly List<SoundEffect> candidates = new();
    private readonly List<float> weights = new();

    /// <summary>Makes room in the draw's scratch lists for every variant, so not even the first draw allocates.</summary>
    public void PrepareDraws()
    {
        var count = soundEffectList?.Count ?? 0;
        candidates.EnsureCapacity(count);
        weights.EnsureCapacity(count);
    }

    /// <summary>A variant drawn by weight, skipping the last one when asked to; null for an empty bank.</summary>
    public SoundEffect? GetRandomSoundEffect()
    {
        var list = soundEffectList;
        if (list is null || list.Count == 0)
        {
            return null;
        }

        if (list.Count == 1)
        {
            return list[0];
        }

        candidates.Clear();
        candidates.AddRange(list);
        if (dontReplaySameSoundTwiceInRow && lastPlayedEffect is not null)
        {
            candidates.RemoveSameObject(lastPlayedEffect);
        }

        SoundEffect? chosen;
        if (candidates.Count == 1)
        {
            chosen = candidates[0];
        }
        else
        {
            weights.Clear();
            for (var i = 0; i < candidates.Count; i++)
            {
                weights.Add(candidates[i]?.randomSelectionWeight ?? 0f);
            }

            chosen = LogicUtils.GetWeighedRandom(candidates, weights, cosmetic: true);
        }

        candidates.Clear();
        lastPlayedEffect = chosen;
        return chosen;
    }
}
