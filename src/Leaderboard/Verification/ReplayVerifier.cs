using System.Diagnostics;
using System.Security.Cryptography;
using OstrelVolley.Engine.Logging;
using OstrelVolley.Game.Devtools;
using OstrelVolley.Game.Game;

namespace OstrelVolley.Leaderboard.Verification;

/// <summary>
/// Proves one replay: reads it, checks its build, length, owner and level against the player's
/// progression as the service booked it, then plays the match headless with the game's own code
/// (no window, no sound), each frame compared with the recording, under a frame cap and a time
/// limit. A match that comes out as recorded is booked by the game's own rules, on the service's
/// progression: the points come from the replayed game, never from the client.
/// </summary>
public sealed class ReplayVerifier
{
    private readonly VerificationSettings settings;
    private readonly string dataRoot;
    private readonly HashSet<string> knownBuilds;

    public ReplayVerifier(VerificationSettings settings)
    {
        this.settings = settings;
        dataRoot = string.IsNullOrWhiteSpace(settings.GameData) ? Path.Combine(AppContext.BaseDirectory, "data") : settings.GameData;
        knownBuilds = new HashSet<string>(settings.KnownBuilds.Select(b => b.Trim().ToLowerInvariant()), StringComparer.Ordinal)
        {
            BuildIdentity.ToText(BuildIdentity.For(dataRoot)),
        };
    }

    /// <summary>The identity of the game build this service plays replays with.</summary>
    public string OwnBuild => BuildIdentity.ToText(BuildIdentity.For(dataRoot));

    /// <summary>The digest under which a match counts once: the match itself, whoever claims it.</summary>
    public static string MatchDigest(Replay replay)
    {
        var copy = ReplayCodec.Read(ReplayCodec.Write(replay)).Replay!;
        copy.PlayerName = string.Empty;
        copy.UnlockedLevelLimit = 0;
        return Convert.ToHexString(SHA256.HashData(ReplayCodec.Write(copy)));
    }

    /// <summary>Cheap checks that need no replaying; a reason when the replay is refused already.</summary>
    public string? Precheck(Replay replay, string player)
    {
        if (!knownBuilds.Contains(BuildIdentity.ToText(replay.BuildIdentity)))
        {
            return "unknown build: the replay was made by a game build this service does not know";
        }

        if (replay.FrameCount > settings.MaxFrames)
        {
            return "too long: " + replay.FrameCount + " frames, at most " + settings.MaxFrames;
        }

        if (!string.Equals(replay.PlayerName, player, StringComparison.Ordinal))
        {
            return "the replay is another player's match";
        }

        return replay.Outcome.Decided ? null : "the match was not played to its end";
    }

    /// <summary>Replays the match on the given progression (synchronously, on the calling thread).</summary>
    public ReplayCheck Verify(Replay replay, string player, PlayerProgress progress)
    {
        if (Precheck(replay, player) is { } refused)
        {
            return ReplayCheck.Refuse(refused);
        }

        if (replay.LevelIndex > progress.UnlockedLevelLimit)
        {
            return ReplayCheck.Refuse("level " + replay.LevelIndex + " is not unlocked yet for this player (newest unlocked: " + progress.UnlockedLevelLimit + ")");
        }

        var clock = Stopwatch.StartNew();
        var quiet = new CapturingLogSink();
        Log.SetSinks(quiet);
        try
        {
            using var session = ReplaySession.Start(replay, dataRoot, progress.UnlockedLevelLimit, charactersAsThisGame: true);
            var limit = TimeSpan.FromSeconds(settings.SecondsPerReplay);
            for (var frame = 0; session.Step(); frame++)
            {
                if ((frame & 255) == 0 && clock.Elapsed > limit)
                {
                    return ReplayCheck.Refuse("too long: verifying took more than " + settings.SecondsPerReplay + " s");
                }
            }

            return session.Status switch
            {
                ReplayStatus.Finished => new ReplayCheck(true, null, session.BookedPoints, Math.Max(progress.UnlockedLevelLimit, DataManager.Instance?.SaveData.unlockedLevelLimit ?? progress.UnlockedLevelLimit), (int)Math.Ceiling(replay.Seconds), replay.LevelIndex),
                ReplayStatus.Diverged => ReplayCheck.Refuse("outcome differs: " + session.Problem),
                _ => ReplayCheck.Refuse("unplayable: " + session.Problem),
            };
        }
        finally
        {
            Log.SetSinks(new ConsoleLogSink());
        }
    }
}
