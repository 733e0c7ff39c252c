namespace OstrelVolley.Engine.Coroutines;

/// <summary>Resumes after rendering, at the end of the current frame.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction
{
    internal override WaitPhase Phase => WaitPhase.EndOfFrame;

    internal override bool KeepWaiting => false;
}
