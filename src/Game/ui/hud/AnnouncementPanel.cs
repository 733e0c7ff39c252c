using OstrelVolley.Engine.Animation;
using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Coroutines;
using OstrelVolley.Engine.UI;

namespace OstrelVolley.Game.UI;

/// <summary>
/// The banner that announces serves, points and tutorial steps. It either comes and goes by its
/// own clip, or comes in, holds for a given time and goes out. A newer announcement takes over
/// the banner at once.
/// </summary>
public class AnnouncementPanel : Component, IAnimationEventReceiver
{
    public const string inOutAnimationName = "AnnouncementInOut";
    public const string inAnimationName = "AnnouncementIn";
    public const string outAnimationName = "AnnouncementOut";

    public Animator? animator;
    public GameObject? announcementRoot;
    public TextLabel? announcementText;

    /// <summary>Seconds the banner holds after its in-clip, for the held form.</summary>
    public float duration;

    // Kept holds: a newer announcement may begin its hold while an older one still waits.
    private readonly RoutinePool<DelayedCall> holds;

    public AnnouncementPanel() => holds = new RoutinePool<DelayedCall>(() => new DelayedCall(PlayOut));

    /// <summary>Comes in, holds and goes out by the clip alone.</summary>
    public void ShowAnnouncement(string text)
    {
        SetRootActive(true);
        Play(inOutAnimationName);
        SetText(text);
    }

    /// <summary>Comes in, then holds for <paramref name="seconds"/> before it goes out.</summary>
    public void ShowAnnouncement(string text, float seconds)
    {
        SetRootActive(true);
        Play(inAnimationName);
        SetText(text);
        duration = seconds;
    }

    /// <summary>Clip event at the end of the in-clip: the hold begins.</summary>
    public void InAnimationFinished()
    {
        // A hold that is already waiting keeps its own time and ends whatever shows then.
        if (GameObject.ActiveInHierarchy)
        {
            holds.Free().Start(this, duration);
        }
    }

    /// <summary>Clip event at the end of the out-clip and of the in-out clip.</summary>
    public void HideAnnouncement() => SetRootActive(false);

    public void OnAnimationEvent(string functionName)
    {
        switch (functionName)
        {
            case nameof(InAnimationFinished):
                InAnimationFinished();
                break;
            case nameof(HideAnnouncement):
                HideAnnouncement();
                break;
        }
    }

    protected override void Awake() => SetRootActive(false);

    private void Play(string state)
    {
        if (IsAlive(animator))
        {
            animator!.Play(state, -1, 0f);
        }
    }

    private void PlayOut() => Play(outAnimationName);

    private void SetText(string text)
    {
        if (IsAlive(announcementText))
        {
            announcementText!.Text = text;
        }
    }

    private void SetRootActive(bool active)
    {
        if (IsAlive(announcementRoot))
        {
            announcementRoot!.SetActive(active);
        }
    }
}
