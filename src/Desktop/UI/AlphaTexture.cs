using System.Runtime.InteropServices;
using Raylib_cs;

namespace OstrelVolley.Desktop.UI;

/// <summary>
/// Makes a one-channel texture read as white with that channel as alpha (texture swizzle, OpenGL
/// 3.3), so a glyph atlas needs one byte a pixel instead of raylib's two. raylib does not offer
/// the call, so it is taken from the functions raylib loaded, else from the system's OpenGL
/// library; where both fail the caller keeps the two-byte atlas.
/// </summary>
public static unsafe class AlphaTexture
{
    private const int Texture2D = 0x0DE1;
    private const int TextureSwizzleRgba = 0x8E46;
    private const int One = 1;
    private const int Red = 0x1903;

    private static delegate* unmanaged<int, uint, void> bindTexture;
    private static delegate* unmanaged<int, int, int*, void> texParameteriv;
    private static bool looked;

    /// <summary>Whether one-channel atlases can be used; asked on the window's thread once the window is open.</summary>
    public static bool Available
    {
        get
        {
            if (!looked)
            {
                looked = true;
                if (!FromRaylib())
                {
                    FromSystemLibrary();
                }
            }

            return bindTexture != null && texParameteriv != null;
        }
    }

    /// <summary>Sets the swizzle (1, 1, 1, red) on a texture made from a grayscale image; on the window's thread.</summary>
    public static void Apply(uint textureId)
    {
        var swizzle = stackalloc int[4] { One, One, One, Red };
        bindTexture(Texture2D, textureId);
        texParameteriv(Texture2D, TextureSwizzleRgba, swizzle);
        bindTexture(Texture2D, 0);
    }

    // raylib keeps the functions it loaded for the window in exported slots: taking them from there
    // spares loading a second OpenGL library (about half a MiB) for two calls.
    private static bool FromRaylib()
    {
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var raylib)
            || !NativeLibrary.TryGetExport(raylib, "glad_glBindTexture", out var bindSlot)
            || !NativeLibrary.TryGetExport(raylib, "glad_glTexParameteriv", out var parameterSlot))
        {
            return false;
        }

        var bind = *(nint*)bindSlot;
        var parameter = *(nint*)parameterSlot;
        if (bind == 0 || parameter == 0)
        {
            return false;
        }

        bindTexture = (delegate* unmanaged<int, uint, void>)bind;
        texParameteriv = (delegate* unmanaged<int, int, int*, void>)parameter;
        return true;
    }

    private static void FromSystemLibrary()
    {
        foreach (var name in LibraryNames())
        {
            if (NativeLibrary.TryLoad(name, out var library)
                && NativeLibrary.TryGetExport(library, "glBindTexture", out var bind)
                && NativeLibrary.TryGetExport(library, "glTexParameteriv", out var parameter))
            {
                bindTexture = (delegate* unmanaged<int, uint, void>)bind;
                texParameteriv = (delegate* unmanaged<int, int, int*, void>)parameter;
                return;
            }
        }
    }

    private static string[] LibraryNames() =>
        OperatingSystem.IsWindows() ? ["opengl32.dll"]
        : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
        : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
}
