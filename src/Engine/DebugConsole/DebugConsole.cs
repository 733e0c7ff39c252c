using System.Reflection;
using OstrelVolley.Engine.Logging;

namespace OstrelVolley.Engine.DebugConsole;

/// <summary>
/// The developer console's commands and its record. Commands are registered by name (any case
/// finds them) with typed parameters; a typed line is split into words, the words are read as
/// the parameters' types and the routine is called. Every reply goes to the game log: unknown
/// commands, wrong argument counts, unreadable arguments and commands that fail are error lines,
/// never exceptions. Attached to the log (<see cref="Log.AddSink"/>), the console also keeps the
/// last <see cref="MaxLines"/> log lines for its view, and it keeps the last lines typed.
/// </summary>
public sealed class DebugConsole : ILogSink
{
    public const int DefaultMaxLines = 300;
    public const int DefaultMaxHistory = 50;
    public const string HelpCommand = "help";
    public const string ClearCommand = "clear";

    private readonly Dictionary<string, ConsoleCommand> commands = new(StringComparer.OrdinalIgnoreCase);
    private readonly HashSet<Type> registeredTypes = new();
    private readonly List<LogEntry> lines = new();
    private readonly List<string> history = new();
    private readonly List<string> words = new();
    private readonly object linesLock = new();
    private int version;

    public DebugConsole(int maxLines = DefaultMaxLines, int maxHistory = DefaultMaxHistory)
    {
        MaxLines = Math.Max(1, maxLines);
        MaxHistory = Math.Max(1, maxHistory);
        Register(HelpCommand, new Action<string>(Help), "list the commands, or show one");
        Register(ClearCommand, new Action(Clear), "empty the console's view");
    }

    /// <summary>Raised after a line was added or the lines were cleared; possibly on another thread.</summary>
    public event Action? LinesChanged;

    public int MaxLines { get; }

    public int MaxHistory { get; }

    /// <summary>Changes with every added line and every clear, so a view can tell it is behind.</summary>
    public int Version => Volatile.Read(ref version);

    /// <summary>The registered commands in name order.</summary>
    public IReadOnlyList<ConsoleCommand> Commands =>
        commands.Values.OrderBy(c => c.Name, StringComparer.OrdinalIgnoreCase).ToArray();

    /// <summary>A copy of the kept lines, oldest first.</summary>
    public IReadOnlyList<LogEntry> Lines
    {
        get
        {
            lock (linesLock)
            {
                return lines.ToArray();
            }
        }
    }

    /// <summary>Lines typed, oldest first; a line repeating the one before is kept once.</summary>
    public IReadOnlyList<string> History => history;

    public ConsoleCommand? Find(string name) => commands.TryGetValue(name, out var command) ? command : null;

    /// <summary>
    /// Registers the delegate's routine under the name. Refused, with a warning, for a name that is
    /// empty, holds white space or is taken, and for a parameter of a type the console cannot read.
    /// </summary>
    public bool Register(string name, Delegate handler, string? description = null) =>
        Register(name, handler.Method, handler.Target, description);

    /// <summary>
    /// Registers every static method of the type marked <see cref="ConsoleCommandAttribute"/>,
    /// once per type: a second call for the same type registers nothing. Answers how many were added.
    /// </summary>
    public int RegisterAll(Type type)
    {
        if (!registeredTypes.Add(type))
        {
            return 0;
        }

        var added = 0;
        foreach (var method in type.GetMethods(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static))
        {
            var attribute = method.GetCustomAttribute<ConsoleCommandAttribute>();
            if (attribute is not null && Register(attribute.Name ?? method.Name, method, null, attribute.Description))
            {
                added++;
            }
        }

        return added;
    }

    public bool Unregister(string name) => commands.Remove(name);

    /// <summary>
    /// Runs one typed line: echoes it, keeps it in the history, and calls the command. True when
    /// the command ran to its end. A command's return value, if any, is logged.
    /// </summary>
    public bool Execute(string? line)
    {
        line = line?.Trim() ?? string.Empty;
        if (line.Length == 0)
        {
            return false;
        }

        AddToHistory(line);
        Log.Info("> " + line);

        if (!ConsoleArguments.TryTokenize(line, words, out var tokenError))
        {
            Log.Error(tokenError);
            return false;
        }

        var name = words[0];
        if (!commands.TryGetValue(name, out var command))
        {
            Log.Error("Unknown command: " + name + " (type " + HelpCommand + " for the list)");
            return false;
        }

        var given = words.Count - 1;
        var parameters = command.Parameters;
        if (given < command.RequiredCount || given > parameters.Count)
        {
            var expected = command.RequiredCount == parameters.Count
                ? parameters.Count.ToString(System.Globalization.CultureInfo.InvariantCulture)
                : command.RequiredCount + " to " + parameters.Count;
            Log.Error(command.Name + " takes " + expected + (parameters.Count == 1 ? " argument" : " arguments") + ", got " + given + ". Usage: " + command.Usage);
            return false;
        }

        var arguments = new object?[parameters.Count];
        for (var i = 0; i < parameters.Count; i++)
        {
            var parameter = parameters[i];
            if (i >= given)
            {
                arguments[i] = parameter.DefaultValue;
                continue;
            }

            var word = words[i + 1];
            if (!ConsoleArguments.TryParse(word, parameter.ParameterType, out var value))
            {
                Log.Error(command.Name + ": argument " + parameter.Name + " must be " + Article(parameter.ParameterType) + ", got \"" + word + "\". Usage: " + command.Usage);
                return false;
            }

            arguments[i] = value;
        }

        object? result;
        try
        {
            result = command.Invoke(arguments);
        }
        catch (Exception ex)
        {
            // A developer command must never take the game down with it.
            Log.Error("Command " + command.Name + " failed: " + ex.GetType().Name + ": " + ex.Message);
            return false;
        }

        if (result is not null)
        {
            Log.Info(result.ToString() ?? string.Empty);
        }

        return true;
    }

    /// <summary>Empties the kept lines.</summary>
    public void Clear()
    {
        lock (linesLock)
        {
            lines.Clear();
            version++;
        }

        LinesChanged?.Invoke();
    }

    /// <summary>Copies the kept lines into the list (cleared first) and answers their version.</summary>
    public int CopyLines(List<LogEntry> into)
    {
        lock (linesLock)
        {
            into.Clear();
            into.AddRange(lines);
            return version;
        }
    }

    /// <summary>Log sink: keeps the line (each line of a multi-line text on its own).</summary>
    public void Write(LogLevel level, string text)
    {
        lock (linesLock)
        {
            var start = 0;
            for (var i = 0; i <= text.Length; i++)
            {
                if (i == text.Length || text[i] == '\n')
                {
                    var end = i > start && text[i - 1] == '\r' ? i - 1 : i;
                    lines.Add(new LogEntry(level, text[start..end]));
                    start = i + 1;
                }
            }

            if (lines.Count > MaxLines)
            {
                lines.RemoveRange(0, lines.Count - MaxLines);
            }

            version++;
        }

        LinesChanged?.Invoke();
    }

    private static string Article(Type type)
    {
        if (type.IsEnum)
        {
            return "one of " + string.Join(", ", Enum.GetNames(type));
        }

        var name = ConsoleArguments.TypeName(type);
        return ("aeiou".Contains(name[0]) ? "an " : "a ") + name;
    }

    private bool Register(string name, MethodInfo method, object? target, string? description)
    {
        if (string.IsNullOrWhiteSpace(name) || name.Any(char.IsWhiteSpace))
        {
            Log.Warning("Console command not registered: \"" + name + "\" is not a usable name");
            return false;
        }

        if (commands.ContainsKey(name))
        {
            Log.Warning("Console command not registered: " + name + " is registered already");
            return false;
        }

        foreach (var parameter in method.GetParameters())
        {
            if (!ConsoleArguments.IsSupported(parameter.ParameterType))
            {
                Log.Warning("Console command not registered: " + name + " has parameter " + parameter.Name + " of type " + parameter.ParameterType.Name + ", which the console cannot read");
                return false;
            }
        }

        if (!method.IsStatic && target is null)
        {
            Log.Warning("Console command not registered: " + name + " needs an object to call");
            return false;
        }

        commands.Add(name, new ConsoleCommand(name, method, target, description));
        return true;
    }

    private void AddToHistory(string line)
    {
        if (history.Count > 0 && history[^1] == line)
        {
            return;
        }

        history.Add(line);
        if (history.Count > MaxHistory)
        {
            history.RemoveAt(0);
        }
    }

    private void Help(string command = "")
    {
        if (command.Length > 0)
        {
            var found = Find(command);
            if (found is null)
            {
                Log.Error("Unknown command: " + command + " (type " + HelpCommand + " for the list)");
                return;
            }

            Log.Info(HelpLine(found));
            return;
        }

        var all = Commands;
        Log.Info(all.Count + " commands:");
        foreach (var entry in all)
        {
            Log.Info(HelpLine(entry));
        }
    }

    private static string HelpLine(ConsoleCommand command) =>
        string.IsNullOrEmpty(command.Description) ? command.Usage : command.Usage + " - " + command.Description;
}
