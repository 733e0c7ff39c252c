/*
 * Selects which client method the queue's worker calls, Download being its default case.
 */
namespace OstrelVolley.Game.Game;

internal enum LeaderboardCallKind
{
    Add,
    Delete,
    Download,
}
