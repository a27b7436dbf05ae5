using System.Runtime.InteropServices;

namespace Railhorn.Desktop.Hosting;

/// <summary>
/// On X the window library opens an input method while the window opens, and Xlib then reads the locale's
/// whole compose table, thousands of lines a character at a time: a good part of the window's start. The game
/// takes no typed text, so for that call the table is an empty one; the player's own setting is put back
/// straight after, for the programs the game starts (the browser).
/// </summary>
public static partial class ComposeTable
{
    private const string Variable = "XCOMPOSEFILE";

    /// <summary>Runs <paramref name="open"/> with an empty compose table on Linux; elsewhere just runs it.</summary>
    public static void SkippedWhile(Action open)
    {
        if (!OperatingSystem.IsLinux() || !File.Exists("/dev/null"))
        {
            open();
            return;
        }
        string? own;
        try
        {
            own = Marshal.PtrToStringUTF8(getenv(Variable));
            setenv(Variable, "/dev/null", 1);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            open();
            return;
        }
        try { open(); }
        finally
        {
            if (own == null) unsetenv(Variable);
            else setenv(Variable, own, 1);
        }
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr getenv(string name);

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int unsetenv(string name);
}
