namespace OstrelVolley.Engine.DebugConsole;

/// <summary>
/// Marks a static method as a console command for <see cref="DebugConsole.RegisterAll"/>. The
/// command takes the method's name unless a name is given.
/// </summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false, Inherited = false)]
public sealed class ConsoleCommandAttribute : Attribute
{
    public ConsoleCommandAttribute(string? name = null, string? description = null)
    {
        Name = name;
        Description = description;
    }

    public string? Name { get; }

    public string? Description { get; }
}
