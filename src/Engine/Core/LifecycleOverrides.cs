using System.Reflection;

namespace OstrelVolley.Engine.Core;

/// <summary>Which per-frame methods a component type overrides, looked up once per type.</summary>
internal readonly record struct LifecycleOverrides(bool Update, bool FixedUpdate, bool LateUpdate)
{
    private static readonly Dictionary<Type, LifecycleOverrides> cache = new();

    public static LifecycleOverrides Of(Type type)
    {
        if (!cache.TryGetValue(type, out var found))
        {
            found = new LifecycleOverrides(Overrides(type, "Update"), Overrides(type, "FixedUpdate"), Overrides(type, "LateUpdate"));
            cache[type] = found;
        }

        return found;
    }

    private static bool Overrides(Type type, string name)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return method is not null && method.DeclaringType != typeof(Component);
    }
}
