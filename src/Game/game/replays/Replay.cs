using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Input;

namespace OstrelVolley.Game.Game;

/// <summary>
/// Everything needed to play a match again exactly: the build that played it, who played it,
/// the level, the seed, both characters as used, the clocks and the input where it began, and
/// every frame's time step and input events; plus the state digests taken every second and the
/// outcome. Frames are kept flat (times, the end of each frame's events, all events) so
/// recording a frame allocates nothing in steady play.
/// </summary>
public sealed class Replay
{
    public byte[] BuildIdentity { get; set; } = new byte[Game.BuildIdentity.Length];

    /// <summary>Who played it on the leaderboard: the device's identifier, the table's player name.</summary>
    public string PlayerName { get; set; } = string.Empty;

    /// <summary>The name the player gave themselves (shown in the table beside the character).</summary>
    public string DisplayName { get; set; } = string.Empty;

    public int LevelIndex { get; set; }

    public string LevelIdentifier { get; set; } = string.Empty;

    /// <summary>The newest unlocked level when the match was played (the first-win rule reads it).</summary>
    public int UnlockedLevelLimit { get; set; }

    public int Seed { get; set; }

    public ReplayCharacter Side1 { get; set; } = ReplayCharacter.Of(null);

    public ReplayCharacter Side2 { get; set; } = ReplayCharacter.Of(null);

    public string BallTemplate { get; set; } = string.Empty;

    public TimeSnapshot StartTime { get; set; }

    public ReplayCamera StartCamera { get; set; } = new(Vector3.Zero, Quaternion.Identity, Quaternion.Identity);

    public InputSnapshot StartInput { get; set; } = new(Vector2.Zero, false, new Vector2(720, 1280), [], [], []);

    /// <summary>An empty replay with room for this many frames and events before its lists grow.</summary>
    public Replay(int framesAhead = 4096, int eventsAhead = 8192)
    {
        FrameTimes = new(framesAhead);
        FrameEventEnds = new(framesAhead);
        Events = new(eventsAhead);
        Checkpoints = new(framesAhead / 60 + 1);
    }

    public List<float> FrameTimes { get; }

    /// <summary>For each frame, the index in <see cref="Events"/> one past its last event.</summary>
    public List<int> FrameEventEnds { get; }

    public List<InputEvent> Events { get; }

    /// <summary>One a second of game time.</summary>
    public List<ReplayCheckpoint> Checkpoints { get; }

    public ReplayOutcome Outcome { get; set; }

    public int FrameCount => FrameTimes.Count;

    /// <summary>Game seconds the recorded frames add up to.</summary>
    public double Seconds
    {
        get
        {
            var total = 0.0;
            for (var i = 0; i < FrameTimes.Count; i++)
            {
                total += FrameTimes[i];
            }

            return total;
        }
    }

    public void AddFrame(float frameTime, ReadOnlySpan<InputEvent> events)
    {
        FrameTimes.Add(frameTime);
        for (var i = 0; i < events.Length; i++)
        {
            Events.Add(events[i]);
        }

        FrameEventEnds.Add(Events.Count);
    }

    /// <summary>The recorded events of one frame.</summary>
    public ReadOnlySpan<InputEvent> FrameEvents(int frame)
    {
        var start = frame == 0 ? 0 : FrameEventEnds[frame - 1];
        return System.Runtime.InteropServices.CollectionsMarshal.AsSpan(Events)[start..FrameEventEnds[frame]];
    }
}
