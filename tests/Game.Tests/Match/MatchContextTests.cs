using OstrelVolley.Game.Framework;
using OstrelVolley.Game.Game;
using OstrelVolley.Game.Match;
using OstrelVolley.Game.Players;
using OstrelVolley.Game.Tests.Hosting;

namespace OstrelVolley.Game.Tests.Match;

/// <summary>The match manager makes one context per match and the controller hands it down.</summary>
public sealed class MatchContextTests
{
    [Fact]
    public void EveryPieceOfAMatchPlaysWithTheContextItsControllerWasGiven()
    {
        using var host = new GameHost(GameHost.ReturningPlayer(progress: s => s.unlockedLevelLimit = 8), seed: 2, beforeLoader: () =>
        {
            PlayerObjectTemplates.Register();
            GameDataLoader.LoadAll(GameHost.DataRoot);
            PoolPrefabLoader.Load(GameHost.DataRoot);
        });
        host.StartToMainMenu();
        Assert.True(host.PlayLevel(2));

        var match = host.Match.CurrentMatch!;
        var context = match.Context;
        Assert.NotSame(MatchContext.OfWorld, context);
        Assert.Same(match, context.Controller);
        Assert.Same(host.Data, Assert.IsType<DataManagerMatchTuning>(context.Tuning).Data);
        Assert.Same(host.Gui, context.Screen);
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
        Assert.True(host.RunUntil(() => !host.Match.IsBusy, 5f));
        Assert.True(host.PlayLevel(3));
        Assert.NotSame(context, host.Match.CurrentMatch!.Context);
    }
}
