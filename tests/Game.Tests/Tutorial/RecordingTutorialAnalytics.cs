/*
 * Appends one line per call to Events in the order of the calls, so a test can compare a whole
 * tutorial run at once; only step lines end with an index.
 */
using OstrelVolley.Game.Tutorial;

namespace OstrelVolley.Game.Tests.Tutorial;

/// <summary>Records the tutorial events as "TutorialStep Level0 1".</summary>
public sealed class RecordingTutorialAnalytics : ITutorialAnalytics
{
    public List<string> Events { get; } = new();

    public void TutorialStart(string tutorialID) => Events.Add("TutorialStart " + tutorialID);

    public void TutorialStep(string tutorialID, int stepIndex) => Events.Add("TutorialStep " + tutorialID + " " + stepIndex);

    public void TutorialCompleted(string tutorialID) => Events.Add("TutorialCompleted " + tutorialID);
}
