using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Logging;

namespace OstrelVolley.Game.Game;

/// <summary>
/// The leaderboard manager's calls to the client, made one after another off the game's thread
/// in the order they were handed in; the answers wait in order until the game's thread takes
/// them. Handing a call in fills a kept queue and queues a kept work item, so a match's end
/// (the score posted) allocates nothing on the game's thread: the short text, the log line and
/// the call itself are made on the worker, in the flow of the one who handed the call in (its
/// log sinks).
/// </summary>
internal sealed class LeaderboardCallQueue : IThreadPoolWorkItem
{
    private static readonly ContextCallback LogSendingInFlow = static state => ((LeaderboardCallQueue)state!).LogSending();

    // A worker of their own: a call's first step is short (it awaits the network), and must not
    // wait behind a replay being written.
    private static readonly KeptWorker Worker = new("Leaderboard calls");

    private readonly Lock gate = new();
    private readonly Queue<LeaderboardCall> waiting = new(8);
    private readonly Queue<LeaderboardCall> answered = new(8);
    private bool running;
    private LeaderboardCall current;

    /// <summary>Answers waiting to be taken.</summary>
    public int AnsweredCount
    {
        get
        {
            lock (gate)
            {
                return answered.Count;
            }
        }
    }

    /// <summary>The line a score's post logs, as it always read.</summary>
    public static string SendingLine(string player, string userName, int score, string characterId) =>
        "LeaderboardManager. Sending data. DeviceID: " + player + ", name: " + userName + ", score: " + score + ", characterID: " + characterId;

    public void Submit(in LeaderboardCall call)
    {
        var entry = call;
        entry.Context = ExecutionContext.Capture();
        lock (gate)
        {
            waiting.Enqueue(entry);
            if (running)
            {
                return;
            }

            running = true;
        }

        Worker.Queue(this);
    }

    /// <summary>The oldest answer to a call handed in before <paramref name="frame"/>.</summary>
    public bool TryTakeAnswer(int frame, out LeaderboardCall call)
    {
        lock (gate)
        {
            if (answered.TryPeek(out call) && call.Frame < frame)
            {
                answered.Dequeue();
                return true;
            }

            call = default;
            return false;
        }
    }

    /// <summary>Forgets the calls not yet made and the answers not yet taken (the manager is going).</summary>
    public void Clear()
    {
        lock (gate)
        {
            waiting.Clear();
            answered.Clear();
        }
    }

    void IThreadPoolWorkItem.Execute() => _ = DrainAsync();

    private async Task DrainAsync()
    {
        while (true)
        {
            lock (gate)
            {
                if (!waiting.TryDequeue(out current))
                {
                    running = false;
                    return;
                }
            }

            await MakeAsync().ConfigureAwait(false);
            lock (gate)
            {
                answered.Enqueue(current);
            }
        }
    }

    private async Task MakeAsync()
    {
        if (current.Token.IsCancellationRequested)
        {
            current.Canceled = true;
            return;
        }

        var client = current.Client!;
        try
        {
            switch (current.Kind)
            {
                case LeaderboardCallKind.Add:
                    if (current.Announce && current.Context is { } flow)
                    {
                        ExecutionContext.Run(flow, LogSendingInFlow, this);
                    }
                    else if (current.Announce)
                    {
                        LogSending();
                    }

                    await client.AddScoreAsync(current.Player!, current.Score, 0, current.ShortText, current.Token).ConfigureAwait(false);
                    break;
                case LeaderboardCallKind.Delete:
                    await client.DeleteScoreAsync(current.Player!, current.Token).ConfigureAwait(false);
                    break;
                default:
                    current.Table = await client.DownloadTableAsync(current.Player, current.Rows, current.Token).ConfigureAwait(false);
                    break;
            }
        }
        catch (OperationCanceledException)
        {
            // As a task's: a call that ended by cancellation is cancelled, whoever cancelled it.
            current.Canceled = true;
        }
        catch (Exception e)
        {
            current.Error = new AggregateException(e);
        }
    }

    private void LogSending() => Log.Info(SendingLine(current.Player!, current.UserName!, current.Score, current.CharacterId!));
}
