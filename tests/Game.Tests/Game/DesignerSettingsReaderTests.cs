/*
 * Checks how DesignerSettingsReader.Apply carries the fields of a settings object over to the
 * fields of a target object, matching them by name and turning strings into templates or assets.
 * The small private classes at the end supply the two sides. Each test registers what should be
 * found, applies once, then reads the target and the captured warnings.
 */
using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Curves;
using OstrelVolley.Engine.Logging;
using OstrelVolley.Engine.Resources;
using OstrelVolley.Game.Game;

namespace OstrelVolley.Game.Tests.Game;

public sealed class DesignerSettingsReaderTests
{
    private readonly CapturingLogSink log = new();

    public DesignerSettingsReaderTests()
    {
        World.Reset();
        Log.SetSinks(log);
    }

    [Fact]
    public void FieldsGoByNameTemplatesAndAssetsAreResolvedAndMissingObjectsBecomeFreshDefaults()
    {
        var hero = new ObjectTemplate("Hero", _ => { });
        PackagedResources.Register(PrefabDataScriptable.TemplateFolder + "Hero", hero);
        var list = new LevelListScriptable();
        PackagedResources.Register("Data/Lists/Main", list);
        // Curve is cleared first because Target's initializer would otherwise satisfy the not-null
        // check below without Apply doing anything.
        var target = new Target { Curve = null! };

        DesignerSettingsReader.Apply(new Settings { Speed = 4f, Player = "Hero", Levels = "Data/Lists/Main", Curve = null, Products = null }, target, "Test");

        Assert.Equal(4f, target.Speed);
        Assert.Same(hero, target.Player);
        Assert.Same(list, target.Levels);
        Assert.NotNull(target.Curve);
        Assert.Null(target.ProductsValue);
        Assert.Empty(log.Texts(LogLevel.Warning));
    }

    [Fact]
    public void ANameThatFindsNothingIsNamedInAWarningAndLeavesNone()
    {
        var target = new Target();

        DesignerSettingsReader.Apply(new Settings { Player = "Nobody", Levels = "Data/Lists/Missing" }, target, "Test");

        Assert.Null(target.Player);
        Assert.Null(target.Levels);
        // The warnings come in the order Settings declares the fields. The second one names the
        // type of the target field, since the setting itself is only a string.
        Assert.Equal(
            ["Test settings: no template named Nobody for Player", "Test settings: no LevelListScriptable at Data/Lists/Missing for Levels"],
            log.Texts(LogLevel.Warning));
    }

    [Fact]
    public void ASettingWithoutAFieldToGoToIsRefused()
    {
        // Unlike a name that finds nothing, which only warns, a setting with no matching field
        // throws and names that field.
        var error = Assert.Throws<InvalidOperationException>(() => DesignerSettingsReader.Apply(new Stray(), new Target(), "Test"));
        Assert.Contains("Unknown", error.Message, StringComparison.Ordinal);
    }

    private sealed class Settings
    {
        public float Speed;
        public string? Player;
        public string? Levels;
        public AnimationCurve? Curve;
        public string? Products;
    }

    private sealed class Stray
    {
        public int Unknown = 1;
    }

    private sealed class Target
    {
        public float Speed = -1f;
        public ObjectTemplate? Player = null;
        public LevelListScriptable? Levels = null;
        public AnimationCurve Curve = new();
        /// <summary>
        /// The setting is spelled Products while this field is private and lower-case, so the test
        /// reads it through the property below.
        /// </summary>
        private ProductListScriptable? products = null;

        public ProductListScriptable? ProductsValue => products;
    }
}
