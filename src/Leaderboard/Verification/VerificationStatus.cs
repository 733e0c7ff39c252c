/*
 * A submission starts as Queued, or directly as Refused when the request itself fails the checks.
 */
namespace OstrelVolley.Leaderboard.Verification;

public enum VerificationStatus
{
    Queued,
    Verified,
    Refused,
}
