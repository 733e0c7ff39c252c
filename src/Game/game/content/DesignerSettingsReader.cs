using System.Reflection;
using OstrelVolley.Engine.Logging;
using OstrelVolley.Engine.Resources;

namespace OstrelVolley.Game.Game;

/// <summary>
/// Copies a settings asset onto the component it configures, member by member, by name: every
/// public field of the asset goes to the component's field of the same name (its private field
/// when the public name is a property's). A value of the same type is taken as it is, a missing
/// one leaves a fresh default; a string names an object template or a data asset by resource path,
/// resolved here with a warning when nothing is found. So a designer field is declared once on
/// each side and listed nowhere else.
/// </summary>
public static class DesignerSettingsReader
{
    public static void Apply(object settings, object target, string owner)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(target);
        foreach (var source in settings.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            var field = TargetField(target.GetType(), source.Name);
            if (field is null)
            {
                throw new InvalidOperationException(owner + " settings: " + source.Name + " has no field to go to");
            }

            field.SetValue(target, Convert(source.GetValue(settings), source.FieldType, field.FieldType, source.Name, owner));
        }
    }

    private static FieldInfo? TargetField(Type type, string name) =>
        type.GetField(name, BindingFlags.Public | BindingFlags.Instance)
        ?? type.GetField(char.ToLowerInvariant(name[0]) + name[1..], BindingFlags.NonPublic | BindingFlags.Instance);

    private static object? Convert(object? value, Type from, Type to, string name, string owner)
    {
        if (to.IsAssignableFrom(from))
        {
            // A missing curve or property set becomes an empty one, never none.
            return value ?? (to.IsClass && to != typeof(string) && to.GetConstructor(Type.EmptyTypes) is not null ? Activator.CreateInstance(to) : null);
        }

        if (from != typeof(string))
        {
            throw new InvalidOperationException(owner + " settings: " + name + " is a " + from.Name + ", its field a " + to.Name);
        }

        var path = (string?)value;
        if (string.IsNullOrEmpty(path))
        {
            return null;
        }

        if (to == typeof(ObjectTemplate))
        {
            var template = PackagedResources.Load<ObjectTemplate>(PrefabDataScriptable.TemplateFolder + path);
            if (template is null)
            {
                Log.Warning(owner + " settings: no template named " + path + " for " + name);
            }

            return template;
        }

        var asset = PackagedResources.Load<object>(path);
        if (asset is null || !to.IsInstanceOfType(asset))
        {
            Log.Warning(owner + " settings: no " + to.Name + " at " + path + " for " + name);
            return null;
        }

        return asset;
    }
}
