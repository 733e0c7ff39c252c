namespace OstrelVolley.Engine.Coroutines;

/// <summary>Resumes on the first frame at which the condition holds.</summary>
public sealed class WaitUntil : YieldInstruction
{
    private readonly Func<bool> condition;

    public WaitUntil(Func<bool> condition) => this.condition = condition;

    internal override bool KeepWaiting => !condition();
}
