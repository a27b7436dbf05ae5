using System.Globalization;
using Railhorn.Engine.Hosting;

namespace Railhorn.Desktop.Hosting;

/// <summary>
/// The log file of one run: started empty, each line flushed as written (so a crash keeps it), and capped
/// in size so a noisy session cannot fill the disk.
/// </summary>
public sealed class FileLogSink : IDisposable
{
    public const string FileName = "railhorn.log";
    public const long MaxBytes = 2 * 1024 * 1024;

    private StreamWriter? _writer;
    private long _written;

    private FileLogSink(StreamWriter writer) { _writer = writer; }

    /// <summary>Opens the log in a folder, or returns null (with the reason) when it cannot be written.</summary>
    public static FileLogSink? Open(string directory, out string? error)
    {
        error = null;
        try
        {
            Directory.CreateDirectory(directory);
            var stream = new FileStream(Path.Combine(directory, FileName), FileMode.Create, FileAccess.Write, FileShare.Read);
            return new FileLogSink(new StreamWriter(stream) { AutoFlush = true });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return null;
        }
    }

    public void Write(LogEntry e)
    {
        if (_writer == null) return;
        var level = e.Level switch { LogLevel.Info => "info", LogLevel.Warning => "warn", _ => "error" };
        var line = string.Create(CultureInfo.InvariantCulture, $"{DateTime.Now:HH:mm:ss.fff} {e.Frame,6} {level,-5} {e.Text}");
        try
        {
            if (_written + line.Length + 1 > MaxBytes)
            {
                _writer.WriteLine("log: size limit reached; later lines are not kept");
                Dispose();
                return;
            }
            _writer.WriteLine(line);
            _written += line.Length + 1;
        }
        catch (IOException)
        {
            Dispose();
        }
    }

    public void Dispose()
    {
        _writer?.Dispose();
        _writer = null;
    }
}
