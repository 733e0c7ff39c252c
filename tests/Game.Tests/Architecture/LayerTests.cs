using ArchUnitNET.Domain;
using ArchUnitNET.Loader;
using ArchUnitNET.xUnit;
using OstrelVolley.Engine.Core;
using OstrelVolley.Game.Game;
using static ArchUnitNET.Fluent.ArchRuleDefinition;

namespace OstrelVolley.Game.Tests.Architecture;

/// <summary>
/// Dependencies run one way. Between projects: Desktop, then Game, then Engine. Inside Game:
/// framework, then play (match, players, tutorial), then game, then ui, then devtools; a layer
/// never uses one above it. The composition root (the boot and the "Loader" scene) wires every
/// layer, and a level's match record resolves the level's environment.
/// </summary>
public sealed class LayerTests
{
    private const string Game = "OstrelVolley.Game.";

    private static readonly ArchUnitNET.Domain.Architecture Code =
        new ArchLoader().LoadAssemblies(typeof(World).Assembly, typeof(GameBoot).Assembly).Build();

    /// <summary>Each layer and the layers above it that it must not use.</summary>
    public static TheoryData<string, string[]> LayersAndWhatIsAboveThem => new()
    {
        { "Framework", ["Match", "Players", "Tutorial", "Game", "UI", "Devtools"] },
        { "Match", ["Tutorial", "Game", "UI", "Devtools"] },
        { "Players", ["Tutorial", "Game", "UI", "Devtools"] },
        { "Tutorial", ["Game", "UI", "Devtools"] },
        { "Game", ["UI", "Devtools"] },
        { "UI", ["Devtools"] },
    };

    [Theory]
    [MemberData(nameof(LayersAndWhatIsAboveThem))]
    public void ALayerOfTheGameNeverUsesALayerAboveIt(string layer, string[] above)
    {
        var rule = Types().That().ResideInNamespace(Game + layer)
            .And().AreNot(CompositionRootAndLevelRecords())
            .Should().NotDependOnAny(Types().That().ResideInNamespaceMatching(AnyOf(above)))
            .Because("dependencies inside the game run from the tools down to the framework");
        rule.Check(Code);
    }

    [Fact]
    public void TheEngineNeverUsesTheGameOrTheDesktop()
    {
        Types().That().ResideInNamespaceMatching(@"^OstrelVolley\.Engine(\..*)?$")
            .Should().NotDependOnAny(Types().That().ResideInNamespaceMatching(@"^OstrelVolley\.(Game|Desktop)(\..*)?$"))
            .Check(Code);
    }

    [Fact]
    public void TheEngineAndTheGameNeverUseTheDesktopOrItsWindowLibrary()
    {
        Types().That().ResideInNamespaceMatching(@"^OstrelVolley\.(Engine|Game)(\..*)?$")
            .Should().NotDependOnAny(Types().That().ResideInNamespaceMatching(@"^(OstrelVolley\.Desktop|Raylib_cs)(\..*)?$"))
            .Check(Code);
    }

    private static string AnyOf(string[] layers) => "^OstrelVolley\\.Game\\.(" + string.Join("|", layers) + ")$";

    private static IObjectProvider<IType> CompositionRootAndLevelRecords() =>
        Types().That().HaveFullName(typeof(GameBoot).FullName!)
            .Or().HaveFullName(typeof(LoaderScene).FullName!)
            .Or().HaveFullName(typeof(OstrelVolley.Game.Match.MatchData).FullName!);
}
