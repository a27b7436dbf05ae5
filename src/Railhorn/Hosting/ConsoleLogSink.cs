using Railhorn.Engine.Hosting;

namespace Railhorn.Desktop.Hosting;

/// <summary>Log lines to the terminal: information to standard output, warnings and errors to standard error.</summary>
public static class ConsoleLogSink
{
    public static void Write(LogEntry e)
    {
        switch (e.Level)
        {
            case LogLevel.Info: Console.Out.WriteLine(e.Text); break;
            case LogLevel.Warning: Console.Error.WriteLine("warning: " + e.Text); break;
            default: Console.Error.WriteLine("error: " + e.Text); break;
        }
    }
}
