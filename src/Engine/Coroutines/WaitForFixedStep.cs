namespace OstrelVolley.Engine.Coroutines;

/// <summary>Resumes after the next fixed step.</summary>
public sealed class WaitForFixedStep : YieldInstruction
{
    internal override WaitPhase Phase => WaitPhase.FixedStep;

    internal override bool KeepWaiting => false;
}
