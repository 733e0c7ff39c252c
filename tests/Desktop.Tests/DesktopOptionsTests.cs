/*
 * Checks how the command line becomes a DesktopOptions. TryParse returns false with an error text
 * when it cannot accept an argument, and otherwise hands back options with defaults filled in. The
 * cases cover all options together, the defaults, options that influence one another, and
 * refusals.
 */
namespace OstrelVolley.Desktop.Tests;

public class DesktopOptionsTests
{
    [Fact]
    public void ReadsEveryOption()
    {
        var ok = DesktopOptions.TryParse(
            ["--frames", "300", "--screenshot", "shots/a.png", "--data-dir", "here", "--level", "2", "--size", "720x1280", "--seed", "-4", "--no-msaa", "--dev-scene", "--benchmark", "--memory-trace", "m.csv"],
            out var options,
            out var error);

        Assert.True(ok, error);
        // The explicit 300 survives although --benchmark comes later on the line, so the
        // benchmark's default frame count only fills a gap.
        Assert.Equal(300, options.FrameLimit);
        // Relative paths come back as full paths, resolved against the current directory.
        Assert.Equal(Path.GetFullPath("shots/a.png"), options.ScreenshotPath);
        Assert.Equal(Path.GetFullPath("here"), options.DataDirectory);
        Assert.Equal(2, options.Level);
        Assert.Equal((720, 1280), (options.WindowWidth, options.WindowHeight));
        // A leading minus does not make a value an option here, while "--data-dir" followed by
        // "--level" is refused below.
        Assert.Equal(-4, options.Seed);
        Assert.False(options.Multisampling);
        Assert.True(options.DevelopmentScene);
        Assert.True(options.Benchmark);
        Assert.Equal(Path.GetFullPath("m.csv"), options.MemoryTracePath);
    }

    [Fact]
    public void DefaultsToThePlayersApplicationDataFolderAndNoFrameLimit()
    {
        Assert.True(DesktopOptions.TryParse([], out var options, out _));

        // Only the last path segment is compared, because the parent folder differs between users
        // and systems.
        Assert.Equal("OstrelVolley", Path.GetFileName(options.DataDirectory));
        Assert.Null(options.FrameLimit);
        Assert.Null(options.Level);
        Assert.False(options.DevelopmentScene);
        Assert.False(options.Multisampling);
    }

    [Fact]
    public void MultisamplingIsChosenWithItsOption()
    {
        Assert.True(DesktopOptions.TryParse(["--msaa"], out var on, out _));
        // With both options given in this order, the later --no-msaa takes effect.
        Assert.True(DesktopOptions.TryParse(["--msaa", "--no-msaa"], out var off, out _));

        Assert.True(on.Multisampling);
        Assert.False(off.Multisampling);
    }

    [Theory]
    [InlineData(new string[0], false, false)]
    [InlineData(new[] { "--fxaa" }, true, false)]
    [InlineData(new[] { "--fxaa", "--msaa" }, false, false)]
    [InlineData(new[] { "--size", "900x600" }, false, true)]
    public void TheSmoothingPassAndAGivenSizeAreRead(string[] args, bool pass, bool sizeGiven)
    {
        Assert.True(DesktopOptions.TryParse(args, out var options, out _));

        Assert.Equal(pass, options.Antialiasing);
        Assert.Equal(sizeGiven, options.SizeGiven);
    }

    [Fact]
    public void ABenchmarkRunsItsDefaultFramesUnlessToldOtherwise()
    {
        Assert.True(DesktopOptions.TryParse(["--benchmark"], out var options, out _));

        Assert.Equal(DesktopOptions.DefaultBenchmarkFrames, options.FrameLimit);
    }

    /// <summary>
    /// Some rows are well formed and refused for their value: zero frames, level -1 and a 10x10
    /// window. A null value stands for an option passed alone.
    /// </summary>
    [Theory]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "many")]
    [InlineData("--level", "-1")]
    [InlineData("--size", "720")]
    [InlineData("--size", "10x10")]
    [InlineData("--screenshot", "shot.jpg")]
    [InlineData("--data-dir", "--level")]
    [InlineData("--whatever", null)]
    public void RefusesWhatItCannotRead(string option, string? value)
    {
        var args = value is null ? new[] { option } : new[] { option, value };

        Assert.False(DesktopOptions.TryParse(args, out _, out var error));
        Assert.NotEmpty(error);
    }
}
