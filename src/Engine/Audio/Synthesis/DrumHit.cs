namespace OstrelVolley.Engine.Audio.Synthesis;

/// <summary>One hit of a drum pattern, in steps of its track.</summary>
internal readonly record struct DrumHit(int Step, float Velocity);
