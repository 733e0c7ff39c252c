/*
 * Checks that a window placement survives saving and loading, that unusable files load as null,
 * and that a placement is fitted to the screen. It also holds the generated JSON reader and writer
 * to the behaviour of the reflection serializer. Tests that touch the disk work in a temporary
 * folder which Dispose removes.
 */
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace OstrelVolley.Desktop.Tests;

public sealed class WindowPlacementTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance per test case, so each gets its own folder. Nothing creates it
    /// here: Save has to do so itself.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "ostrel-window-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Several tests never create the folder, and deleting a missing one throws.
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void APlacementComesBackAsSaved()
    {
        var placement = new WindowPlacement(120, 80, 1100, 620, Fullscreen: true);

        placement.Save(folder);

        Assert.Equal(placement, WindowPlacement.Load(folder));
    }

    [Theory]
    [InlineData("")]
    [InlineData("{ not json")]
    [InlineData("{\"X\":0,\"Y\":0,\"Width\":0,\"Height\":600,\"Fullscreen\":false}")]
    [InlineData("{\"X\":0,\"Y\":0,\"Width\":900,\"Height\":99999999,\"Fullscreen\":false}")]
    [InlineData("null")]
    public void ADamagedOrAbsurdFileIsIgnored(string content)
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, WindowPlacement.FileName), content);

        // A zero width or a huge height is valid JSON but is refused all the same.
        Assert.Null(WindowPlacement.Load(folder));
        Assert.Null(WindowPlacement.Load(Path.Combine(folder, "missing")));
    }

    [Theory]
    [InlineData(100, 100, 800, 600, 100, 100, 800, 600)]
    [InlineData(5000, -300, 800, 600, 1120, 0, 800, 600)]
    [InlineData(-50, 40, 3000, 2000, 0, 0, 1920, 1080)]
    public void AWindowLeftOffTheScreenIsBroughtBackOntoIt(int x, int y, int w, int h, int fx, int fy, int fw, int fh)
    {
        // Size is limited first, then position: x = 5000 becomes 1920 - 800 = 1120, and a 3000
        // wide window shrinks to 1920, which leaves only x = 0.
        var fitted = new WindowPlacement(x, y, w, h, false).FitTo(0, 0, 1920, 1080);

        Assert.Equal(new WindowPlacement(fx, fy, fw, fh, false), fitted);
    }

    [Theory]
    [InlineData("{\"X\":-20,\"Y\":30,\"Width\":900,\"Height\":700,\"Fullscreen\":true}")]
    [InlineData("{\"Width\":900,\"Height\":700,\"extra\":[1]}")]
    [InlineData("{\"x\":1,\"Y\":2.5}")]
    [InlineData("{\"X\":\"1\"}")]
    [InlineData("{ not json")]
    [InlineData("null")]
    public void TheGeneratedReaderReadsAndWritesAsTheReflectionSerializerDid(string content)
    {
        // Indentation must match the generated context, because the written text is compared
        // character by character.
        var reflection = new JsonSerializerOptions { WriteIndented = true, TypeInfoResolver = new DefaultJsonTypeInfoResolver() };

        var (expected, expectedFailure) = Read(() => JsonSerializer.Deserialize<WindowPlacement>(content, reflection));
        var (actual, actualFailure) = Read(() => JsonSerializer.Deserialize(content, WindowPlacementJsonContext.Default.WindowPlacement));

        // Comparing the messages also covers the place in the JSON that they report.
        Assert.Equal(expectedFailure, actualFailure);
        Assert.Equal(expected, actual);
        if (actual is not null)
        {
            Assert.Equal(JsonSerializer.Serialize(expected, reflection), JsonSerializer.Serialize(actual, WindowPlacementJsonContext.Default.WindowPlacement));
        }
    }

    /// <summary>
    /// The failure text tells a rejected input from a JSON null, which gives a null result without
    /// a message. Other exceptions escape and fail the test.
    /// </summary>
    private static (WindowPlacement? Result, string? Failure) Read(Func<WindowPlacement?> read)
    {
        try
        {
            return (read(), null);
        }
        catch (JsonException e)
        {
            return (null, e.Message);
        }
    }
}
