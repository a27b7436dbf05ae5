namespace Railhorn.Engine.Hosting;

/// <summary>
/// The engine's log: one line per entry, kept in memory (for tests and the in-game console) and passed to
/// any attached sinks (console, file). Memory keeps the newest <see cref="Capacity"/> entries.
/// </summary>
public sealed class Log
{
    private readonly List<LogEntry> _entries = new();
    private readonly List<Action<LogEntry>> _sinks = new();
    private Func<long>? _frame;

    public int Capacity { get; set; } = 100_000;

    public IReadOnlyList<LogEntry> Entries => _entries;

    /// <summary>The texts of every kept entry, oldest first.</summary>
    public IEnumerable<string> Lines => _entries.Select(e => e.Text);

    internal void BindFrameCounter(Func<long> frame) => _frame = frame;

    public void AddSink(Action<LogEntry> sink) => _sinks.Add(sink);

    public void Info(string text) => Write(LogLevel.Info, text);
    public void Warning(string text) => Write(LogLevel.Warning, text);
    public void Error(string text) => Write(LogLevel.Error, text);

    public void Write(LogLevel level, string text)
    {
        // one entry is one line
        if (text.Contains('\n')) text = text.Replace("\r", "").Replace('\n', ' ');
        var entry = new LogEntry(level, text, _frame?.Invoke() ?? 0);
        // the window's thread may write while a worker builds the first scene: one line at a time
        lock (_entries)
        {
            if (_entries.Count >= Capacity) _entries.RemoveRange(0, Math.Max(1, Capacity / 10));
            _entries.Add(entry);
            foreach (var s in _sinks)
            {
                // a sink that fails (a full disk, a closed terminal) must not take the game down with it
                try { s(entry); }
                catch (Exception) { SinkFailures++; }
            }
        }
    }

    /// <summary>Times a sink threw while given a line; the line is still kept in memory.</summary>
    public long SinkFailures { get; private set; }

    public bool Contains(string text) => _entries.Any(e => e.Text == text);
    public int Count(string text) => _entries.Count(e => e.Text == text);
    public void Clear() => _entries.Clear();
}
