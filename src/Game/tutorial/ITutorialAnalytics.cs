/*
 * Reports a tutorial's start, steps and completion under its ID; `NoTutorialAnalytics` discards
 * all three.
 */
namespace OstrelVolley.Game.Tutorial;

/// <summary>The tutorial's analytics events.</summary>
public interface ITutorialAnalytics
{
    void TutorialStart(string tutorialID);

    void TutorialStep(string tutorialID, int stepIndex);

    void TutorialCompleted(string tutorialID);
}
