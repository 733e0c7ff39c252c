/*
 * Checks that a text label can change its text and size often without allocating, and that the
 * faster routes give the same result as plain string assignment. Text arrives as a string, as a
 * span of characters or through an interpolated writer, and reading the runs brings the styled
 * result up to date. Most measurements follow one pattern: warm the label up, read the thread's
 * allocated bytes, repeat the work, then read the counter again before asserting. The class shares
 * an xUnit collection with other measuring tests, which keeps them from running in parallel with
 * each other.
 */
using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Hosting;
using OstrelVolley.Engine.Tests.Hosting;
using OstrelVolley.Engine.UI;

namespace OstrelVolley.Engine.Tests.UI;

[Collection(AllocationCountingCollection.Name)]
public class TextLabelTests
{
    /// <summary>
    /// Created anew for each test, before its body runs, so the labels are made in a fresh world.
    /// </summary>
    private readonly HeadlessHost host = new();

    [Fact]
    public void APulsingFontSizeRestylesTheRunsWithoutParsingOrAllocating()
    {
        var label = new GameObject("Score", new RectTransform()).AddComponent<TextLabel>();
        label.Text = "<color=red>3</color> pts";
        _ = label.Runs;
        label.FontSize = 41f;
        _ = label.Runs; // warm the restyle path

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            // The last pass has i = 99 and sets 40 + 49.5 = 89.5, the size expected on both runs
            // below.
            label.FontSize = 40f + i * 0.5f;
            _ = label.Runs;
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.All(label.Runs, r => Assert.Equal(89.5f, r.FontSize));
        Assert.Equal("3 pts", label.PlainText);
    }

    [Fact]
    public void ASizeTagKeepsItsMeaningWhenTheBaseSizeChanges()
    {
        var label = new GameObject("Title", new RectTransform()).AddComponent<TextLabel>();
        label.FontSize = 40f;
        label.Text = "a<size=50%>b</size>";
        // Builds the runs at size 40, so b has size 20 before the base changes.
        _ = label.Runs;

        label.FontSize = 80f;

        // The percentage is applied again to the new base: 50% of 80 is 40, not the 20 worked out
        // earlier.
        Assert.Equal(new[] { 80f, 40f }, label.Runs.Select(r => r.FontSize));
    }

    [Fact]
    public void ANewTextOfOneRunIsParsedWithoutAllocating()
    {
        var label = new GameObject("Score", new RectTransform()).AddComponent<TextLabel>();
        // Built before the counter is read, so the array does not count towards the measured
        // bytes.
        string[] scores = ["0", "1", "2", "3"];
        label.Text = "<b>warm</b> up";
        _ = label.Runs;

        var before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var score in scores)
        {
            label.Text = score;
            _ = label.Runs;
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal("3", label.PlainText);
    }

    /// <summary>
    /// The cases include an empty bold pair with a stray closing tag, a sprite between styled runs,
    /// brackets that are not tags, and empty text.
    /// </summary>
    [Theory]
    [InlineData("1250")]
    [InlineData("Score <color=#FFCC00>1250</color> pts")]
    [InlineData("a<b></b>b</i>c")]
    [InlineData("<b>BUY</b> 250<sprite=0><color=red>!</color>")]
    [InlineData("a < b > c")]
    [InlineData("")]
    public void TextGivenAsCharactersReadsAsTheSameStringWould(string text)
    {
        var byString = new GameObject("a", new RectTransform()).AddComponent<TextLabel>();
        var byChars = new GameObject("b", new RectTransform()).AddComponent<TextLabel>();
        var byWriter = new GameObject("c", new RectTransform()).AddComponent<TextLabel>();
        byString.Text = text;
        // Gives this label other text and runs first, so the span has to replace existing content
        // completely.
        byChars.Text = "something else first";
        _ = byChars.Runs;
        byChars.SetText(text.AsSpan());
        byWriter.SetText($"{text}");

        foreach (var label in new[] { byChars, byWriter })
        {
            Assert.Equal(byString.Runs, label.Runs);
            Assert.Equal(byString.PlainText, label.PlainText);
            Assert.Equal(text, label.Text);
            Assert.True(label.TextSpan.SequenceEqual(text));
        }
    }

    [Fact]
    public void ACountShownThroughTheWriterAllocatesNothingAndChangesTheVersionOnlyWithTheText()
    {
        var label = new GameObject("Coins", new RectTransform()).AddComponent<TextLabel>();
        const string prefix = "<b>Coins</b>";
        const string units = " c";
        // The warm-up uses a five-character number, as long as the longest in the loop (-1000), so
        // no later text needs more room.
        label.SetText($"{prefix} {99999}{units}");
        _ = label.Runs;
        label.SetText($"{prefix} {0}{units}");
        _ = label.Runs;

        var before = GC.GetAllocatedBytesForCurrentThread();
        var changes = label.TextVersion;
        for (var value = -1000; value <= 1000; value++)
        {
            label.SetText($"{prefix} {value}{units}");
            // Writing the same text a second time must leave the version alone.
            label.SetText($"{prefix} {value}{units}");
            _ = label.Runs.Count;
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The loop covers -1000 to 1000, which is 2001 values. The first differs from the 0 shown
        // before it, so each value counts once even though it is written twice.
        Assert.Equal(changes + 2001, label.TextVersion);
        Assert.Equal("<b>Coins</b> 1000 c", label.Text);
        Assert.Equal("Coins 1000 c", label.PlainText);
        Assert.Equal(2, label.Runs.Count);
        Assert.True(label.Runs[0].Bold);
        Assert.Equal(" 1000 c", label.Runs[1].Text);
    }

    /// <summary>
    /// int.MinValue is the hard case for a number writer, since its positive counterpart does not
    /// fit in an int.
    /// </summary>
    [Theory]
    [InlineData(int.MinValue)]
    [InlineData(-42)]
    [InlineData(0)]
    [InlineData(1250)]
    [InlineData(int.MaxValue)]
    public void TheWriterWritesNumbersAsToStringDoesAndGrowsForLongTexts(int value)
    {
        var label = new GameObject("Score", new RectTransform()).AddComponent<TextLabel>();
        var longPrefix = new string('x', 40);

        label.SetText($"+{value}pts");
        Assert.Equal("+" + value.ToString(System.Globalization.CultureInfo.InvariantCulture) + "pts", label.Text);

        // With int.MinValue this is 40 + 11 + 11 + 40 = 102 characters, enough to make the writer
        // grow part way through.
        label.SetText($"{longPrefix}{value}{value}{longPrefix}");
        Assert.Equal(longPrefix + value + value + longPrefix, label.Text);
    }

    [Fact]
    public void RoomReservedAheadMakesTheFirstTextsGivenAsCharactersFree()
    {
        var label = new GameObject("Score", new RectTransform()).AddComponent<TextLabel>();
        label.SetText($"{7}");
        // Reserving room must keep the text already shown. The longest text below has 15
        // characters and fits within the 24.
        label.ReserveText(24);
        Assert.Equal("7", label.Text);

        var before = GC.GetAllocatedBytesForCurrentThread();
        label.SetText($"Score {1250} pts");
        // These are the first runs read from this label, so the reservation has to cover parsing
        // and not just the characters.
        _ = label.Runs;
        label.SetText($"Score {99999} pts");
        _ = label.Runs;
        // Worked out before any assertion, so bytes allocated by the assertions and by reading the
        // text back are not counted.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal("Score 99999 pts", label.Text);
    }
}
