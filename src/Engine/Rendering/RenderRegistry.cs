using System.Runtime.CompilerServices;
using OstrelVolley.Engine.Core;

namespace OstrelVolley.Engine.Rendering;

/// <summary>
/// What a world has to draw: the cameras, renderers and lights that are active and enabled.
/// Components add themselves on enable and leave on disable, so the desktop iterates these
/// lists every frame without walking scenes and without allocating.
/// </summary>
public sealed class RenderRegistry
{
    private static readonly ConditionalWeakTable<World, RenderRegistry> registries = new();
    [ThreadStatic]
    private static World? cachedWorld;
    [ThreadStatic]
    private static RenderRegistry? cachedRegistry;

    private readonly List<Camera> cameras = new();
    private readonly List<ShapeRenderer> shapes = new();
    private readonly List<LineRenderer> lines = new();
    private readonly List<TrailRenderer> trails = new();
    private readonly List<ParticleEffect> particleEffects = new();
    private readonly List<DirectionalLight> lights = new();

    /// <summary>The registry of the current world.</summary>
    public static RenderRegistry Current
    {
        get
        {
            var world = World.Current;
            if (!ReferenceEquals(world, cachedWorld) || cachedRegistry is null)
            {
                cachedRegistry = Of(world);
                cachedWorld = world;
            }

            return cachedRegistry;
        }
    }

    /// <summary>Enabled cameras, lowest <see cref="Camera.Depth"/> first (drawing order); equal depths keep enable order.</summary>
    public IReadOnlyList<Camera> Cameras => cameras;

    public IReadOnlyList<ShapeRenderer> Shapes => shapes;

    public IReadOnlyList<LineRenderer> Lines => lines;

    public IReadOnlyList<TrailRenderer> Trails => trails;

    public IReadOnlyList<ParticleEffect> ParticleEffects => particleEffects;

    public IReadOnlyList<DirectionalLight> Lights => lights;

    /// <summary>The enabled camera tagged "MainCamera" (the deepest if several), else the enabled camera of highest depth.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? tagged = null;
            Camera? deepest = null;
            for (var i = 0; i < cameras.Count; i++)
            {
                // Sorted by depth, so a later camera is at least as deep.
                var camera = cameras[i];
                if (camera.GameObject.CompareTag(Camera.MainCameraTag))
                {
                    tagged = camera;
                }

                deepest = camera;
            }

            return tagged ?? deepest;
        }
    }

    /// <summary>The light the scene is lit by: the first enabled directional light.</summary>
    public DirectionalLight? MainLight => lights.Count > 0 ? lights[0] : null;

    public static RenderRegistry Of(World world) => registries.GetValue(world, static _ => new RenderRegistry());

    internal void Add(Camera camera)
    {
        if (!cameras.Contains(camera))
        {
            cameras.Insert(DepthInsertIndex(camera.Depth), camera);
        }
    }

    internal void Remove(Camera camera) => cameras.Remove(camera);

    internal void DepthChanged(Camera camera)
    {
        if (cameras.Remove(camera))
        {
            Add(camera);
        }
    }

    internal void Add(ShapeRenderer renderer) => AddOnce(shapes, renderer);

    internal void Remove(ShapeRenderer renderer) => shapes.Remove(renderer);

    internal void Add(LineRenderer renderer) => AddOnce(lines, renderer);

    internal void Remove(LineRenderer renderer) => lines.Remove(renderer);

    internal void Add(TrailRenderer renderer) => AddOnce(trails, renderer);

    internal void Remove(TrailRenderer renderer) => trails.Remove(renderer);

    internal void Add(ParticleEffect effect) => AddOnce(particleEffects, effect);

    internal void Remove(ParticleEffect effect) => particleEffects.Remove(effect);

    internal void Add(DirectionalLight light) => AddOnce(lights, light);

    internal void Remove(DirectionalLight light) => lights.Remove(light);

    private static void AddOnce<T>(List<T> list, T item)
        where T : class
    {
        if (!list.Contains(item))
        {
            list.Add(item);
        }
    }

    private int DepthInsertIndex(float depth)
    {
        var index = cameras.Count;
        while (index > 0 && cameras[index - 1].Depth > depth)
        {
            index--;
        }

        return index;
    }
}
