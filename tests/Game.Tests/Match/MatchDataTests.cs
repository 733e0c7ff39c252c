/*
 * Checks how a MatchData record turns its string IDs into prefabs, characters and environments,
 * and which of the results are copies. Each test fills the fixture's DataManager with templates
 * and records, builds a MatchData in memory and asks it for the opponent, controller or
 * environment; the record is handed no manager, so the fixture must exist before a lookup. The
 * later tests cover the character records themselves: registration, copying, interpolation and
 * debug text. xUnit builds the class anew for each test case, so edits to stored records do not
 * reach the next one.
 */
using OstrelVolley.Engine.Mathematics;
using OstrelVolley.Engine.Resources;
using OstrelVolley.Game.Game;
using OstrelVolley.Game.Match;
using OstrelVolley.Game.Players;

namespace OstrelVolley.Game.Tests.Match;

public sealed class MatchDataTests : IDisposable
{
    private readonly MatchFixture f = new();
    /// <summary>
    /// The build callback does nothing because the tests compare the template reference and do not
    /// instantiate it.
    /// </summary>
    private readonly ObjectTemplate opponentTemplate = new("Opponent", _ => { });

    /// <summary>
    /// One template serves as opponent and as match controller below, since both are looked up as
    /// prefabs by ID.
    /// </summary>
    public MatchDataTests()
    {
        f.Data.AddPrefab("opponent", opponentTemplate);
        f.Data.AddCharacterData(MatchFixture.Character("rival"));
        f.Data.AddEnvironmentData(new EnvironmentData { identifier = "beach", logicSceneName = "BeachLogic", graphicsSceneName = "BeachGraphics" });
    }

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Three values of moveSpeed keep the sources apart: 5 in the stored rival, 2 in the match
    /// override and 99 written into the returned copy. If the copy shared its properties with
    /// either source, the closing checks would read 99.
    /// </summary>
    [Fact]
    public void OverridePropertiesReachOnlyTheOpponentCopy()
    {
        var match = new MatchData
        {
            opponentPlayerPrefabID = "opponent",
            opponentCharacterID = "rival",
            useOverrideOpponentProperties = true,
            overrideOpponentProperties = new CharacterProperties { moveSpeed = 2f, reach = 0.5f, power = 3f },
        };

        var opponent = match.GetOpponentPlayerData()!;

        Assert.Same(opponentTemplate, opponent.playerPrefab);
        Assert.Equal(2f, opponent.characterData!.properties.moveSpeed);
        Assert.Equal(3f, opponent.characterData.properties.power);

        // The shared definition (shop, previews) and the level's own record stay as they were.
        opponent.characterData.properties.moveSpeed = 99f;
        Assert.Equal(5f, f.Data.GetCharacterDataWithIdentifier("rival")!.properties.moveSpeed);
        Assert.Equal(2f, match.overrideOpponentProperties.moveSpeed);
        Assert.NotSame(f.Data.GetCharacterDataWithIdentifier("rival"), opponent.characterData);
    }

    [Fact]
    public void WithoutOverrideTheOpponentPlaysACopyOfItsOwnProperties()
    {
        var match = new MatchData { opponentPlayerPrefabID = "opponent", opponentCharacterID = "rival" };

        var opponent = match.GetOpponentPlayerData()!;

        Assert.Equal(5f, opponent.characterData!.properties.moveSpeed);
        // Equal values are not enough: the properties must be a separate object, or a later edit
        // to the opponent would alter the shared rival record.
        Assert.NotSame(f.Data.GetCharacterDataWithIdentifier("rival")!.properties, opponent.characterData.properties);
    }

    /// <summary>
    /// With the list rival, other, a player on rival clashes with the level's opponent, so the
    /// entry after it, other, lends its identifier, name and model. Players on hero or other do not
    /// clash, and rival keeps its own looks.
    /// </summary>
    [Theory]
    [InlineData("hero", "rival", "Rival")]   // a different character: the level's opponent as it is
    [InlineData("rival", "other", "Other")]  // the same one: the next of the list stands in
    [InlineData("other", "rival", "Rival")]
    public void ThePlayerNeverFacesACopyOfTheirOwnCharacter(string player, string expectedLooks, string expectedName)
    {
        // The lookup returns the stored record itself, so these edits are what the match sees when
        // it resolves rival.
        var rival = f.Data.GetCharacterDataWithIdentifier("rival")!;
        rival.displayName = "Rival";
        rival.modelPrefabID = "model_rival";
        var other = MatchFixture.Character("other");
        other.displayName = "Other";
        other.modelPrefabID = "model_other";
        other.color = Color.Green;
        other.properties.power = 2.5f;
        // Registered only after its fields are set, because the manager keeps a copy and later
        // edits to this object would be lost.
        f.Data.AddCharacterData(other);
        f.Data.characterList = new CharacterList { defaultCharID = "hero", charIDList = { "rival", "other" } };
        // The override power of 3 differs from rival's 1 and other's 2.5, so the power check below
        // shows whose properties were used.
        var match = new MatchData
        {
            opponentPlayerPrefabID = "opponent",
            opponentCharacterID = "rival",
            useOverrideOpponentProperties = true,
            overrideOpponentProperties = new CharacterProperties { moveSpeed = 2f, power = 3f },
        };

        var opponent = match.GetOpponentPlayerData(player)!.characterData!;

        Assert.Equal(expectedLooks, opponent.identifier);
        Assert.Equal(expectedName, opponent.displayName);
        Assert.Equal("model_" + expectedLooks, opponent.modelPrefabID);
        Assert.NotEqual(player, opponent.identifier);

        // The level's opponent still plays: its attributes and its body, whoever it looks like.
        Assert.Equal(3f, opponent.properties.power);
        Assert.Equal(rival.height, opponent.height);
        Assert.Equal("rival", f.Data.GetCharacterDataWithIdentifier("rival")!.identifier);
    }

    /// <summary>
    /// Both IDs must resolve. The first three rows break the prefab with a null, empty and unknown
    /// ID, the last two break the character; either failure yields null, not an exception or a
    /// half-filled result.
    /// </summary>
    [Theory]
    [InlineData(null, "rival")]
    [InlineData("", "rival")]
    [InlineData("missing", "rival")]
    [InlineData("opponent", null)]
    [InlineData("opponent", "missing")]
    public void OpponentIsNoneWithoutTemplateOrCharacter(string? prefabId, string? characterId)
    {
        var match = new MatchData { opponentPlayerPrefabID = prefabId, opponentCharacterID = characterId };

        Assert.Null(match.GetOpponentPlayerData());
    }

    [Fact]
    public void LookupsGoThroughTheDataManager()
    {
        var match = new MatchData { matchControllerPrefabID = "opponent", environmentID = "beach" };

        Assert.Same(opponentTemplate, match.GetMatchController());
        Assert.Equal("BeachLogic", match.GetEnvironmentData()!.logicSceneName);
        // An empty or unset ID gives null, and a new MatchData plays to 5 points unless told
        // otherwise.
        Assert.Null(new MatchData { environmentID = "" }.GetEnvironmentData());
        Assert.Null(new MatchData().GetMatchController());
        Assert.Equal(5, match.pointsToWin);
    }

    /// <summary>
    /// Registering a second hero returns false and leaves the first in place. The reach edit comes
    /// after registration, so reading back 1 and not 7 shows that the manager stored its own copy.
    /// </summary>
    [Fact]
    public void FirstRecordOfAnIdentifierWinsAndIsKeptAsACopy()
    {
        var original = MatchFixture.Character("hero");
        var duplicate = MatchFixture.Character("hero");
        duplicate.displayName = "impostor";

        Assert.True(f.Data.AddCharacterData(original));
        Assert.False(f.Data.AddCharacterData(duplicate));
        original.properties.reach = 7f;

        var stored = f.Data.GetCharacterDataWithIdentifier("hero")!;
        Assert.Equal("hero", stored.displayName);
        Assert.Equal(1f, stored.properties.reach);
    }

    /// <summary>
    /// Sounds and jumpProperties are independent in the copy, so edits there leave the source
    /// alone, while the curve object inside jumpProperties stays shared. Changing that curve
    /// through one character therefore changes it for both.
    /// </summary>
    [Fact]
    public void ShallowCopyOwnsItsRecordsAndSharesTheCurves()
    {
        var source = MatchFixture.Character("hero");
        source.jumpProperties.jumpCurve = new OstrelVolley.Engine.Curves.AnimationCurve();
        source.sounds.hit_SoundBankID = "hitA";

        var copy = source.ShallowCopy();
        copy.sounds.hit_SoundBankID = "hitB";
        copy.jumpProperties.jumpDuration = 4f;

        Assert.Equal("hitA", source.sounds.hit_SoundBankID);
        Assert.Equal(0f, source.jumpProperties.jumpDuration);
        Assert.Same(source.jumpProperties.jumpCurve, copy.jumpProperties.jumpCurve);
        // Height 1.8 plus reach 1 gives 2.8, compared to five decimals because float sums are not
        // exact.
        Assert.Equal(2.8f, copy.VerticalReach, 5);
        Assert.Equal(3.5f, copy.PreferredVerticalReachWithJump, 5);
    }

    [Fact]
    public void PropertiesLerpClampsAndDebugTextReadsEveryField()
    {
        var min = new CharacterProperties { moveSpeed = 2f, power = 1f };
        var max = new CharacterProperties { moveSpeed = 4f, power = 3f };

        Assert.Equal(3f, CharacterProperties.Lerp(min, max, 0.5f).moveSpeed);
        // A factor of 7 is cut to 1 and returns the maximum power 3; an unclamped blend would give
        // 1 + 2 * 7 = 15.
        Assert.Equal(3f, CharacterProperties.Lerp(min, max, 7f).power);
        // Unset fields still appear, as 0, and fractions are expected with a decimal point.
        Assert.Equal(
            "moveSpeed: 2.5, dashSpeed: 0, reach: 1, accuracy: 0.25, power: 1, maxjumpHeight: 0",
            new CharacterProperties { moveSpeed = 2.5f, reach = 1f, accuracy = 0.25f, power = 1f }.DebugText());
    }
}
