using System.Runtime.CompilerServices;
using OstrelVolley.Engine.Rendering;

namespace OstrelVolley.Desktop.UI;

/// <summary>
/// A number that changes when what lies behind a covering blur changes as a whole: which cameras
/// draw, with which lens and where on the window, how many shapes, lines, trails, particle
/// effects and lights there are, and how many interface items lie behind the blur. Movement
/// (players who cheer, the match camera easing after them) leaves it as it is; the backdrop's
/// refresh shows that at a lower rate.
/// </summary>
public static class BackdropKey
{
    public static int Of(RenderRegistry scene, int itemsBehind)
    {
        var hash = default(HashCode);
        hash.Add(itemsBehind);
        hash.Add(scene.Shapes.Count);
        hash.Add(scene.Lines.Count);
        hash.Add(scene.Trails.Count);
        hash.Add(scene.ParticleEffects.Count);
        hash.Add(scene.Lights.Count);
        var cameras = scene.Cameras;
        hash.Add(cameras.Count);
        for (var i = 0; i < cameras.Count; i++)
        {
            var camera = cameras[i];
            hash.Add(RuntimeHelpers.GetHashCode(camera));
            hash.Add(camera.FieldOfView);
            hash.Add(camera.ViewportRect);
            hash.Add(camera.BackgroundColor);
            hash.Add(camera.CullingMask);
        }

        return hash.ToHashCode();
    }
}
