using Railhorn.Engine.Hosting;

namespace Railhorn.Desktop.Hosting;

/// <summary>
/// Log lines to the terminal: warnings and errors to standard error; information to standard output only
/// when asked for (<c>--verbose</c>), as the file keeps it anyway.
/// </summary>
public static class ConsoleLogSink
{
    /// <summary>The sink for a run: every line when <paramref name="verbose"/>, else warnings and errors only.</summary>
    public static Action<LogEntry> For(bool verbose) => verbose ? Write : WriteProblems;

    public static void Write(LogEntry e)
    {
        try
        {
            switch (e.Level)
            {
                case LogLevel.Info: Console.Out.WriteLine(e.Text); break;
                case LogLevel.Warning: Console.Error.WriteLine("warning: " + e.Text); break;
                default: Console.Error.WriteLine("error: " + e.Text); break;
            }
        }
        // a closed terminal or pipe is no reason to stop the game
        catch (IOException) { }
    }

    public static void WriteProblems(LogEntry e)
    {
        if (e.Level != LogLevel.Info) Write(e);
    }
}
