using System.Runtime.InteropServices;

namespace OstrelVolley.Desktop.UI;

/// <summary>
/// Makes a one-channel texture read as white with that channel as alpha (texture swizzle, OpenGL
/// 3.3), so a glyph atlas needs one byte a pixel instead of raylib's two. raylib does not offer
/// the call, so it is taken from the system's OpenGL library; where that fails the caller keeps
/// the two-byte atlas.
/// </summary>
public static unsafe class AlphaTexture
{
    private const int Texture2D = 0x0DE1;
    private const int TextureSwizzleRgba = 0x8E46;
    private const int One = 1;
    private const int Red = 0x1903;

    private static readonly delegate* unmanaged<int, uint, void> BindTexture;
    private static readonly delegate* unmanaged<int, int, int*, void> TexParameteriv;

    static AlphaTexture()
    {
        foreach (var name in LibraryNames())
        {
            if (NativeLibrary.TryLoad(name, out var library)
                && NativeLibrary.TryGetExport(library, "glBindTexture", out var bind)
                && NativeLibrary.TryGetExport(library, "glTexParameteriv", out var parameter))
            {
                BindTexture = (delegate* unmanaged<int, uint, void>)bind;
                TexParameteriv = (delegate* unmanaged<int, int, int*, void>)parameter;
                return;
            }
        }
    }

    /// <summary>Whether one-channel atlases can be used.</summary>
    public static bool Available => BindTexture != null && TexParameteriv != null;

    /// <summary>Sets the swizzle (1, 1, 1, red) on a texture made from a grayscale image; on the window's thread.</summary>
    public static void Apply(uint textureId)
    {
        var swizzle = stackalloc int[4] { One, One, One, Red };
        BindTexture(Texture2D, textureId);
        TexParameteriv(Texture2D, TextureSwizzleRgba, swizzle);
        BindTexture(Texture2D, 0);
    }

    private static string[] LibraryNames() =>
        OperatingSystem.IsWindows() ? ["opengl32.dll"]
        : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
        : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
}
