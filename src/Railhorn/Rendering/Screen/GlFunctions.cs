using System.Runtime.InteropServices;

namespace Railhorn.Desktop.Rendering.Screen;

/// <summary>
/// OpenGL entry points Raylib does not wrap, taken from the system's OpenGL library; null where it cannot be
/// found, and the callers then keep to what Raylib offers.
/// </summary>
public static unsafe class GlFunctions
{
    private static readonly nint s_library = Load();

    private static nint Load()
    {
        string[] names = OperatingSystem.IsWindows() ? new[] { "opengl32.dll" }
            : OperatingSystem.IsMacOS() ? new[] { "/System/Library/Frameworks/OpenGL.framework/OpenGL" }
            : new[] { "libGL.so.1", "libGL.so" };
        foreach (var name in names)
            if (NativeLibrary.TryLoad(name, out var lib)) return lib;
        return 0;
    }

    public static nint Address(string name) =>
        s_library != 0 && NativeLibrary.TryGetExport(s_library, name, out var f) ? f : 0;

    /// <summary>
    /// True when the current context draws on the processor (Mesa's llvmpipe or softpipe, Windows' GDI
    /// fallback, SwiftShader): the window's renderer then shapes its work for it.
    /// </summary>
    public static bool IsSoftwareRenderer()
    {
        var getString = (delegate* unmanaged<uint, byte*>)Address("glGetString");
        if (getString == null) return false;
        const uint Renderer = 0x1F01;
        return IsSoftware(Marshal.PtrToStringUTF8((nint)getString(Renderer)) ?? "");
    }

    /// <summary>Whether a GL_RENDERER string names a renderer that draws on the processor.</summary>
    public static bool IsSoftware(string renderer) =>
        renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("Software", StringComparison.OrdinalIgnoreCase) || renderer.Contains("GDI Generic", StringComparison.Ordinal)
        || renderer.Contains("SwiftShader", StringComparison.OrdinalIgnoreCase);

    public static delegate* unmanaged<T1, T2, void> Find<T1, T2>(string name) => (delegate* unmanaged<T1, T2, void>)Address(name);

    public static delegate* unmanaged<T1, T2, T3, void> Find<T1, T2, T3>(string name) => (delegate* unmanaged<T1, T2, T3, void>)Address(name);
}
