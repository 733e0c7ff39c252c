/*
 * Turns match messages into plain text lines so that tests can assert on what was sent and in
 * which order. The constructor subscribes to the static message system, and its handlers append to
 * one shared list that tests filter by name or empty between phases. Nothing here unsubscribes, so
 * the recorder must be created after any reset of the message system that precedes the test.
 */
using OstrelVolley.Game.Framework;
using OstrelVolley.Game.Match;
using OstrelVolley.Game.Players;

namespace OstrelVolley.Game.Tests.Match;

/// <summary>Listens to the messages the match sends and writes them as "name:payload" lines.</summary>
public sealed class BusRecorder
{
    public BusRecorder()
    {
        MessageSystem.AddListener(MSMessages.matchIntroStarted, () => Add(MSMessages.matchIntroStarted));
        MessageSystem.AddListener<string>(MSMessages.hudShowAnnouncement, text => Add("announce", text));
        // The position is dropped, so tests compare only the reason.
        MessageSystem.AddListener<string, Vector3>(MSMessages.hudShowShotFault, (reason, _) => Add("fault", reason));
        MessageSystem.AddListener<string>(MSMessages.matchPointPanel, status => Add("matchPoint", status));
        MessageSystem.AddListener<int>(MSMessages.ShowCountdownPanel, seconds => Add("countdown", seconds));
        MessageSystem.AddListener(MSMessages.HideCountdownPanel, () => Add("hideCountdown"));
        MessageSystem.AddListener(MSMessages.tutorialHideHand, () => Add("hideHand"));
        MessageSystem.AddListener<Vector3, Vector3>(MSMessages.tutorialSetHandSwipe, (from, to) => Add("swipe", from + "->" + to));
        MessageSystem.AddListener<TeamSide.SideCodes, int>(MSMessages.hudShowScoringpanel, (side, score) => Add("scoringPanel", side + " " + score));
        MessageSystem.AddListener<TeamSide.SideCodes, int>(MSMessages.hudUpdateScore, (side, score) => Add("updateScore", side + " " + score));
        // A result reads as the side, a space and both scores, for example "15:10" at the end.
        MessageSystem.AddListener<TeamSide.SideCodes, int, int>(MSMessages.hudShowResultPanel, (side, s1, s2) => Add("resultPanel", side + " " + s1 + ":" + s2));
        MessageSystem.AddListener<bool>(MSMessages.hudShowMatchStatusPanel, visible => Add("statusPanel", visible));
        MessageSystem.AddListener<string, bool>(MSMessages.enviromentActivate, (id, active) => Add("environment", id + " " + active));
        // The player is reduced to their side, so lines don't show which player scored.
        MessageSystem.AddListener<AbstractPlayer, int>(MSMessages.playerScored, (player, score) => Add("scored", player.side + " " + score));
    }

    public List<string> Lines { get; } = new();

    /// <summary>
    /// Requiring the colon keeps a name from matching a longer one that starts with it. The query
    /// is lazy: it reads the list when enumerated, so a Clear in between empties its result.
    /// </summary>
    public IEnumerable<string> Of(string name) => Lines.Where(l => l == name || l.StartsWith(name + ":", StringComparison.Ordinal));

    /// <summary>
    /// Only the lines go; the subscriptions stay and recording continues.
    /// </summary>
    public void Clear() => Lines.Clear();

    /// <summary>
    /// A null payload, such as a null announcement text, leaves the bare name without a colon,
    /// which Of still matches.
    /// </summary>
    private void Add(string name, object? payload = null) => Lines.Add(payload is null ? name : name + ":" + payload);
}
