/*
 * Checks how NotePattern turns pattern text into note numbers, timed note events and drum hits. A
 * pattern is a row of tokens separated by spaces, one per step, and it repeats until the requested
 * number of steps is filled. ParseNotes and ParseHits return null and a problem text when a token
 * cannot be read, and the tests compare that text word for word.
 */
using OstrelVolley.Engine.Audio.Synthesis;

namespace OstrelVolley.Engine.Tests.Audio;

public class NotePatternTests
{
    /// <summary>
    /// The number is 12 * (octave + 1) plus the semitone above C: Bb2 is 12 * 3 + 10 = 46. C-1 and
    /// G9 are the two ends of the range 0 to 127.
    /// </summary>
    [Theory]
    [InlineData("C4", 60)]
    [InlineData("A4", 69)]
    [InlineData("C#4", 61)]
    [InlineData("Db4", 61)]
    [InlineData("Bb2", 46)]
    [InlineData("c5", 72)]
    [InlineData("C-1", 0)]
    [InlineData("G9", 127)]
    [InlineData("60", 60)]
    public void NotesAreReadByNameOrNumber(string token, int midi)
    {
        Assert.True(NotePattern.TryParseNote(token, out var parsed));
        Assert.Equal(midi, parsed);
    }

    /// <summary>
    /// Some of these are well formed but out of range: C10 would be 132 and G#9 would be 128.
    /// </summary>
    [Theory]
    [InlineData("H4")]
    [InlineData("C")]
    [InlineData("C#")]
    [InlineData("C10")]
    [InlineData("G#9")]
    [InlineData("128")]
    [InlineData("-5")]
    [InlineData("")]
    public void OtherTokensAreNotNotes(string token) => Assert.False(NotePattern.TryParseNote(token, out _));

    [Fact]
    public void A4IsConcertPitch()
    {
        // Frequency doubles every 12 notes from 440 Hz at note 69, so note 60 is 440 * 2^(-9/12) =
        // 261.626 Hz. The last argument is the number of decimals compared.
        Assert.Equal(440f, NotePattern.MidiToFrequency(69), 3);
        Assert.Equal(261.626f, NotePattern.MidiToFrequency(60), 2);
    }

    [Fact]
    public void HoldsLengthenNotesAndRestsEndThem()
    {
        // The bar line takes no step, so the tokens fill steps 0 to 7. C4 plus two holds lasts 3
        // steps, the chord is held across the bar line for 2, and the bare number 64 lands on step
        // 7.
        var events = NotePattern.ParseNotes("C4 ~ ~ . E4+G4 | ~ . 64", 8, 0, out var problem)!;

        Assert.Null(problem);
        Assert.Collection(
            events,
            e => Assert.Equal((0, 3, "60"), (e.StartStep, e.LengthSteps, string.Join(",", e.Notes))),
            e => Assert.Equal((4, 2, "64,67"), (e.StartStep, e.LengthSteps, string.Join(",", e.Notes))),
            e => Assert.Equal((7, 1, "64"), (e.StartStep, e.LengthSteps, string.Join(",", e.Notes))));
    }

    [Fact]
    public void PatternRepeatsToFillTheLoopAndTransposes()
    {
        // Two steps repeated over six put the note on 0, 2 and 4, and the transposition of 12
        // lifts C4 from 60 to 72.
        var events = NotePattern.ParseNotes("C4 .", 6, 12, out _)!;

        Assert.Equal(new[] { 0, 2, 4 }, events.Select(e => e.StartStep));
        Assert.All(events, e => Assert.Equal(new[] { 72 }, e.Notes));
    }

    [Fact]
    public void HoldsAtTheStartBelongToTheNoteSoundingAtTheEnd()
    {
        // The last note of the loop is held over the seam, so it wraps around.
        var events = NotePattern.ParseNotes("~ ~ . . G4 ~ ~ ~", 8, 0, out _)!;

        var note = Assert.Single(events);
        // G4 sounds on steps 4 to 7 and then on 0 and 1, six in all, so a start plus a length may
        // exceed the loop's 8 steps.
        Assert.Equal((4, 6), (note.StartStep, note.LengthSteps));
    }

    [Fact]
    public void OnlyHoldsGiveNoNotes()
    {
        // Holds without any note to lengthen are valid: the result is an empty list, not null.
        Assert.Empty(NotePattern.ParseNotes("~ ~", 4, 0, out _)!);
    }

    /// <summary>
    /// Steps in the messages count from 1. The test transposes by 1, which pushes G9 from 127 to
    /// 128.
    /// </summary>
    [Theory]
    [InlineData("C4 X4", "step 2 of its pattern (\"X4\") is not a note, \"~\" or \".\"")]
    [InlineData("C4+", "step 1 of its pattern (\"C4+\") is not a note, \"~\" or \".\"")]
    [InlineData("G9", "step 1 of its pattern (\"G9\") is out of the MIDI range after transposing")]
    [InlineData(" | ", "its pattern has no steps")]
    public void UnreadablePatternsSayWhy(string pattern, string expected)
    {
        Assert.Null(NotePattern.ParseNotes(pattern, 4, 1, out var problem));
        Assert.Equal(expected, problem);
    }

    [Fact]
    public void DrumHitsCarryTheirVelocity()
    {
        // The four-step pattern runs twice over eight steps, so hits fall on 0, 2, 3 and again on
        // 4, 6, 7; a rest produces no hit.
        var hits = NotePattern.ParseHits("X . x o", 8, out _)!;

        Assert.Equal(new[] { 0, 2, 3, 4, 6, 7 }, hits.Select(h => h.Step));
        Assert.Equal(new[] { 1f, 0.75f, 0.4f }, hits.Take(3).Select(h => h.Velocity));
        Assert.Null(NotePattern.ParseHits("X y", 4, out var problem));
        Assert.Equal("step 2 of its pattern (\"y\") is not \"X\", \"x\", \"o\" or \".\"", problem);
    }
}
