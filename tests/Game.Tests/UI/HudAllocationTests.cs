/*
 * Measures the managed memory allocated while a HUD panel is shown and runs its course, and
 * expects none once the panel has been shown before. The theory passes a panel's label to Show,
 * which broadcasts the matching messages and simulates enough seconds for the panel to finish. The
 * measured span therefore covers the broadcast as well as the frames that follow it.
 */
using OstrelVolley.Game.Framework;
using OstrelVolley.Game.Game;
using OstrelVolley.Game.Match;

namespace OstrelVolley.Game.Tests.UI;

/// <summary>The HUD's panels that come at every point or serve: once warm, showing one again allocates nothing.</summary>
public sealed class HudAllocationTests : IDisposable
{
    private readonly HudFixture fx = new();

    public void Dispose() => fx.Dispose();

    [Theory]
    [InlineData("intro card")]
    [InlineData("scoring card")]
    [InlineData("held announcement")]
    [InlineData("announcement over a waiting hold")]
    [InlineData("shot fault")]
    [InlineData("serve count-down")]
    public void ShowingAPanelAgainAllocatesNothing(string panel)
    {
        // The sound manager's log lines are the fixture's, not the panels'.
        SoundEffectManager.Instance!.enableDebugLogging = false;
        long allocated = 0;
        // Each round overwrites the figure, so only the third counts; the first two absorb
        // one-time costs such as JIT work and first-use buffers.
        for (var round = 0; round < 3; round++)
        {
            // The counter is per thread, so work done on other threads would not show up here.
            var before = GC.GetAllocatedBytesForCurrentThread();
            Show(panel);
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Assert.Equal(0, allocated);
    }

    private void Show(string panel)
    {
        switch (panel)
        {
            case "intro card":
                MessageSystem.Broadcast(MSMessages.matchIntroStarted);
                fx.Host.Seconds(5f);
                break;
            case "scoring card":
                MessageSystem.Broadcast(MSMessages.hudShowScoringpanel, TeamSide.SideCodes.SIDE1, 3);
                fx.Host.Seconds(2.5f);
                break;
            case "held announcement":
                MessageSystem.Broadcast(MSMessages.hudShowAnnouncementDuration, "Your serve", 1f);
                fx.Host.Seconds(2f);
                break;
            case "announcement over a waiting hold":
                MessageSystem.Broadcast(MSMessages.hudShowAnnouncementDuration, "First", 1f);
                // The first announcement holds until about 1.35 s (0.35 s in-clip plus 1 s), so at
                // 0.5 s the second arrives while that hold is still waiting.
                fx.Host.Seconds(0.5f);
                MessageSystem.Broadcast(MSMessages.hudShowAnnouncementDuration, "Second", 1f);
                fx.Host.Seconds(2.5f);
                break;
            case "shot fault":
                MessageSystem.Broadcast(MSMessages.hudShowShotFault, "Out", new Vector3(1f, 0f, 4f));
                fx.Host.Seconds(0.5f);
                MessageSystem.Broadcast(MSMessages.hudShowShotFault, "Net", Vector3.Zero);
                fx.Host.Seconds(2f);
                break;
            // Handles "serve count-down", but any label without a case of its own would land here
            // as well.
            default:
                MessageSystem.Broadcast(MSMessages.ShowCountdownPanel, 10);
                // A count from 10 takes 12 s, so 13 s runs past its last number before the hide
                // message.
                fx.Host.Seconds(13f);
                MessageSystem.Broadcast(MSMessages.HideCountdownPanel);
                break;
        }
    }
}
