using OstrelVolley.Engine.Core;
using OstrelVolley.Engine.Mathematics;
using OstrelVolley.Engine.Rendering;

namespace OstrelVolley.Game.Game;

/// <summary>The few building blocks the environments' looks and scenery are made of.</summary>
internal static class SceneShapes
{
    /// <summary>A drawn primitive under <paramref name="parent"/>, placed in its space.</summary>
    public static GameObject Shape(Transform parent, string name, Shape shape, Color color, Vector3 size, Vector3 position)
    {
        var go = Child(parent, name);
        go.Transform.LocalPosition = position;
        var renderer = go.AddComponent<ShapeRenderer>();
        renderer.Shape = shape;
        renderer.Color = color;
        renderer.Size = size;
        return go;
    }

    /// <summary>An empty object under <paramref name="parent"/>, at its origin.</summary>
    public static GameObject Child(Transform parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, keepWorld: false);
        return go;
    }
}
