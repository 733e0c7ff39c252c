/*
 * Decides which Resume pass checks a routine's wait.
 */
namespace OstrelVolley.Engine.Coroutines;

internal enum WaitPhase
{
    Update,
    FixedStep,
    EndOfFrame,
}
