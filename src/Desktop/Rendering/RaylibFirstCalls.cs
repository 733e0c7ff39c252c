using Raylib_cs;

namespace OstrelVolley.Desktop;

/// <summary>
/// The first call of a raylib function binds it to the native library, and the binding allocates
/// a little on the calling thread. The frame loop makes two calls for the first time mid-match
/// (giving back the blur's pictures, the first trail's vertices); they are made here once at
/// start-up instead, drawing nothing.
/// </summary>
public static class RaylibFirstCalls
{
    public static void Make()
    {
        var target = Raylib.LoadRenderTexture(1, 1);
        Raylib.UnloadRenderTexture(target);

        // A transparent triangle of one point: no pixel is touched.
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(0, 0, 0, 0);
        for (var i = 0; i < 3; i++)
        {
            Rlgl.Vertex3f(0f, 0f, 0f);
        }

        Rlgl.End();
    }
}
