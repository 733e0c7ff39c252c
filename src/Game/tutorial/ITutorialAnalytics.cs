namespace OstrelVolley.Game.Tutorial;

/// <summary>
/// The tutorial events the tutorial match reports, each with the tutorial's identifier (the
/// identifier of the level being played). The analytics manager implements it.
/// </summary>
public interface ITutorialAnalytics
{
    void TutorialStart(string tutorialID);

    void TutorialStep(string tutorialID, int stepIndex);

    void TutorialCompleted(string tutorialID);
}
