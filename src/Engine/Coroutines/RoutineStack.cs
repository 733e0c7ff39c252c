using System.Collections;

namespace OstrelVolley.Engine.Coroutines;

/// <summary>
/// The routines of one coroutine, innermost on top. Most coroutines never nest, so the first
/// routine is kept in a field and a real stack is made only for a nested one.
/// </summary>
internal struct RoutineStack
{
    private IEnumerator? first;
    private Stack<IEnumerator>? nested;

    public readonly int Count => (first is null ? 0 : 1) + (nested?.Count ?? 0);

    public void Push(IEnumerator routine)
    {
        if (first is null)
        {
            first = routine;
            return;
        }

        (nested ??= new Stack<IEnumerator>()).Push(routine);
    }

    public readonly IEnumerator Peek() => nested is { Count: > 0 } inner ? inner.Peek() : first ?? throw new InvalidOperationException("No routine left");

    public void Pop()
    {
        if (nested is { Count: > 0 } inner)
        {
            inner.Pop();
            return;
        }

        first = null;
    }

    public void Clear()
    {
        first = null;
        nested?.Clear();
    }
}
