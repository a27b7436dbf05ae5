using System.Globalization;
using System.Text;
using Railhorn.Engine.Hosting;

namespace Railhorn.Desktop.Hosting;

/// <summary>
/// The log file of one run. Nothing it does throws: a failed write (a full disk, a pulled drive) counts the
/// line as lost and the sink tries again a second later, first writing how many lines were lost. Each line goes
/// to the OS as it is written, so a crash keeps it. A line repeated in a row is written once, and when the run
/// of repeats ends once more with "×N", N counting the whole run. Information stops at <see cref="MaxBytes"/>;
/// warnings and errors go on to <see cref="HardMaxBytes"/>, so a chatty session cannot hide a fault nor fill
/// the disk. The previous run's log is kept as <see cref="PreviousFileName"/>. The user's home folder is
/// written as "~". Only the file is shaped so: the in-memory log keeps every entry as it came.
/// </summary>
public sealed class FileLogSink : IDisposable
{
    public const string FileName = "railhorn.log";
    public const string PreviousFileName = "railhorn.log.1";
    /// <summary>Information lines stop here.</summary>
    public const long MaxBytes = 2 * 1024 * 1024;
    /// <summary>Warnings and errors stop here.</summary>
    public const long HardMaxBytes = 4 * MaxBytes;
    /// <summary>How long a failed write is left before the next try, in milliseconds.</summary>
    public const long RetryAfterMs = 1000;

    private readonly Func<long> _clockMs;
    private readonly string? _home;
    private Stream? _stream;
    private byte[] _bytes = new byte[1024];
    private long _written;

    private long _lost;
    private bool _failing;
    private long _failedAt;
    private string _failure = "";

    private long _droppedInfo;
    private long _droppedProblems;

    private string? _lastText;
    private LogLevel _lastLevel;
    private long _lastFrame;
    private long _repeats;

    private FileLogSink(Stream stream, string? home, Func<long>? clockMs)
    {
        _stream = stream;
        _home = home is { Length: > 1 } ? home.TrimEnd('/', '\\') : null;
        if (_home is { Length: <= 1 }) _home = null;
        _clockMs = clockMs ?? (() => System.Environment.TickCount64);
    }

    /// <summary>Lines lost to failed writes since the last one that went through.</summary>
    public long LinesLost => _lost;

    /// <summary>Information lines left out after <see cref="MaxBytes"/>.</summary>
    public long InfoDropped => _droppedInfo;

    /// <summary>
    /// Opens the log in a folder, keeping the previous run's log as <see cref="PreviousFileName"/>, or returns
    /// null (with the reason) when it cannot be written.
    /// </summary>
    public static FileLogSink? Open(string directory, out string? error, string? home = null)
    {
        error = null;
        try
        {
            Directory.CreateDirectory(directory);
            var path = Path.Combine(directory, FileName);
            if (File.Exists(path))
            {
                // a failed rename only costs the previous log, never this one
                try { File.Move(path, Path.Combine(directory, PreviousFileName), overwrite: true); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
            // unbuffered: every line reaches the OS when written, as the log of a crash must
            var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, bufferSize: 0);
            return new FileLogSink(stream, home ?? HomeFolder(), null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = e.Message;
            return null;
        }
    }

    /// <summary>A sink over a stream of the caller's (a fake disk in tests); <paramref name="clockMs"/> paces the retries.</summary>
    public static FileLogSink Over(Stream stream, string? home, Func<long> clockMs) => new(stream, home, clockMs);

    public void Write(LogEntry e)
    {
        if (_stream == null) return;
        // compared before anything is formatted, so a folded line costs nothing
        if (_lastText != null && e.Level == _lastLevel && string.Equals(e.Text, _lastText, StringComparison.Ordinal))
        {
            _repeats++;
            _lastFrame = e.Frame;
            return;
        }
        WriteRepeats();
        _lastText = e.Text;
        _lastLevel = e.Level;
        _lastFrame = e.Frame;
        Emit(e.Level, e.Frame, e.Text, null);
    }

    /// <summary>Writes what is still held back (the count of a run of repeats, lost and dropped lines) and closes the file.</summary>
    public void Dispose()
    {
        if (_stream == null) return;
        WriteRepeats();
        _lastText = null;
        long frame = _lastFrame;
        if (_droppedInfo > 0)
            Emit(LogLevel.Warning, frame, $"log: {_droppedInfo} information line(s) were not kept after the size limit", null, force: true);
        if (_droppedProblems > 0)
            Emit(LogLevel.Warning, frame, $"log: {_droppedProblems} warning and error line(s) were not kept after the hard size limit", null, force: true);
        // one more try for the count of lost lines, in case the disk has room again
        if (_failing) { _failedAt = long.MinValue / 2; Recover(frame); }
        try { _stream.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException) { }
        _stream = null;
    }

    private void WriteRepeats()
    {
        if (_repeats == 0 || _lastText == null) return;
        var count = (_repeats + 1).ToString(CultureInfo.InvariantCulture);
        _repeats = 0;
        Emit(_lastLevel, _lastFrame, _lastText, " ×" + count);
    }

    private void Emit(LogLevel level, long frame, string text, string? suffix, bool force = false)
    {
        if (!force)
        {
            if (level == LogLevel.Info && _written >= MaxBytes)
            {
                if (_droppedInfo++ == 0)
                    Emit(LogLevel.Warning, frame, "log: size limit reached; later information lines are not kept (warnings and errors still are)", null);
                return;
            }
            if (_written >= HardMaxBytes) { _droppedProblems++; return; }
        }
        if (_failing && !Recover(frame)) { _lost++; return; }
        if (!TryWrite(level, frame, text, suffix)) _lost++;
    }

    /// <summary>After a failed write: when the pause is over, tries to write how many lines were lost.</summary>
    private bool Recover(long frame)
    {
        if (_clockMs() - _failedAt < RetryAfterMs) return false;
        if (!TryWrite(LogLevel.Warning, frame, $"log: {_lost} line(s) lost: {_failure}", null)) return false;
        _failing = false;
        _lost = 0;
        return true;
    }

    private bool TryWrite(LogLevel level, long frame, string text, string? suffix)
    {
        var name = level switch { LogLevel.Info => "info", LogLevel.Warning => "warn", _ => "error" };
        var line = string.Create(CultureInfo.InvariantCulture, $"{DateTime.Now:HH:mm:ss.fff} {frame,6} {name,-5} {WithoutHome(text)}{suffix}\n");
        int max = Encoding.UTF8.GetMaxByteCount(line.Length);
        if (_bytes.Length < max) _bytes = new byte[max];
        int n = Encoding.UTF8.GetBytes(line, 0, line.Length, _bytes, 0);
        try
        {
            _stream!.Write(_bytes, 0, n);
            _written += n;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException or NotSupportedException)
        {
            if (!_failing) _failure = e.Message;
            _failing = true;
            _failedAt = _clockMs();
            return false;
        }
    }

    /// <summary>The text with the home folder written as "~" wherever it starts a path.</summary>
    private string WithoutHome(string text)
    {
        if (_home == null || !text.Contains(_home, StringComparison.Ordinal)) return text;
        var sb = new StringBuilder(text.Length);
        int from = 0;
        for (int at = text.IndexOf(_home, StringComparison.Ordinal); at >= 0; at = text.IndexOf(_home, from, StringComparison.Ordinal))
        {
            int end = at + _home.Length;
            // "/home/al" is not the start of "/home/alice"
            bool whole = end == text.Length || text[end] is '/' or '\\' or '\'' or '"' or ' ' or ':' or ')' or ';' or ',';
            sb.Append(text, from, at - from).Append(whole ? "~" : _home);
            from = end;
        }
        return sb.Append(text, from, text.Length - from).ToString();
    }

    private static string? HomeFolder()
    {
        var home = System.Environment.GetFolderPath(System.Environment.SpecialFolder.UserProfile);
        return string.IsNullOrEmpty(home) ? null : home;
    }
}
