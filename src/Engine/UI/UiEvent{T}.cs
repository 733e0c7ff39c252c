/*
 * Keeps listeners in an array that adding and removing replace rather than edit, so Invoke can run
 * through the array it started with while listeners change the registrations.
 */
using OstrelVolley.Engine.Core;

namespace OstrelVolley.Engine.UI;

/// <summary>A list of listeners taking one value (a toggle's state, a slider's value).</summary>
public sealed class UiEvent<T>
{
    private Action<T>[] listeners = Array.Empty<Action<T>>();

    public int ListenerCount => listeners.Length;

    public void AddListener(Action<T> listener)
    {
        var grown = new Action<T>[listeners.Length + 1];
        listeners.CopyTo(grown, 0);
        grown[^1] = listener;
        listeners = grown;
    }

    /// <summary>Removes the last registration of the listener, if any.</summary>
    public void RemoveListener(Action<T> listener)
    {
        // Delegates compare by method and target, so a newly made delegate for the same method on
        // the same object matches.
        var index = Array.LastIndexOf(listeners, listener);
        if (index < 0)
        {
            return;
        }

        var shrunk = new Action<T>[listeners.Length - 1];
        Array.Copy(listeners, 0, shrunk, 0, index);
        Array.Copy(listeners, index + 1, shrunk, index, listeners.Length - index - 1);
        listeners = shrunk;
    }

    public void RemoveAllListeners() => listeners = Array.Empty<Action<T>>();

    public void Invoke(T value)
    {
        // A listener removed during this call still receives the value; one added waits for the
        // next Invoke.
        var snapshot = listeners;
        for (var i = 0; i < snapshot.Length; i++)
        {
            try
            {
                snapshot[i](value);
            }
            catch (Exception ex)
            {
                World.Current.ReportException(ex);
            }
        }
    }
}
