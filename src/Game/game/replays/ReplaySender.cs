using OstrelVolley.Engine.Core;
using OstrelVolley.Game.Framework;

namespace OstrelVolley.Game.Game;

/// <summary>
/// Sends every decided match's replay to the leaderboard service: each goes into the outbox at
/// once, and the outbox is sent oldest first after each match, at start, and every
/// <see cref="RetrySeconds"/> while something waits. One send runs at a time, off the frame.
/// </summary>
public sealed class ReplaySender : MonoSingleton<ReplaySender>
{
    public const float RetrySeconds = 30f;

    private ReplayOutbox? outbox;
    private IReplaySubmitter? submitter;
    private Task? sending;
    private double nextTry;
    private ReplayRecorder? recorder;

    public ReplayOutbox? Outbox => outbox;

    public void Configure(ReplayOutbox replayOutbox, IReplaySubmitter replaySubmitter)
    {
        outbox = replayOutbox;
        submitter = replaySubmitter;
    }

    protected override void Start()
    {
        recorder = ReplayRecorder.Instance;
        if (recorder is not null)
        {
            recorder.ReplayFinished += OnReplayFinished;
        }
    }

    protected override void OnDestroy()
    {
        if (recorder is not null)
        {
            recorder.ReplayFinished -= OnReplayFinished;
        }

        base.OnDestroy();
    }

    protected override void Update()
    {
        if (outbox is null || submitter is null || sending is { IsCompleted: false } || Time.UnscaledTime < nextTry)
        {
            return;
        }

        nextTry = Time.UnscaledTime + RetrySeconds;
        var box = outbox;
        var to = submitter;
        sending = Task.Run(() => box.SendPendingAsync(to));
    }

    private void OnReplayFinished(Replay replay, string? keptPath)
    {
        if (outbox is null || !replay.Outcome.Decided)
        {
            return;
        }

        outbox.Add(replay);
        nextTry = 0;
    }
}
