using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Input;
using OstrelVolley.Engine.UI;

namespace OstrelVolley.Game.UI;

/// <summary>
/// The pause over a match: the game's time stands still behind a dimmed screen that offers
/// Resume and Quit match. The HUD opens it for its back button (Escape) and it opens itself
/// when the window loses the focus while the match is still being played.
/// </summary>
public class MatchPauseOverlay : Component, IKeyDialog
{
    /// <summary>The dimmed screen with its card; shown only while paused.</summary>
    public GameObject? root;

    public Button? resumeButton;

    public Button? quitButton;

    /// <summary>Whether a pause makes sense now: a match still being played. Set by the HUD.</summary>
    public Func<bool>? canPause;

    private float timeScaleBefore = 1f;

    public bool IsPaused { get; private set; }

    public bool IsShowing => IsPaused && IsAlive(root) && root!.ActiveInHierarchy;

    /// <summary>Enter and back both go on with the match; quitting takes the button.</summary>
    public void OnEnterKey() => Resume();

    public void OnBackKey() => Resume();

    /// <summary>Stops the game's time and shows the overlay.</summary>
    public void Pause()
    {
        if (IsPaused)
        {
            return;
        }

        IsPaused = true;
        timeScaleBefore = Time.TimeScale;
        Time.TimeScale = 0f;
        if (IsAlive(root))
        {
            root!.SetActive(true);
        }
    }

    /// <summary>Gives the game its time back and hides the overlay.</summary>
    public void Resume()
    {
        if (!IsPaused)
        {
            return;
        }

        IsPaused = false;
        Time.TimeScale = timeScaleBefore;
        if (IsAlive(root))
        {
            root!.SetActive(false);
        }
    }

    protected override void Awake()
    {
        resumeButton?.OnClick.AddListener(Resume);
        if (IsAlive(root))
        {
            root!.SetActive(false);
        }
    }

    protected override void Update()
    {
        if (!IsPaused && !GameInput.Focused && canPause?.Invoke() == true)
        {
            Pause();
        }
    }

    /// <summary>A match left or a window closed while paused must not leave the game standing still.</summary>
    protected override void OnDisable() => Resume();

    protected override void OnDestroy()
    {
        Resume();
        resumeButton?.OnClick.RemoveListener(Resume);
    }
}
