/*
 * Pins down the Layers table: built-in names, numbers given to game layers, refused registrations
 * and the pairs of layers that ignore each other. The table and the log sinks are static, so every
 * test starts from the defaults with a capturing sink, and Dispose puts defaults and a console
 * sink back.
 */
using OstrelVolley.Engine.Logging;
using OstrelVolley.Engine.Physics;

namespace OstrelVolley.Engine.Tests.Physics;

public sealed class LayersTests : IDisposable
{
    private readonly CapturingLogSink sink = new();

    public LayersTests()
    {
        Layers.ResetToDefaults();
        Log.SetSinks(sink);
    }

    public void Dispose()
    {
        Layers.ResetToDefaults();
        Log.SetSinks(new ConsoleLogSink());
    }

    [Theory]
    [InlineData("Default", 0)]
    [InlineData("TransparentFX", 1)]
    [InlineData("Ignore Raycast", 2)]
    [InlineData("Water", 4)]
    [InlineData("UI", 5)]
    [InlineData("Court", -1)]
    [InlineData("", -1)]
    public void BuiltInLayersHaveTheirNames(string name, int layer)
    {
        Assert.Equal(layer, Layers.NameToLayer(name));
        // Unknown names give -1, which has no name to look up in return.
        if (layer >= 0)
        {
            Assert.Equal(name, Layers.LayerToName(layer));
        }
    }

    [Fact]
    public void GameLayersAreHandedOutFromEightAndRegisteringAgainKeepsTheLayer()
    {
        Assert.Equal(8, Layers.Register("Court"));
        Assert.Equal(9, Layers.Register("Ball"));
        Assert.Equal(8, Layers.Register("Court"));
        // A number below 8 can be claimed explicitly as long as no built-in layer holds it.
        Assert.True(Layers.Register(3, "Player"));

        // Bits 8, 3 and 0 give 256 + 8 + 1 = 265; the unknown name adds no bit and, as the empty
        // sink shows, logs nothing.
        Assert.Equal((1 << 8) | (1 << 3) | 1, Layers.GetMask("Court", "Player", "Default", "Nowhere"));
        Assert.Equal(0, Layers.GetMask());
        Assert.Equal(string.Empty, Layers.LayerToName(12));
        Assert.Equal(string.Empty, Layers.LayerToName(32));
        Assert.Empty(sink.Entries);
    }

    [Fact]
    public void RegistrationsThatCannotHoldAreRefusedWithAnError()
    {
        Layers.Register(10, "Net");

        Assert.False(Layers.Register(11, "Net"));
        Assert.False(Layers.Register(2, "Court"));
        Assert.False(Layers.Register(40, "Court"));
        Assert.Equal(-1, Layers.Register(" "));
        Assert.Equal(
            new[] { "Layer name Net is already used by layer 10", "Layer 2 is built in as Ignore Raycast", "Layer 40 is out of range 0..31", "A layer needs a name" },
            sink.Texts(LogLevel.Error));

        // Net holds 10, which leaves 23 numbers free from 8 to 31, so 26 names are more than
        // enough to fill the table.
        for (var i = 0; i < 26; i++)
        {
            Layers.Register("L" + i);
        }

        Assert.Equal(-1, Layers.Register("OneTooMany"));
        Assert.Equal("No free layer left for OneTooMany", sink.Texts(LogLevel.Error).Last());
    }

    [Fact]
    public void TheCollisionMatrixIsSymmetricAndCanBeSwitchedBack()
    {
        Layers.IgnoreLayerCollision(8, 9);
        Assert.True(Layers.GetIgnoreLayerCollision(9, 8));
        Assert.False(Layers.GetIgnoreLayerCollision(8, 8));

        Layers.IgnoreLayerCollision(9, 8, false);
        Assert.False(Layers.GetIgnoreLayerCollision(8, 9));
        // A layer outside the range counts as ignored.
        Assert.True(Layers.GetIgnoreLayerCollision(-1, 0));
    }
}
