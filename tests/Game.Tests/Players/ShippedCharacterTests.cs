/*
 * Checks that each listed character record fits the shared base body. The constructor registers
 * the templates and loads the shipped data before it adds the DataManager, then the test looks up
 * a record, instantiates the base prefab and lets Character.Initialize apply the record to it.
 * Model name, colour, speeds and drawn height are compared with the record.
 */
using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Hosting;
using OstrelVolley.Engine.Logging;
using OstrelVolley.Engine.Resources;
using OstrelVolley.Game.Framework;
using OstrelVolley.Game.Game;
using OstrelVolley.Game.Players;
using OstrelVolley.Game.Tests.Game;

namespace OstrelVolley.Game.Tests.Players;

/// <summary>The shipped characters on the shipped base body, through the data manager's tables.</summary>
public sealed class ShippedCharacterTests : IDisposable
{
    private readonly CapturingLogSink log = new();
    private readonly DataManager data;

    public ShippedCharacterTests()
    {
        MessageSystem.Reset();
        PackagedResources.Clear();
        _ = new HeadlessHost();
        Log.SetSinks(log);
        PlayerTemplates.Register();
        GameDataLoader.LoadAll(GamePaths.DefaultDataRoot());
        // Keeps whatever the data manager stores in memory. The property is static, so Dispose
        // sets it back to null.
        DataManager.Store = new MemoryKeyValueStore();
        data = new GameObject("Services").AddComponent<DataManager>();
    }

    public void Dispose()
    {
        World.Reset();
        MessageSystem.Reset();
        PackagedResources.Clear();
        DataManager.Store = null;
        Log.SetSinks(new ConsoleLogSink());
    }

    [Theory]
    [InlineData("c1")]
    [InlineData("c2")]
    [InlineData("c3")]
    [InlineData("c4")]
    [InlineData("c5")]
    [InlineData("c6")]
    public void EachCharacterStandsOnTheBaseBodyInItsOwnTintedModel(string identifier)
    {
        var record = data.GetCharacterDataWithIdentifier(identifier)!;
        var character = data.baseCharacterPrefab!.Instantiate().GetComponent<Character>()!;
        // Drops what loading and instantiating logged, so an error found below comes from
        // Initialize.
        log.Clear();

        character.Initialize(record);

        Assert.Empty(log.Texts(LogLevel.Error));
        Assert.Equal("CharacterModel_" + identifier, character.modelObject!.Name);
        Assert.Equal(record.color, character.CharacterModel!.mainRenderer!.Color);
        Assert.Equal(record.properties.moveSpeed, character.motorController!.moveSpeed);
        Assert.Equal(record.properties.dashSpeed, character.motorController.dashSpeed);

        // The model is drawn at the height its reach is measured from.
        var head = character.modelObject.Transform.Find("Head")!;
        // The offset from the head's position to its top grows with the head's world scale, so
        // models drawn at different sizes are measured alike.
        var top = head.Position.Y + (0.21f * head.LossyScale.Y);
        Assert.Equal(record.height, top, 2);
    }
}
