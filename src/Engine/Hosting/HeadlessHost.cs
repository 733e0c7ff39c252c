using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Input;
using OstrelVolley.Engine.Randomness;

namespace OstrelVolley.Engine.Hosting;

/// <summary>
/// Runs a fresh world without a window: advances frames at a chosen frame time and injects
/// pointer and key input. Whole-game tests and the simulation benchmark run on it.
/// </summary>
public sealed class HeadlessHost
{
    public const float DefaultFrameTime = 1f / 60f;

    public HeadlessHost(int seed = 1, float screenWidth = 720, float screenHeight = 1280)
    {
        World = World.Reset();
        GameRandom.InitState(seed);
        World.Input.SetScreenSize(new Vector2(screenWidth, screenHeight));
    }

    public World World { get; }

    public InputState Input => World.Input;

    public float FrameTime { get; set; } = DefaultFrameTime;

    public void Frame() => World.Step(FrameTime);

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            World.Step(FrameTime);
        }
    }

    /// <summary>Runs whole frames until at least the given game seconds have passed.</summary>
    public void Seconds(float seconds)
    {
        var frames = (int)Math.Ceiling(seconds / FrameTime - 1e-4);
        Frames(Math.Max(frames, 0));
    }

    /// <summary>Runs frames until the condition holds; false if it did not within the limit.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds)
    {
        var frames = (int)Math.Ceiling(maxSeconds / FrameTime);
        for (var i = 0; i < frames; i++)
        {
            if (condition())
            {
                return true;
            }

            World.Step(FrameTime);
        }

        return condition();
    }

    /// <summary>Press and release at one point over two frames, as a quick tap.</summary>
    public void Tap(Vector2 screenPosition)
    {
        Input.PressPointer(screenPosition);
        Frame();
        Input.ReleasePointer(screenPosition);
        Frame();
    }

    /// <summary>Press, move in steps over the given time, release: a swipe or a drag.</summary>
    public void Drag(Vector2 from, Vector2 to, float seconds)
    {
        Input.PressPointer(from);
        Frame();
        var steps = Math.Max(1, (int)Math.Round(seconds / FrameTime));
        for (var i = 1; i <= steps; i++)
        {
            Input.MovePointer(Vector2.Lerp(from, to, i / (float)steps));
            Frame();
        }

        Input.ReleasePointer(to);
        Frame();
    }

    public void PressKey(Key key)
    {
        Input.PressKey(key);
        Frame();
        Input.ReleaseKey(key);
        Frame();
    }
}
