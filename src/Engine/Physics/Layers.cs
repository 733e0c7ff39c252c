using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Logging;

namespace OstrelVolley.Engine.Physics;

/// <summary>
/// The 32 object layers: their names, masks built from names, and which layer pairs make
/// trigger contacts. Each world has its own table, starting with the built-in names only, so
/// the game names its layers when it boots into a world.
/// </summary>
public static class Layers
{
    public const int Count = 32;

    public const int Default = 0;

    public const int TransparentFX = 1;

    public const int IgnoreRaycast = 2;

    public const int Water = 4;

    public const int UI = 5;

    /// <summary>Every layer.</summary>
    public const int AllLayers = ~0;

    /// <summary>What queries hit unless told otherwise: every layer but "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycast);

    // Game layers are handed out from here up; 3, 6 and 7 stay free for explicit use.
    private const int FirstGameLayer = 8;

    private static string?[] Names => World.Current.Service<LayerTable>().Names;

    // Bit b of ignored[a] set: layers a and b make no contacts.
    private static uint[] Ignored => World.Current.Service<LayerTable>().Ignored;

    /// <summary>Back to the built-in Names only and every layer pair colliding.</summary>
    public static void ResetToDefaults()
    {
        Array.Clear(Names);
        Array.Clear(Ignored);
        Names[Default] = "Default";
        Names[TransparentFX] = "TransparentFX";
        Names[IgnoreRaycast] = "Ignore Raycast";
        Names[Water] = "Water";
        Names[UI] = "UI";
    }

    /// <summary>
    /// Names a free layer (the first free one from 8 up, then 3, 6, 7) and returns its index. A
    /// name already registered returns its layer. -1 with an error when the name is empty or
    /// every layer is taken.
    /// </summary>
    public static int Register(string name)
    {
        if (string.IsNullOrWhiteSpace(name))
        {
            Log.Error("A layer needs a name");
            return -1;
        }

        var existing = NameToLayer(name);
        if (existing >= 0)
        {
            return existing;
        }

        for (var layer = FirstGameLayer; layer < Count; layer++)
        {
            if (Names[layer] is null)
            {
                Names[layer] = name;
                return layer;
            }
        }

        foreach (var layer in (ReadOnlySpan<int>)[3, 6, 7])
        {
            if (Names[layer] is null)
            {
                Names[layer] = name;
                return layer;
            }
        }

        Log.Error($"No free layer left for {name}");
        return -1;
    }

    /// <summary>
    /// Names the given layer. False with an error when the index is out of range, the layer is one
    /// of the built-in ones, or the name belongs to another layer already.
    /// </summary>
    public static bool Register(int layer, string name)
    {
        if (!IsValid(layer))
        {
            Log.Error($"Layer {layer} is out of range 0..31");
            return false;
        }

        if (string.IsNullOrWhiteSpace(name))
        {
            Log.Error("A layer needs a name");
            return false;
        }

        if (IsBuiltIn(layer))
        {
            if (Names[layer] == name)
            {
                return true;
            }

            Log.Error($"Layer {layer} is built in as {Names[layer]}");
            return false;
        }

        var existing = NameToLayer(name);
        if (existing >= 0 && existing != layer)
        {
            Log.Error($"Layer name {name} is already used by layer {existing}");
            return false;
        }

        Names[layer] = name;
        return true;
    }

    /// <summary>The layer of that name, or -1.</summary>
    public static int NameToLayer(string? name)
    {
        if (name is null)
        {
            return -1;
        }

        for (var layer = 0; layer < Count; layer++)
        {
            if (Names[layer] == name)
            {
                return layer;
            }
        }

        return -1;
    }

    /// <summary>The layer's name; empty for an unnamed or invalid layer.</summary>
    public static string LayerToName(int layer) => IsValid(layer) ? Names[layer] ?? string.Empty : string.Empty;

    /// <summary>The mask of the named layers; unknown Names add nothing.</summary>
    public static int GetMask(params string[]? layerNames)
    {
        var mask = 0;
        if (layerNames is null)
        {
            return mask;
        }

        foreach (var name in layerNames)
        {
            var layer = NameToLayer(name);
            if (layer >= 0)
            {
                mask |= 1 << layer;
            }
        }

        return mask;
    }

    /// <summary>Whether the layer is in the mask; layers outside 0..31 are in none.</summary>
    public static bool MaskContains(int mask, int layer) => IsValid(layer) && (mask & (1 << layer)) != 0;

    /// <summary>Switches trigger contacts between two layers off (or back on). Symmetric.</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        if (!IsValid(layer1) || !IsValid(layer2))
        {
            Log.Error($"Layer collision {layer1}/{layer2} is out of range 0..31");
            return;
        }

        if (ignore)
        {
            Ignored[layer1] |= 1u << layer2;
            Ignored[layer2] |= 1u << layer1;
        }
        else
        {
            Ignored[layer1] &= ~(1u << layer2);
            Ignored[layer2] &= ~(1u << layer1);
        }
    }

    /// <summary>True when contacts between the two layers are switched off. Invalid layers never collide.</summary>
    public static bool GetIgnoreLayerCollision(int layer1, int layer2) =>
        !IsValid(layer1) || !IsValid(layer2) || (Ignored[layer1] & (1u << layer2)) != 0;

    private static bool IsValid(int layer) => (uint)layer < Count;

    private static bool IsBuiltIn(int layer) => layer is Default or TransparentFX or IgnoreRaycast or Water or UI;

    private sealed class LayerTable
    {
        public LayerTable()
        {
            Names[Default] = "Default";
            Names[TransparentFX] = "TransparentFX";
            Names[IgnoreRaycast] = "Ignore Raycast";
            Names[Water] = "Water";
            Names[UI] = "UI";
        }

        public string?[] Names { get; } = new string?[Count];

        public uint[] Ignored { get; } = new uint[Count];
    }
}
