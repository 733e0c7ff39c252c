namespace OstrelVolley.Desktop.Audio;

/// <summary>
/// The device voices by the engine's playback id, and which of them the engine still reported
/// this frame: a playback id is new for every start, so an id the engine stopped reporting is
/// a voice to stop. No allocation once the table has grown to the most voices at once.
/// </summary>
public sealed class VoiceTable<T>
{
    private readonly Dictionary<int, Entry> entries = new();
    private readonly List<int> gone = new();
    private int frame;

    public int Count => entries.Count;

    /// <summary>Starts a frame's report.</summary>
    public void BeginFrame() => frame++;

    /// <summary>The voice of a playback reported this frame, if it has one already.</summary>
    public bool TryTouch(int id, out T voice)
    {
        if (entries.TryGetValue(id, out var entry))
        {
            entries[id] = entry with { Frame = frame };
            voice = entry.Voice;
            return true;
        }

        voice = default!;
        return false;
    }

    /// <summary>Keeps the voice of a new playback, reported this frame.</summary>
    public void Add(int id, T voice) => entries[id] = new Entry(voice, frame);

    /// <summary>Replaces the voice of a known playback (its state changed).</summary>
    public void Update(int id, T voice)
    {
        if (entries.TryGetValue(id, out var entry))
        {
            entries[id] = entry with { Voice = voice };
        }
    }

    /// <summary>Takes out the voices whose playbacks were not reported this frame, into <paramref name="ended"/> (not cleared).</summary>
    public void EndFrame(List<T> ended)
    {
        gone.Clear();
        foreach (var (id, entry) in entries)
        {
            if (entry.Frame != frame)
            {
                gone.Add(id);
                ended.Add(entry.Voice);
            }
        }

        for (var i = 0; i < gone.Count; i++)
        {
            entries.Remove(gone[i]);
        }

        gone.Clear();
    }

    /// <summary>Every voice, for shutting down.</summary>
    public void DrainAll(List<T> ended)
    {
        foreach (var entry in entries.Values)
        {
            ended.Add(entry.Voice);
        }

        entries.Clear();
    }

    private readonly record struct Entry(T Voice, int Frame);
}
