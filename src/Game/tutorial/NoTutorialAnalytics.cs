namespace OstrelVolley.Game.Tutorial;

/// <summary>Used while no analytics manager is running: tutorial events go nowhere.</summary>
public sealed class NoTutorialAnalytics : ITutorialAnalytics
{
    public void TutorialStart(string tutorialID)
    {
    }

    public void TutorialStep(string tutorialID, int stepIndex)
    {
    }

    public void TutorialCompleted(string tutorialID)
    {
    }
}
