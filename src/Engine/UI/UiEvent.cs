using OstrelVolley.Engine.Core;

namespace OstrelVolley.Engine.UI;

/// <summary>
/// A list of listeners without arguments, as widgets raise them (a button's click). Invoking
/// does not allocate; a listener that throws is reported and the others still run.
/// </summary>
public sealed class UiEvent
{
    private Action[] listeners = Array.Empty<Action>();

    public int ListenerCount => listeners.Length;

    public void AddListener(Action listener)
    {
        var grown = new Action[listeners.Length + 1];
        listeners.CopyTo(grown, 0);
        grown[^1] = listener;
        listeners = grown;
    }

    /// <summary>Removes the last registration of the listener, if any.</summary>
    public void RemoveListener(Action listener)
    {
        var index = Array.LastIndexOf(listeners, listener);
        if (index < 0)
        {
            return;
        }

        var shrunk = new Action[listeners.Length - 1];
        Array.Copy(listeners, 0, shrunk, 0, index);
        Array.Copy(listeners, index + 1, shrunk, index, listeners.Length - index - 1);
        listeners = shrunk;
    }

    public void RemoveAllListeners() => listeners = Array.Empty<Action>();

    public void Invoke()
    {
        // A listener that adds or removes listeners changes the array, not this snapshot.
        var snapshot = listeners;
        for (var i = 0; i < snapshot.Length; i++)
        {
            try
            {
                snapshot[i]();
            }
            catch (Exception ex)
            {
                World.Current.ReportException(ex);
            }
        }
    }
}
