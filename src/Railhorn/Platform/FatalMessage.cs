using System.Runtime.InteropServices;
using Railhorn.Engine.Hosting;

namespace Railhorn.Desktop.Platform;

/// <summary>
/// Where a run's problems are seen. The Windows build is a GUI program, so no console opens for it: started
/// from a terminal it joins that terminal's console, and prints there as on the other systems; started from
/// Explorer nobody reads standard error, so a problem that ends the run is shown in a message box instead.
/// The log file has every warning and error either way.
/// </summary>
public static partial class FatalMessage
{
    private const int AttachParentProcess = -1;
    private const uint IconError = 0x10;
    private static bool s_consoleSeen = true;
    private static string? s_last;
    private static Log? s_log;
    private static string? s_logFolder;

    /// <summary>Joins the console of the terminal the program was started from, on Windows; elsewhere there is nothing to do.</summary>
    public static void AttachConsole()
    {
        if (!OperatingSystem.IsWindows()) return;
        s_consoleSeen = AttachConsole(AttachParentProcess) || Console.IsErrorRedirected;
        AppDomain.CurrentDomain.UnhandledException += (_, e) => Crashed(e.ExceptionObject);
    }

    /// <summary>The run's log and its folder: its errors are remembered, a crash is written to it.</summary>
    public static void Watch(Log log, string logFolder)
    {
        s_log = log;
        s_logFolder = logFolder;
        log.AddSink(e => { if (e.Level == LogLevel.Error) s_last = e.Text; });
    }

    /// <summary>A problem for standard error, kept for the message box too.</summary>
    public static void Error(string line)
    {
        Console.Error.WriteLine(line);
        s_last = line;
    }

    /// <summary>At the end of a run that failed, its last problem in a message box when no console shows it.</summary>
    public static void ShowIfUnseen(int exitCode)
    {
        if (exitCode == 0 || s_consoleSeen || !OperatingSystem.IsWindows()) return;
        Show(Text(s_last, s_logFolder));
    }

    /// <summary>What the message box says: the problem, and where the log is.</summary>
    public static string Text(string? problem, string? logFolder)
    {
        var text = "Railhorn could not go on: " + (problem ?? "it stopped with an error") + ".";
        return logFolder == null ? text : $"{text}\n\nThe log is in {logFolder}.";
    }

    private static void Crashed(object exception)
    {
        var what = exception is Exception e ? $"{e.GetType().Name}: {e.Message}" : "an unknown error";
        try { s_log?.Error("railhorn: stopped by " + what); }
        catch (Exception) { } // the box still tells the player
        if (!s_consoleSeen) Show(Text("stopped by " + what, s_logFolder));
    }

    private static void Show(string text)
    {
        try { _ = MessageBoxW(0, text, "Railhorn", IconError); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [LibraryImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);

    [LibraryImport("user32.dll", StringMarshalling = StringMarshalling.Utf16)]
    private static partial int MessageBoxW(nint owner, string text, string caption, uint type);
}
