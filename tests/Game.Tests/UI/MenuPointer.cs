using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Input;
using OstrelVolley.Engine.UI;
using OstrelVolley.Game.Tests.Hosting;

namespace OstrelVolley.Game.Tests.UI;

/// <summary>The player's hand on the menus: taps, typing, drags and the wheel, all through the pointer and the event system.</summary>
internal static class MenuPointer
{
    /// <summary>Long enough for every panel and dialog clip to have settled.</summary>
    public const float Settle = 0.5f;

    public static Vector2 ScreenCentre(Component widget) => ((RectTransform)widget.Transform).GetScreenRect().Center;

    /// <summary>
    /// Taps the centre of the widget's rect on the screen once the clips have settled, after
    /// checking that the widget is what the pointer would hit there.
    /// </summary>
    public static void Click(this GameHost host, Component widget)
    {
        host.Seconds(Settle);
        var centre = ScreenCentre(widget);
        var hit = EventSystem.Current!.Raycast(centre);
        Assert.True(hit is not null && hit.Transform.IsChildOf(widget.Transform), widget.GameObject.Name + " lies under " + (hit?.GameObject.Name ?? "nothing"));
        host.Host.Tap(centre);
    }

    /// <summary>Presses the widget several times, the given seconds apart (the first press at once).</summary>
    public static void ClickRepeatedly(this GameHost host, Component widget, int presses, float secondsApart)
    {
        var centre = ScreenCentre(widget);
        for (var i = 0; i < presses; i++)
        {
            host.Host.Tap(centre);
            host.Seconds(Math.Max(0f, secondsApart - 2 * host.Host.FrameTime));
        }
    }

    public static void Type(this GameHost host, string text)
    {
        host.Host.Input.TypeText(text);
        host.Frame();
    }

    public static void Backspace(this GameHost host, int times = 1)
    {
        for (var i = 0; i < times; i++)
        {
            host.Host.PressKey(Key.Backspace);
        }
    }

    /// <summary>Drags horizontally from the centre of the widget by the given canvas units.</summary>
    public static void DragAcross(this GameHost host, Component widget, float canvasUnits, float seconds)
    {
        var rect = (RectTransform)widget.Transform;
        var from = ScreenCentre(widget);
        host.Host.Drag(from, from + new Vector2(canvasUnits * rect.ScaleFactor, 0f), seconds);
    }

    public static void Wheel(this GameHost host, Component widget, float notches)
    {
        host.Host.Input.MovePointer(ScreenCentre(widget));
        host.Host.Input.Scroll(new Vector2(0f, notches));
        host.Frame();
    }
}
