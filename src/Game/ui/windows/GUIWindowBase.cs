using System.Collections;
using OstrelVolley.Engine.Animation;
using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Coroutines;
using OstrelVolley.Engine.Input;
using OstrelVolley.Engine.Logging;
using OstrelVolley.Engine.Resources;
using OstrelVolley.Engine.UI;

namespace OstrelVolley.Game.UI;

/// <summary>
/// Base of every full-screen window. A window plays "&lt;Class&gt;_animation_start", then
/// "_idle", on its first frame and "_animation_end" when it closes; closing with queue handling
/// lets the window manager open whatever waits behind it.
/// </summary>
public class GUIWindowBase : UiComponent
{
    // One kept wait: each routine yielding it waits by its own deadline.
    private readonly WaitForSeconds wait = new(0f);

    public const string StartClipSuffix = "_animation_start";
    public const string IdleClipSuffix = "_animation_idle";
    public const string EndClipSuffix = "_animation_end";

    /// <summary>Seconds after the first frame at which the window counts as loaded.</summary>
    public const float StartAnimationsEndDelay = 0.25f;

    public RectTransform? MainRect;
    public List<HideableObject?> HideableObjects = new();
    public List<RectTransform?> RectTransformsToAlignToTopOfSafeArea = new();
    public bool AdjustMainRectForNotch = true;
    public string WindowNameExtraData = string.Empty;

    /// <summary>Every living window that is not an overlay, in creation order.</summary>
    public static List<GUIWindowBase>? GuiWindowList
    {
        get => Registers.Windows;
        set => Registers.Windows = value;
    }

    public static List<GUIWindowBase>? OverlayWindows
    {
        get => Registers.Overlays;
        set => Registers.Overlays = value;
    }

    protected ClipPlayer? _animation;

    /// <summary>The buttons the device back key presses, the last one first; designer-set.</summary>
    public Button?[]? _backButtons;

    /// <summary>The window's arguments, or none; attached after creation, so Start is the first to see them.</summary>
    public Dictionary<string, string>? initData;

    private bool _isClosing;
    private bool _handleQueOnClose;

    /// <summary>Raised just before the window's object is destroyed.</summary>
    public event Action? DestroyWindowCalled;

    /// <summary>Raised with the manager's window-loaded event, a moment after the first frame.</summary>
    public event Action? OnStartAnimationsEnd;

    /// <summary>The platform whose notch rules apply; the desktop's safe area is the whole window.</summary>
    public static DevicePlatform Platform
    {
        get => Registers.Platform;
        set => Registers.Platform = value;
    }

    private static WindowRegisters Registers => World.Current.Service<WindowRegisters>();

    /// <summary>Windows the manager never showed (built by hand) fall back on the manager's stack.</summary>
    private WindowStack? Windows => Stack ?? GUIManager.Instance?.Windows;

    public virtual string ResourcesFolderPrefix => string.Empty;

    public virtual string WindowName => string.Empty;

    public Button?[]? BackButtons => _backButtons;

    public bool IsClosing => _isClosing;

    /// <summary>
    /// A template is a dormant build kept by the window manager to know the window's class; it
    /// belongs to no scene in the sense that it is never shown, only copied.
    /// </summary>
    public bool IsTemplate => SourceTemplate is not null;

    internal ObjectTemplate? SourceTemplate { get; set; }

    /// <summary>The stack that showed this window; its closing reports there.</summary>
    internal WindowStack? Stack { get; set; }

    internal bool HandleQueOnClose => _handleQueOnClose;

    public virtual void HandleNotch()
    {
        var notch = SafeArea.HasNotch;
        foreach (var entry in HideableObjects)
        {
            if (entry is null)
            {
                Log.Info("<color=red>Unassigned reference in HideableObjects</color>");
                continue;
            }

            if (IsAlive(entry.ObjectToShowOrHide))
            {
                entry.ObjectToShowOrHide!.SetActive(entry.ShowIfNotchExists == notch);
            }
        }

        if (!notch)
        {
            return;
        }

        var screenHeight = GameInput.ScreenSize.Y;
        var safe = SafeArea.Rect;
        float offset;
        switch (Platform)
        {
            case DevicePlatform.IOS:
                offset = safe.Min.Y;
                break;
            case DevicePlatform.Android:
                offset = screenHeight - safe.Max.Y;
                break;
            default:
                Log.Info("<color=red>Platform not recognised, add to switch statement to adjust for notch</color>");
                return;
        }

        MainRect ??= Transform as RectTransform;
        if (MainRect is null)
        {
            Log.Info("</color=red>Rect is null but is needed for notch adjustment</color>");
            return;
        }

        var top = -(offset * (MainRect.Rect.height / screenHeight));
        foreach (var rect in RectTransformsToAlignToTopOfSafeArea)
        {
            if (rect is null)
            {
                Log.Info("<color=red>Unassigned reference in RectTransformsToAlignToTopOfSafeArea</color>");
                continue;
            }

            var height = rect.Rect.height;
            rect.SetTopEdgeOffset(top);
            rect.SetBottomEdgeOffset(top - height);
        }

        if (AdjustMainRectForNotch)
        {
            MainRect.SetTopEdgeOffset(top);
        }
    }

    /// <summary>The window's name, "None" without one, with "_" and the extra data when there is any.</summary>
    public virtual string GetWindowNameAsString()
    {
        var name = string.IsNullOrEmpty(WindowName) ? "None" : WindowName;
        return string.IsNullOrEmpty(WindowNameExtraData) ? name : name + "_" + WindowNameExtraData;
    }

    public virtual (string WindowName, string ExtraData) GetWindowName() => (WindowName, WindowNameExtraData);

    /// <summary>Replaces whatever the manager shows by this window.</summary>
    public virtual void OpenWindow()
    {
        var stack = Windows;
        if (stack is null)
        {
            return;
        }

        stack.ClearQueue();
        stack.Replace(this);
    }

    /// <summary>Closes with its end clip; once destroyed, the manager opens the next window.</summary>
    public void CloseHandleQue()
    {
        if (!IsAlive(this) || !IsAlive(GameObject))
        {
            return;
        }

        _handleQueOnClose = true;
        if (IsActiveAndEnabled)
        {
            RunCoroutine(Closing());
            if (OverlayWindows is not null)
            {
                foreach (var overlay in OverlayWindows.ToArray())
                {
                    if (IsAlive(overlay) && IsAlive(overlay.GameObject))
                    {
                        overlay.DestroyWindow();
                    }
                }
            }
        }
        else
        {
            DestroyWindow();
        }
    }

    /// <summary>Closes with its end clip and leaves the queue alone; an inactive window stays as it is.</summary>
    public void CloseNoQueHandling()
    {
        _handleQueOnClose = false;
        if (IsAlive(GameObject) && GameObject.ActiveInHierarchy)
        {
            RunCoroutine(Closing());
        }
    }

    public virtual void DestroyWindow()
    {
        DestroyWindowCalled?.Invoke();
        Destroy(GameObject);
    }

    protected override void Awake()
    {
        _animation = GetComponent<ClipPlayer>();
        GuiWindowList ??= new List<GUIWindowBase>();
        OverlayWindows ??= new List<GUIWindowBase>();
        if (this is IGUIOverlay)
        {
            OverlayWindows.Add(this);
        }
        else
        {
            GuiWindowList.Add(this);
        }
    }

    protected override void Start()
    {
        PlayStartAnimation();
        RunCoroutine(DelayedStartAnimationsEnd());
        HandleNotch();
    }

    protected override void OnDestroy()
    {
        GuiWindowList?.Remove(this);
        var stack = Windows;
        stack?.Forget(this);
        if (_handleQueOnClose)
        {
            stack?.Pop();
        }

        if (this is IGUIOverlay)
        {
            OverlayWindows?.Remove(this);
        }
    }

    protected virtual void OnStartAnimationsEndHandler()
    {
        GUIManager.WindowLoaded();
        OnStartAnimationsEnd?.Invoke();
    }

    protected virtual void OnClosingAnimationsEndHandler() => DestroyWindow();

    /// <summary>Empties the window registers; for a fresh start of the game in tests.</summary>
    internal static void ResetRegisters()
    {
        GuiWindowList = null;
        OverlayWindows = null;
    }

    private string ClipName(string suffix) => GetType().Name + suffix;

    private void PlayStartAnimation()
    {
        var startClip = ClipName(StartClipSuffix);
        if (_animation is null || !_animation.HasClip(startClip))
        {
            return;
        }

        _animation.Play(startClip);
        RunCoroutine(Idle(startClip));
    }

    private IEnumerator Idle(string startClip)
    {
        while (_animation is not null && _animation.IsPlaying(startClip))
        {
            yield return new WaitForEndOfFrame();
        }

        // A window closed during its start clip goes straight to its end clip; a looping idle
        // clip started now would keep it from ever finishing.
        var idleClip = ClipName(IdleClipSuffix);
        if (!_isClosing && _animation is not null && _animation.HasClip(idleClip))
        {
            _animation.Play(idleClip);
        }
    }

    private IEnumerator DelayedStartAnimationsEnd()
    {
        yield return wait.For(StartAnimationsEndDelay);
        OnStartAnimationsEndHandler();
    }

    private IEnumerator Closing()
    {
        if (_isClosing)
        {
            yield break;
        }

        _isClosing = true;
        var endClip = ClipName(EndClipSuffix);
        if (_animation is null || _animation.IsPlaying(endClip))
        {
            OnClosingAnimationsEndHandler();
            yield break;
        }

        if (_animation.HasClip(endClip))
        {
            _animation.Play(endClip);
        }

        while (_animation.IsPlayingAny)
        {
            yield return null;
        }

        OnClosingAnimationsEndHandler();
    }

    /// <summary>One world's windows.</summary>
    private sealed class WindowRegisters
    {
        public List<GUIWindowBase>? Windows { get; set; }

        public List<GUIWindowBase>? Overlays { get; set; }

        public DevicePlatform Platform { get; set; } = DevicePlatform.Desktop;
    }
}
