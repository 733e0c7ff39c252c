using System.Reflection;
using System.Text;

namespace OstrelVolley.Engine.DebugConsole;

/// <summary>A registered command: its name, its typed parameters and the routine it calls.</summary>
public sealed class ConsoleCommand
{
    private readonly MethodInfo method;
    private readonly object? target;
    private readonly ParameterInfo[] parameters;

    internal ConsoleCommand(string name, MethodInfo method, object? target, string? description)
    {
        Name = name;
        this.method = method;
        this.target = target;
        parameters = method.GetParameters();
        Description = description;
        RequiredCount = parameters.Count(p => !p.HasDefaultValue);
        Usage = BuildUsage();
    }

    public string Name { get; }

    /// <summary>Shown by help after the usage; none for most commands.</summary>
    public string? Description { get; }

    public IReadOnlyList<ParameterInfo> Parameters => parameters;

    /// <summary>Arguments that must be given; the rest have defaults.</summary>
    public int RequiredCount { get; }

    /// <summary>The name and each parameter as name:type, optional ones in brackets ("Move x:float [fast:bool]").</summary>
    public string Usage { get; }

    /// <summary>Calls the routine; exceptions it throws come out as thrown (unwrapped).</summary>
    internal object? Invoke(object?[] arguments)
    {
        try
        {
            return method.Invoke(target, arguments);
        }
        catch (TargetInvocationException ex) when (ex.InnerException is not null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(ex.InnerException).Throw();
            throw;
        }
    }

    private string BuildUsage()
    {
        var sb = new StringBuilder(Name);
        foreach (var parameter in parameters)
        {
            sb.Append(' ');
            var text = parameter.Name + ":" + ConsoleArguments.TypeName(parameter.ParameterType);
            sb.Append(parameter.HasDefaultValue ? "[" + text + "]" : text);
        }

        return sb.ToString();
    }
}
