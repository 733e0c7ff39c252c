using System.Collections.Concurrent;
using System.Reflection;

namespace OstrelVolley.Engine.Core;

/// <summary>Which per-frame methods a component type overrides, looked up once per type.</summary>
internal readonly record struct LifecycleOverrides(bool Update, bool FixedUpdate, bool LateUpdate)
{
    // Facts about types, the same for every world; worlds on several threads share it.
    private static readonly ConcurrentDictionary<Type, LifecycleOverrides> cache = new();

    public static LifecycleOverrides Of(Type type) =>
        cache.GetOrAdd(type, static t => new LifecycleOverrides(Overrides(t, "Update"), Overrides(t, "FixedUpdate"), Overrides(t, "LateUpdate")));

    private static bool Overrides(Type type, string name)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return method is not null && method.DeclaringType != typeof(Component);
    }
}
