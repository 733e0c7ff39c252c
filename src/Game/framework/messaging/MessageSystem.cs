using System.Text;
using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Logging;

namespace OstrelVolley.Game.Framework;

/// <summary>
/// The publish/subscribe bus of the current world. Messages are named by string (see <see cref="MSMessages"/>);
/// every listener of a message shares one callback kind and is called synchronously by Broadcast.
/// </summary>
/// <remarks>
/// Each message's listeners are kept in an immutable array of the exact callback type. Adding and
/// removing replace the array (copy-on-write), so a broadcast only reads the array reference it
/// finds: it allocates nothing and runs over the listeners as they were when it began, whatever
/// its listeners add or remove meanwhile.
/// </remarks>
public static class MessageSystem
{
    /// <summary>Message name to its listeners; a name is present exactly while it has listeners.</summary>
#pragma warning disable IDE1006 // the name the game's documents give it
    internal static Dictionary<string, Delegate[]> eventTable => Bus.EventTable;
#pragma warning restore IDE1006

    /// <summary>Names that CleanUp keeps (duplicates allowed).</summary>
#pragma warning disable IDE1006 // the name the game's documents give it
    internal static List<string> permanentMessages => Bus.PermanentMessages;
#pragma warning restore IDE1006

    /// <summary>Raised by a broadcast whose payload shape differs from the listeners' callback kind.</summary>
    public sealed class BroadcastException : Exception
    {
        public BroadcastException(string message)
            : base(message)
        {
        }
    }

    /// <summary>Raised by an add or remove whose callback kind differs from the listeners' kind.</summary>
    public sealed class ListenerException : Exception
    {
        public ListenerException(string message)
            : base(message)
        {
        }
    }

    /// <summary>
    /// Sees every broadcast before its listeners, with or without listeners; for recording a
    /// run. Null in play, so a broadcast pays one check.
    /// </summary>
    public static IBroadcastObserver? Observer
    {
        get => Bus.Observer;
        set => Bus.Observer = value;
    }

    private static BusState Bus => World.Current.Service<BusState>();

    public static void MarkAsPermanent(string eventType)
    {
        ArgumentNullException.ThrowIfNull(eventType);
        permanentMessages.Add(eventType);
    }

    /// <summary>Drops every message that is not marked permanent, with its listeners.</summary>
    public static void CleanUp()
    {
        List<string>? doomed = null;
        foreach (var eventType in eventTable.Keys)
        {
            if (!permanentMessages.Contains(eventType, StringComparer.Ordinal))
            {
                (doomed ??= new List<string>()).Add(eventType);
            }
        }

        if (doomed == null)
        {
            return;
        }

        foreach (var eventType in doomed)
        {
            eventTable.Remove(eventType);
        }
    }

    public static void PrintEventTable()
    {
        Log.Info("\t\t\t=== MESSENGER PrintEventTable ===");
        foreach (var pair in eventTable)
        {
            Log.Info("\t\t\t" + pair.Key + "\t\t" + KindOf(pair.Value));
        }

        Log.Info("\n");
    }

    public static void AddListener(string eventType, Callback handler) => Add(eventType, handler);

    public static void AddListener<T>(string eventType, Callback<T> handler) => Add(eventType, handler);

    public static void AddListener<T1, T2>(string eventType, Callback<T1, T2> handler) => Add(eventType, handler);

    public static void AddListener<T1, T2, T3>(string eventType, Callback<T1, T2, T3> handler) => Add(eventType, handler);

    public static void AddListener<T1, T2, T3, T4>(string eventType, Callback<T1, T2, T3, T4> handler) => Add(eventType, handler);

    public static void AddListener<T1, T2, T3, T4, T5>(string eventType, Callback<T1, T2, T3, T4, T5> handler) => Add(eventType, handler);

    public static void RemoveListener(string eventType, Callback handler) => Remove(eventType, handler);

    public static void RemoveListener<T>(string eventType, Callback<T> handler) => Remove(eventType, handler);

    public static void RemoveListener<T1, T2>(string eventType, Callback<T1, T2> handler) => Remove(eventType, handler);

    public static void RemoveListener<T1, T2, T3>(string eventType, Callback<T1, T2, T3> handler) => Remove(eventType, handler);

    public static void RemoveListener<T1, T2, T3, T4>(string eventType, Callback<T1, T2, T3, T4> handler) => Remove(eventType, handler);

    public static void RemoveListener<T1, T2, T3, T4, T5>(string eventType, Callback<T1, T2, T3, T4, T5> handler) => Remove(eventType, handler);

    public static void Broadcast(string eventType)
    {
        Observer?.Observed(eventType);
        var listeners = Listeners<Callback>(eventType);
        if (listeners == null)
        {
            return;
        }

        for (var i = 0; i < listeners.Length; i++)
        {
            listeners[i]();
        }
    }

    public static void Broadcast<T>(string eventType, T arg)
    {
        Observer?.Observed(eventType, arg);
        var listeners = Listeners<Callback<T>>(eventType);
        if (listeners == null)
        {
            return;
        }

        for (var i = 0; i < listeners.Length; i++)
        {
            listeners[i](arg);
        }
    }

    public static void Broadcast<T1, T2>(string eventType, T1 arg1, T2 arg2)
    {
        Observer?.Observed(eventType, arg1, arg2);
        var listeners = Listeners<Callback<T1, T2>>(eventType);
        if (listeners == null)
        {
            return;
        }

        for (var i = 0; i < listeners.Length; i++)
        {
            listeners[i](arg1, arg2);
        }
    }

    public static void Broadcast<T1, T2, T3>(string eventType, T1 arg1, T2 arg2, T3 arg3)
    {
        Observer?.Observed(eventType, arg1, arg2, arg3);
        var listeners = Listeners<Callback<T1, T2, T3>>(eventType);
        if (listeners == null)
        {
            return;
        }

        for (var i = 0; i < listeners.Length; i++)
        {
            listeners[i](arg1, arg2, arg3);
        }
    }

    public static void Broadcast<T1, T2, T3, T4>(string eventType, T1 arg1, T2 arg2, T3 arg3, T4 arg4)
    {
        Observer?.Observed(eventType, arg1, arg2, arg3, arg4);
        var listeners = Listeners<Callback<T1, T2, T3, T4>>(eventType);
        if (listeners == null)
        {
            return;
        }

        for (var i = 0; i < listeners.Length; i++)
        {
            listeners[i](arg1, arg2, arg3, arg4);
        }
    }

    public static void Broadcast<T1, T2, T3, T4, T5>(string eventType, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5)
    {
        Observer?.Observed(eventType, arg1, arg2, arg3, arg4, arg5);
        var listeners = Listeners<Callback<T1, T2, T3, T4, T5>>(eventType);
        if (listeners == null)
        {
            return;
        }

        for (var i = 0; i < listeners.Length; i++)
        {
            listeners[i](arg1, arg2, arg3, arg4, arg5);
        }
    }

    /// <summary>Empties the table and the permanent list; for tests that need a fresh bus.</summary>
    internal static void Reset()
    {
        eventTable.Clear();
        permanentMessages.Clear();
        Observer = null;
    }

    private static void Add<TCallback>(string eventType, TCallback handler)
        where TCallback : Delegate
    {
        ArgumentNullException.ThrowIfNull(eventType);
        // A null listener would only fail later, inside somebody else's broadcast.
        ArgumentNullException.ThrowIfNull(handler);

        if (!eventTable.TryGetValue(eventType, out var current))
        {
            eventTable.Add(eventType, new TCallback[] { handler });
            return;
        }

        if (current is not TCallback[] typed)
        {
            throw new ListenerException(string.Format(
                "Attempting to add listener with inconsistent signature for event type {0}. Current listeners have type {1} and listener being added has type {2}",
                eventType,
                ShortName(current.GetType().GetElementType()!),
                ShortName(typeof(TCallback))));
        }

        var next = new TCallback[typed.Length + 1];
        Array.Copy(typed, next, typed.Length);
        next[typed.Length] = handler;
        eventTable[eventType] = next;
    }

    private static void Remove<TCallback>(string eventType, TCallback handler)
        where TCallback : Delegate
    {
        ArgumentNullException.ThrowIfNull(eventType);

        if (!eventTable.TryGetValue(eventType, out var current))
        {
            return;
        }

        if (current is not TCallback[] typed)
        {
            throw new ListenerException(string.Format(
                "Attempting to remove listener with inconsistent signature for event type {0}. Current listeners have type {1} and listener being removed has type {2}",
                eventType,
                ShortName(current.GetType().GetElementType()!),
                ShortName(typeof(TCallback))));
        }

        // The most recently added equal listener goes first.
        var index = -1;
        for (var i = typed.Length - 1; i >= 0; i--)
        {
            if (typed[i].Equals(handler))
            {
                index = i;
                break;
            }
        }

        if (index < 0)
        {
            return;
        }

        if (typed.Length == 1)
        {
            eventTable.Remove(eventType);
            return;
        }

        var next = new TCallback[typed.Length - 1];
        Array.Copy(typed, 0, next, 0, index);
        Array.Copy(typed, index + 1, next, index, typed.Length - index - 1);
        eventTable[eventType] = next;
    }

    /// <summary>The listeners of a message as a typed array, or null when it has none.</summary>
    private static TCallback[]? Listeners<TCallback>(string eventType)
        where TCallback : Delegate
    {
        if (!eventTable.TryGetValue(eventType, out var current))
        {
            return null;
        }

        // The callback delegates are sealed and declare no variance, so the array's type is the
        // listeners' exact kind.
        if (current is not TCallback[] typed)
        {
            throw new BroadcastException(string.Format(
                "Broadcasting message \"{0}\" but listeners have a different signature than the broadcaster.",
                eventType));
        }

        return typed;
    }

    private static string KindOf(Delegate[] listeners) => listeners.GetType().GetElementType()!.ToString();

    /// <summary>Readable short name of a callback kind, e.g. "Callback&lt;Single&gt;".</summary>
    internal static string ShortName(Type type)
    {
        if (!type.IsGenericType)
        {
            return type.Name;
        }

        var name = type.Name;
        var tick = name.IndexOf('`');
        var builder = new StringBuilder(tick >= 0 ? name[..tick] : name);
        builder.Append('<');
        var arguments = type.GetGenericArguments();
        for (var i = 0; i < arguments.Length; i++)
        {
            if (i > 0)
            {
                builder.Append(", ");
            }

            builder.Append(ShortName(arguments[i]));
        }

        return builder.Append('>').ToString();
    }

    /// <summary>One world's listeners.</summary>
    private sealed class BusState
    {
        public Dictionary<string, Delegate[]> EventTable { get; } = new(StringComparer.Ordinal);

        public List<string> PermanentMessages { get; } = new();

        public IBroadcastObserver? Observer { get; set; }
    }
}
