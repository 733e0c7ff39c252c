namespace OstrelVolley.Engine.Audio.Synthesis;

/// <summary>A note (or chord) of an instrument pattern, in steps of its track.</summary>
internal readonly record struct NoteEvent(int StartStep, int LengthSteps, int[] Notes);
