using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Resources;

namespace OstrelVolley.Game.UI;

/// <summary>
/// The window templates the manager can copy, found by the exact class of their window
/// component, and the window classes it knows by name. The class of a template is learnt from
/// one dormant build kept on an inactive shelf, so no class is ever looked up by its name in
/// the assembly: a name resolves only to a class registered here (the game's own window
/// classes, and every class a template carries).
/// </summary>
internal sealed class WindowCatalogue
{
    private readonly Dictionary<ObjectTemplate, GUIWindowBase?> dormant = new();
    private readonly Dictionary<string, Type> classesByName = new(StringComparer.Ordinal);
    private List<GUIManager.Type2Name> entries = new();
    private GameObject? shelf;

    public WindowCatalogue()
    {
        RegisterClass(typeof(GUIWindowBase));
        RegisterClass(typeof(GUIWindowMainMenu));
        RegisterClass(typeof(GUIWindowHUD));
    }

    public IReadOnlyList<GUIManager.Type2Name> Entries => entries;

    /// <summary>Makes a window class spawnable by its name; a class that is no window is refused.</summary>
    public void RegisterClass(Type windowType)
    {
        if (typeof(GUIWindowBase).IsAssignableFrom(windowType))
        {
            classesByName.TryAdd(windowType.Name, windowType);
        }
    }

    /// <summary>A registered window class of that name, or none.</summary>
    public Type? ClassNamed(string? name) =>
        name is not null && classesByName.TryGetValue(name, out var type) ? type : null;

    /// <summary>Loads every template in the window folder and records the class each one carries.</summary>
    public void Build(Transform owner)
    {
        // Under the manager, so it lives and goes with it; windows are only ever its direct children.
        shelf = new GameObject("GUIWindowTemplates");
        shelf.SetActive(false);
        shelf.Transform.SetParent(owner, keepWorld: false);

        entries = new List<GUIManager.Type2Name>();
        foreach (var prefab in PackagedResources.LoadAll<ObjectTemplate>(GUIManager._UiPanelResourcesPath))
        {
            var window = TemplateWindow(prefab);
            if (window is not null)
            {
                entries.Add(new GUIManager.Type2Name(window.GetType(), ResourceName(prefab, window)));
                RegisterClass(window.GetType());
            }
        }
    }

    /// <summary>The template resource of exactly that window class (a subclass does not match).</summary>
    public ObjectTemplate? Load(Type windowType)
    {
        foreach (var entry in entries)
        {
            if (entry.type == windowType)
            {
                return PackagedResources.Load<ObjectTemplate>(GUIManager._UiPanelResourcesPath + entry.name);
            }
        }

        return null;
    }

    /// <summary>The template of exactly that class, or none when it is missing or carries another class.</summary>
    public GUIWindowBase? Fetch(Type windowType)
    {
        var prefab = Load(windowType);
        if (prefab is null)
        {
            return null;
        }

        var template = TemplateWindow(prefab);
        return template is not null && template.GetType() == windowType ? template : null;
    }

    /// <summary>The window component of a template, from its dormant build (its components never wake), made once.</summary>
    public GUIWindowBase? TemplateWindow(ObjectTemplate prefab)
    {
        if (dormant.TryGetValue(prefab, out var known))
        {
            return known;
        }

        if (!EngineObject.IsAlive(shelf))
        {
            return null;
        }

        var build = prefab.Instantiate(shelf!.Transform);
        var window = build.GetComponent<GUIWindowBase>();
        if (window is not null)
        {
            window.SourceTemplate = prefab;
        }

        dormant[prefab] = window;
        return window;
    }

    /// <summary>Templates replaced or removed from the resources since they were built are let go.</summary>
    public void DropStale()
    {
        List<ObjectTemplate>? stale = null;
        foreach (var (prefab, window) in dormant)
        {
            if (PackagedResources.Load<ObjectTemplate>(GUIManager._UiPanelResourcesPath + ResourceName(prefab, window)) != prefab)
            {
                (stale ??= new List<ObjectTemplate>()).Add(prefab);
            }
        }

        if (stale is null)
        {
            return;
        }

        foreach (var prefab in stale)
        {
            if (dormant.Remove(prefab, out var window) && EngineObject.IsAlive(window))
            {
                EngineObject.DestroyImmediate(window!.GameObject);
            }
        }
    }

    public void Clear() => dormant.Clear();

    // Where a template lies under the window folder: its window's folder prefix, then its name.
    private static string ResourceName(ObjectTemplate prefab, GUIWindowBase? window) =>
        (EngineObject.IsAlive(window) ? window!.ResourcesFolderPrefix : string.Empty) + prefab.Name;
}
