/*
 * Runs the game from its main menu and checks that every part of a match shares one context and
 * reads its settings through it. StartedGame prepares a host with its data loaded, and PlayLevel
 * then starts a match whose controller holds the context. The tests compare references, because an
 * equal copy would miss a later reset.
 */
using OstrelVolley.Engine.Curves;
using OstrelVolley.Game.Devtools;
using OstrelVolley.Game.Framework;
using OstrelVolley.Game.Game;
using OstrelVolley.Game.Match;
using OstrelVolley.Game.Players;
using OstrelVolley.Game.Tests.Hosting;

namespace OstrelVolley.Game.Tests.Match;

/// <summary>The match manager makes one context per match, hands it down, and replaces its tuning when the settings are reset.</summary>
public sealed class MatchContextTests
{
    [Fact]
    public void EveryPieceOfAMatchPlaysWithTheContextItsControllerWasGiven()
    {
        using var host = StartedGame();
        Assert.True(host.PlayLevel(2));

        var match = host.Match.CurrentMatch!;
        var context = match.Context;
        Assert.NotSame(MatchContext.OfWorld, context);
        Assert.Same(match, context.Controller);
        Assert.Same(host.Data.BallSettings, context.Tuning!.BallSettings);
        Assert.Same(host.Data.TouchInputSettings, context.Tuning.TouchInputSettings);
        Assert.Same(host.Gui.RootCanvas, context.ScreenCanvas);
        var human = Assert.IsType<HumanPlayer>(match.Side1Player);
        Assert.All(new AbstractPlayer[] { human, match.Side2Player! }, p =>
        {
            Assert.Same(context, p.Context);
            Assert.Same(context, p.Character!.Context);
        });
        Assert.Same(context, human.touchInput!.Context);
        Assert.Same(context, match.CurrentBall!.Context);
        Assert.Same(context, match.Level!.matchCamera!.Context);
        Assert.Same(match.CurrentBall, context.CurrentBall);

        // The next match gets a context of its own.
        host.Game.OpenMainMenu("level");
        // The old match has to be wound up before another level can start, so the test waits until
        // the manager is no longer busy.
        Assert.True(host.RunUntil(() => !host.Match.IsBusy, 5f));
        Assert.True(host.PlayLevel(3));
        Assert.NotSame(context, host.Match.CurrentMatch!.Context);
    }

    [Fact]
    public void AResetOfTheBallAndTouchSettingsMidMatchActsOnTheNextHit()
    {
        using var host = StartedGame();
        Assert.True(host.PlayLevel(2));
        var match = host.Match.CurrentMatch!;
        var human = Assert.IsType<HumanPlayer>(match.Side1Player);
        var oldBall = host.Data.BallSettings;

        // The reset puts new records in place of the old ones, so any part still holding the old
        // reference would play on with outdated values.
        DebugConsoleCommands.ResetAllData();
        Assert.NotSame(oldBall, host.Data.BallSettings);
        // A flat curve gives 7 at each distance, which marks the new record: a flight with another
        // speed would have come from the old one.
        host.Data.BallSettings.ballDistanceCurveData.ballDistanceToSpeedCurve = AnimationCurve.Constant(0f, 100f, 7f);
        var hit = new BallHitData(new Vector3(1f, 0f, 6f), 1f, 1f, 0f);
        human.Character!.HitBall(hit, showBallDestination: false);

        // The hit has scattered its aim and applied the power; the flight must come from the new record.
        var expected = host.Data.GetBallTrajectorySettings(hit);
        Assert.Equal(expected.projSpeed, match.CurrentBall!.NextFlightSettings.projSpeed);
        Assert.Equal(expected.arcPeak, match.CurrentBall.NextFlightSettings.arcPeak);
        Assert.Same(host.Data.TouchInputSettings, human.TouchSettings);
    }

    private static GameHost StartedGame()
    {
        // The unlocked limit of 8 covers levels 2 and 3, which the tests play. Templates, game
        // data and pools are registered in beforeLoader, so that they are there when the loader
        // runs.
        var host = new GameHost(GameHost.ReturningPlayer(progress: s => s.unlockedLevelLimit = 8), seed: 2, beforeLoader: () =>
        {
            PlayerObjectTemplates.Register();
            GameDataLoader.LoadAll(GameHost.DataRoot);
            PoolPrefabLoader.Load(GameHost.DataRoot);
        });
        host.StartToMainMenu();
        return host;
    }
}
