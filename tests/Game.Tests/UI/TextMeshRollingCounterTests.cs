/*
 * Checks a label that rolls a number towards its new value step by step, with a sound for each
 * step and a callback at the end. The constructor wires a counter to two labels by hand; the tests
 * then start it and advance the fixture's clock, reading the labels, the sounds played and the
 * number of callbacks. Steps come a tenth of a second apart, so the times passed to Seconds decide
 * how many have been taken.
 */
using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.UI;
using OstrelVolley.Game.Game;
using OstrelVolley.Game.UI;

namespace OstrelVolley.Game.Tests.UI;

public sealed class TextMeshRollingCounterTests : IDisposable
{
    /// <summary>
    /// Provides the running world and the record of sounds; the counter is built here, so no HUD is
    /// needed.
    /// </summary>
    private readonly HudFixture fx = new(createHud: false);
    private readonly TextMeshRollingCounter counter;
    private readonly TextLabel differenceLabel;
    private readonly TextLabel valueLabel;
    /// <summary>
    /// Counts the callbacks, so a second call would show as well as a missing one.
    /// </summary>
    private int completions;

    public TextMeshRollingCounterTests()
    {
        var go = new GameObject("Counter");
        counter = go.AddComponent<TextMeshRollingCounter>();
        differenceLabel = new GameObject("Difference").AddComponent<TextLabel>();
        valueLabel = new GameObject("Value").AddComponent<TextLabel>();
        differenceLabel.Transform.SetParent(go.Transform, keepWorld: false);
        valueLabel.Transform.SetParent(go.Transform, keepWorld: false);
        counter.differenceText = differenceLabel;
        counter.currentValueText = valueLabel;
        counter.prefix = "Coins";
        counter.units = "c";
        // No sound is set for counting up; the counter's own is the scoreCount seen in the tests.
        counter.soundEffectCountDownID = "scoreDown";
        counter.soundEffectCompleteID = "scoreDone";
    }

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// A difference of zero counts as upwards, with the text "+0c" and direction 1, but its label
    /// is hidden.
    /// </summary>
    [Theory]
    [InlineData(10, 7, true, "+7c", 1)]
    [InlineData(10, -3, true, "-3c", -1)]
    [InlineData(10, 0, false, "+0c", 1)]
    public void SetValuesShowsValueAndDifferenceWithoutCounting(int value, int difference, bool differenceShown, string differenceText, int direction)
    {
        // Hidden beforehand to show that SetValues brings the value label back.
        valueLabel.GameObject.SetActive(false);
        counter.SetValues(value, difference);
        fx.Host.Seconds(0.5f);

        Assert.Equal(differenceShown, differenceLabel.GameObject.ActiveSelf);
        Assert.Equal(differenceText, differenceLabel.Text);
        Assert.True(valueLabel.GameObject.ActiveSelf);
        Assert.Equal("Coins 10c", valueLabel.Text);
        Assert.Equal(direction, counter.direction);
        Assert.Empty(fx.SoundsPlayed());
    }

    [Fact]
    public void CountingSevenByFivesTakesTwoStepsThenCallsBackAfterOneMoreDelay()
    {
        // The last step is cut to what is left: 10 + 5 = 15 with 2 to go, then 15 + 2 = 17.
        counter.stepSize = 5;
        counter.StartCounting(10, 7, Completed);

        // The first step is taken at once.
        Assert.Equal(15, counter.currentValue);
        Assert.Equal("+2c", differenceLabel.Text);
        Assert.Equal(new[] { "scoreCount" }, fx.SoundsPlayed());

        // Just over one delay, enough for the second step. That step plays the closing sound, but
        // the callback waits for another delay.
        fx.Host.Seconds(0.11f);
        Assert.Equal(17, counter.currentValue);
        Assert.Equal("Coins 17c", valueLabel.Text);
        Assert.False(differenceLabel.GameObject.ActiveSelf);
        Assert.Equal(new[] { "scoreCount", "scoreDone" }, fx.SoundsPlayed());
        Assert.Equal(0, completions);

        fx.Host.Seconds(0.1f);
        Assert.Equal(1, completions);
        // The callback is let go once it has been called, so it cannot run again.
        Assert.Null(counter.callback);

        fx.Host.Seconds(1f);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void NothingToCountCallsBackAtOnceWithoutASound()
    {
        // With no difference there is no step to wait for, and the callback runs inside
        // StartCounting itself.
        counter.StartCounting(4, 0, Completed);

        Assert.Equal(1, completions);
        Assert.Equal("Coins 4c", valueLabel.Text);
        Assert.Empty(fx.SoundsPlayed());
    }

    [Fact]
    public void CountingDownPastZeroStopsAtZeroThenCallsBack()
    {
        counter.StartCounting(5, -8, Completed);
        fx.Host.Seconds(1f);

        Assert.Equal(0, counter.currentValue);
        Assert.Equal(0, counter.difference);
        Assert.Equal("Coins 0c", valueLabel.Text);
        Assert.Equal(1, completions);
        // Five steps of one bring 5 down to 0. The sixth would go below, so it is held at zero and
        // drops the remaining difference, but it still sounds; scoreDone is not played.
        Assert.Equal(Enumerable.Repeat("scoreDown", 6), fx.SoundsPlayed());
    }

    [Fact]
    public void ForceCompleteShowsTheEndAndKeepsTheCallbackUncalled()
    {
        counter.StartCounting(0, 10, Completed);
        // Stops partway through the ten steps, so there is something left to complete.
        fx.Host.Seconds(0.35f);

        counter.ForceComplete();
        Assert.Equal(10, counter.currentValue);
        Assert.Equal(0, counter.difference);
        Assert.Equal("Coins 10c", valueLabel.Text);
        Assert.False(differenceLabel.GameObject.ActiveSelf);
        Assert.Equal("scoreDone", fx.SoundsPlayed()[^1]);

        fx.Host.Seconds(2f);
        Assert.Equal(0, completions);
        Assert.Equal(10, counter.currentValue);
        // ForceComplete leaves the callback in place without calling it, so a caller that needs it
        // has to act on its own.
        Assert.NotNull(counter.callback);
    }

    [Fact]
    public void DisablingTheCounterStopsItsCountWithoutCallingBack()
    {
        counter.StartCounting(0, 10, Completed);
        fx.Host.Seconds(0.25f);
        // Taken while the count is under way; the value must stay there after the object is
        // switched off.
        var reached = counter.currentValue;

        counter.GameObject.SetActive(false);
        fx.Host.Seconds(2f);

        Assert.Equal(reached, counter.currentValue);
        Assert.Equal(0, completions);
    }

    [Fact]
    public void ACountStartsAndRollsWithoutAllocatingOnceWarm()
    {
        // The sound manager of the fixture logs every effect; a quiet one counts here.
        SoundEffectManager.Instance!.enableDebugLogging = false;
        // The markup makes the shown text differ from the plain one, so each new number has to be
        // parsed.
        counter.prefix = "<b>Score</b>";

        // Read the runs every frame, as the renderer does: each new number is parsed.
        fx.Host.World.Render += () =>
        {
            _ = valueLabel.Runs;
            _ = differenceLabel.Runs;
        };
        // Made once, because passing the method itself would create a new delegate at each call
        // and be counted as an allocation.
        TextMeshRollingCounter.OnCompleted completed = Completed;
        // The first run fills whatever is created on first use. Its 40 steps take about 4 seconds,
        // within the 5 allowed.
        counter.StartCounting(0, 40, completed);
        fx.Host.Seconds(5f);

        var before = GC.GetAllocatedBytesForCurrentThread();
        // Starts from 1000, so the value texts are ones the first run has not shown.
        counter.StartCounting(1000, 40, completed);
        fx.Host.Seconds(5f);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Two callbacks show that the measured run finished inside the measured time.
        Assert.Equal(2, completions);
        Assert.Equal("<b>Score</b> 1040c", valueLabel.Text);
        Assert.Equal("Score 1040c", valueLabel.PlainText);
        Assert.Equal(0, allocated);
    }

    private void Completed() => completions++;
}
