using OstrelVolley.Engine.Input;
using OstrelVolley.Engine.Mathematics;

namespace OstrelVolley.Engine.UI;

/// <summary>
/// The part of the screen not covered by notches and rounded corners, in pixels with the origin
/// at the lower-left corner. The whole screen unless the platform supplies it through
/// <see cref="Provider"/> or a test sets it for the current world with <see cref="Set"/>.
/// </summary>
public static class SafeArea
{
    /// <summary>The platform's safe area for a screen size; set once by the desktop.</summary>
    public static Func<Vector2, Rect>? Provider { get; set; }

    public static Rect Rect
    {
        get
        {
            var registry = UiRegistry.Current;
            if (registry.SafeAreaOverride is { } forced)
            {
                return forced;
            }

            var screen = GameInput.ScreenSize;
            return Provider?.Invoke(screen) ?? new Rect(Vector2.Zero, screen);
        }
    }

    /// <summary>True when the safe area's height differs from the screen's.</summary>
    public static bool HasNotch => Rect.height != GameInput.ScreenSize.Y;

    /// <summary>Forces the safe area for the current world only; a new world starts with the whole screen again.</summary>
    public static void Set(Rect pixels) => UiRegistry.Current.SafeAreaOverride = pixels;

    public static void Clear() => UiRegistry.Current.SafeAreaOverride = null;
}
