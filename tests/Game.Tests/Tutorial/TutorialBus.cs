/*
 * Subscribes to the tutorial's messages on construction and turns each into a text line in Lines,
 * in order of arrival. Tests read them through Of and call Clear between phases; clearing drops
 * the lines but keeps the subscriptions.
 */
using System.Globalization;
using OstrelVolley.Game.Framework;
using OstrelVolley.Game.Match;
using OstrelVolley.Game.Players;

namespace OstrelVolley.Game.Tests.Tutorial;

/// <summary>Writes the messages the tutorial sends as lines: "announce:Swipe longer", "handSwipe:(2,0,-15)->(2,0,-5)".</summary>
public sealed class TutorialBus
{
    public TutorialBus()
    {
        MessageSystem.AddListener<string>(MSMessages.hudShowAnnouncement, text => Add("announce", text));
        MessageSystem.AddListener<string, float>(MSMessages.hudShowAnnouncementDuration, (text, seconds) => Add("announceFor", text + " " + seconds));
        MessageSystem.AddListener<Vector3, Vector3>(MSMessages.tutorialSetHandSwipe, (from, to) => Add("handSwipe", Format(from) + "->" + Format(to)));
        MessageSystem.AddListener<Vector3>(MSMessages.tutorialSetHandTapPosition, point => Add("handTap", Format(point)));
        MessageSystem.AddListener(MSMessages.tutorialHideHand, () => Add("hideHand"));
        MessageSystem.AddListener(MSMessages.tutorialShowEndPanel, () => Add("endPanel"));
        MessageSystem.AddListener(MSMessages.tutorialPlayerEnteredTargetArea, () => Add("targetReached"));
        MessageSystem.AddListener<bool>(MSMessages.hudShowMatchStatusPanel, visible => Add("statusPanel", visible));
        MessageSystem.AddListener<Ball, AbstractPlayer>(MSMessages.playerServedBall, (_, player) => Add("served", player.side));
    }

    public List<string> Lines { get; } = new();

    /// <summary>
    /// Matches the bare name or the name followed by a colon, so "announce" does not also return
    /// "announceFor:" lines.
    /// </summary>
    public IEnumerable<string> Of(string name) => Lines.Where(l => l == name || l.StartsWith(name + ":", StringComparison.Ordinal));

    public void Clear() => Lines.Clear();

    /// <summary>
    /// The invariant culture keeps the decimal point a point, so expected strings hold on any
    /// machine.
    /// </summary>
    public static string Format(Vector3 v) => string.Create(CultureInfo.InvariantCulture, $"({v.X},{v.Y},{v.Z})");

    /// <summary>
    /// Messages without a payload become the bare name, such as "hideHand", with no trailing colon.
    /// </summary>
    private void Add(string name, object? payload = null) => Lines.Add(payload is null ? name : name + ":" + payload);
}
