using System.Runtime.InteropServices;

namespace Railhorn.Desktop.Rendering.Screen;

/// <summary>
/// Tells the card to read a one-channel texture as white with that channel for alpha, which Raylib has no call
/// for. Reached through the system's OpenGL library directly; where it cannot be found the caller keeps its
/// two-channel texture, so nothing changes on screen either way.
/// </summary>
public static unsafe class GlTextureSwizzle
{
    private const int Texture2D = 0x0DE1, SwizzleRgba = 0x8E46, One = 1, Red = 0x1903;

    private static readonly delegate* unmanaged<int, uint, void> s_bind;
    private static readonly delegate* unmanaged<int, int, int*, void> s_parameters;

    static GlTextureSwizzle()
    {
        string[] names = OperatingSystem.IsWindows() ? new[] { "opengl32.dll" }
            : OperatingSystem.IsMacOS() ? new[] { "/System/Library/Frameworks/OpenGL.framework/OpenGL" }
            : new[] { "libGL.so.1", "libGL.so" };
        foreach (var name in names)
        {
            if (!NativeLibrary.TryLoad(name, out var lib)) continue;
            if (NativeLibrary.TryGetExport(lib, "glBindTexture", out var bind) && NativeLibrary.TryGetExport(lib, "glTexParameteriv", out var parameters))
            {
                s_bind = (delegate* unmanaged<int, uint, void>)bind;
                s_parameters = (delegate* unmanaged<int, int, int*, void>)parameters;
                return;
            }
        }
    }

    public static bool Available => s_bind != null && s_parameters != null;

    /// <summary>Makes the texture read as (1, 1, 1, red); false when that cannot be done here.</summary>
    public static bool AlphaFromRed(uint texture)
    {
        if (!Available) return false;
        int* swizzle = stackalloc int[4] { One, One, One, Red };
        s_bind(Texture2D, texture);
        s_parameters(Texture2D, SwizzleRgba, swizzle);
        s_bind(Texture2D, 0);
        return true;
    }
}
