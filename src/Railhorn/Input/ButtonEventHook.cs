using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Railhorn.Desktop.Input;

/// <summary>
/// Hears the window system's mouse button events as they are queued, before Raylib folds them into one state
/// a frame: a tap whose press and release fall within one frame leaves no trace in that state. Raylib keeps its
/// window library inside and exports none of it, so the library's own callback setter is found through the
/// file's symbol table; where that cannot be had (not Linux, a stripped library, addresses that do not agree)
/// nothing is hooked and the frame's state is all there is.
/// </summary>
public static unsafe class ButtonEventHook
{
    private const int Capacity = 16;
    private const string Setter = "glfwSetMouseButtonCallback";
    private static readonly string[] Anchors = ["GetWindowHandle", "InitWindow"];

    private static readonly bool[] Events = new bool[Capacity];
    private static int _count;
    private static nint _previous;

    /// <summary>True once the window's button events come through here.</summary>
    public static bool Installed { get; private set; }

    /// <summary>Call once, after the window opens, on the thread that runs the window. Returns why not, or null.</summary>
    public static string? Install()
    {
        if (Installed) return null;
        if (!OperatingSystem.IsLinux()) return "not on this system";
        var path = LoadedPath("libraylib.so");
        if (path == null) return "Raylib's library not found among the loaded ones";
        var symbols = ElfSymbols.Find(path, [Setter, .. Anchors]);
        if (!symbols.TryGetValue(Setter, out var setterAt)) return "no symbol table";
        if (!NativeLibrary.TryLoad(path, out var lib)) return "cannot open " + path;
        nint baseAt = 0;
        foreach (var anchor in Anchors)
        {
            // the library's load address must be the same by every exported anchor, or the table is not this library's
            if (!symbols.TryGetValue(anchor, out var at) || !NativeLibrary.TryGetExport(lib, anchor, out var real)) return "anchors missing";
            nint b = real - (nint)at;
            if (baseAt != 0 && b != baseAt) return "symbol table does not match the library";
            baseAt = b;
        }
        var window = (nint)Raylib.GetWindowHandle();
        if (window == 0) return "no window";
        var set = (delegate* unmanaged[Cdecl]<nint, nint, nint>)(baseAt + (nint)setterAt);
        _previous = set(window, (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, void>)&OnButton);
        Installed = true;
        return null;
    }

    /// <summary>The left button's events since the last call, oldest first.</summary>
    public static int Take(Span<bool> into)
    {
        int n = Math.Min(_count, into.Length);
        Events.AsSpan(0, n).CopyTo(into);
        _count = 0;
        return n;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        // action: 0 released, 1 pressed; button 0 is the left one
        if (button == 0 && action is 0 or 1 && _count < Capacity) Events[_count++] = action == 1;
        if (_previous != 0) ((delegate* unmanaged[Cdecl]<nint, int, int, int, void>)_previous)(window, button, action, mods);
    }

    private static string? LoadedPath(string fileName)
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/maps"))
            {
                int slash = line.IndexOf('/');
                if (slash >= 0 && line.EndsWith(fileName, StringComparison.Ordinal)) return line[slash..];
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return null;
    }
}
