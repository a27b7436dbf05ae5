using System.Text.Json;
using Railhorn.Engine.Hosting;

namespace Railhorn.Engine.Storage;

/// <summary>
/// The persistent key-value store of ints and strings. An absent int reads 0 and an absent string "".
/// Every write is visible to later reads at once; the file is replaced atomically (temporary file, flush,
/// rename) at the end of the frame that wrote, before a scene load completes and before the program exits.
/// A file that cannot be read is kept aside under a new name and the store starts with no keys.
/// Opened with <see cref="OpenExclusive"/>, the store holds a lock on its folder while it lives: a second copy of
/// the game on the same folder reads the saved progress but keeps its own changes in memory, so neither copy
/// overwrites the other's. The OS lets go of the lock when the process ends, however it ends.
/// </summary>
public sealed class PreferencesStore : IDisposable
{
    public const string FileName = "prefs.json";
    public const string LockFileName = "prefs.lock";
    /// <summary>Larger than any store the game writes: a bigger file is damage, not progress.</summary>
    public const int MaxFileBytes = 1024 * 1024;

    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    private readonly string? _path;
    private readonly List<string> _pendingLog = new();
    private Log? _log;
    private bool _dirty;
    private bool _writeFailureReported;
    private Stream? _lock;
    /// <summary>Nothing is written: another copy holds the folder, or the file's place is taken by a folder.</summary>
    private bool _memoryOnly;

    private PreferencesStore(string? path) { _path = path; }

    /// <summary>A store that never touches the disk.</summary>
    public static PreferencesStore InMemory() => new(null);

    /// <summary>Opens (or starts) the store in a directory, creating the directory when needed.</summary>
    public static PreferencesStore Open(string directory)
    {
        var store = new PreferencesStore(Path.Combine(directory, FileName));
        store.Load();
        return store;
    }

    /// <summary>
    /// Opens the store as the one writer of its folder. When another store holds the folder, this one reads
    /// what is saved, says so in one log line, and keeps its changes in memory (<see cref="InUseElsewhere"/>).
    /// </summary>
    public static PreferencesStore OpenExclusive(string directory)
    {
        var store = new PreferencesStore(Path.Combine(directory, FileName));
        store.TakeLock(directory);
        // a write killed in an earlier run leaves its temporary file; the copy that holds the folder removes it
        if (!store.InUseElsewhere)
        {
            try { File.Delete(store._path + ".tmp"); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        store.Load();
        return store;
    }

    /// <summary>Another copy of the game holds this folder; this store writes nothing.</summary>
    public bool InUseElsewhere { get; private set; }

    /// <summary>
    /// Makes a rename in a folder durable (an fsync of the folder), called after each replace of the file. The
    /// engine cannot do it with the .NET file API alone, so the desktop program supplies it.
    /// </summary>
    public Action<string>? SyncFolder { get; set; }

    /// <summary>Makes the temporary file a write goes to; tests give a disk that fills up.</summary>
    internal Func<string, Stream>? CreateTempFile { get; set; }

    /// <summary>The user's config directory for the game on this operating system.</summary>
    public static string DefaultDirectory()
    {
        if (OperatingSystem.IsWindows())
            return Path.Combine(System.Environment.GetFolderPath(System.Environment.SpecialFolder.ApplicationData), "Railhorn");
        var home = System.Environment.GetFolderPath(System.Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS())
            return Path.Combine(home, "Library", "Application Support", "Railhorn");
        var xdg = System.Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        var baseDir = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(home, ".config");
        return Path.Combine(baseDir, "railhorn");
    }

    public string? FilePath => _path;
    public bool IsDirty => _dirty;

    public void AttachLog(Log log)
    {
        _log = log;
        foreach (var line in _pendingLog) log.Warning(line);
        _pendingLog.Clear();
    }

    public int GetInt(string key, int defaultValue = 0) => _ints.TryGetValue(key, out var v) ? v : defaultValue;
    public string GetString(string key, string defaultValue = "") => _strings.TryGetValue(key, out var v) ? v : defaultValue;
    public bool HasKey(string key) => _ints.ContainsKey(key) || _strings.ContainsKey(key);

    public void SetInt(string key, int value)
    {
        if (_ints.TryGetValue(key, out var old) && old == value && !_strings.ContainsKey(key)) return;
        _strings.Remove(key);
        _ints[key] = value;
        _dirty = true;
    }

    public void SetString(string key, string value)
    {
        if (_strings.TryGetValue(key, out var old) && old == value && !_ints.ContainsKey(key)) return;
        _ints.Remove(key);
        _strings[key] = value ?? "";
        _dirty = true;
    }

    public IReadOnlyDictionary<string, int> Ints => _ints;
    public IReadOnlyDictionary<string, string> Strings => _strings;

    /// <summary>Writes to disk if anything changed since the last write.</summary>
    public void FlushIfDirty()
    {
        if (_dirty) Flush();
    }

    private void WriteJson(Stream fs)
    {
        using var w = new Utf8JsonWriter(fs, new JsonWriterOptions { Indented = true });
        w.WriteStartObject();
        w.WriteNumber("version", 1);
        w.WriteStartObject("ints");
        foreach (var (k, v) in _ints.OrderBy(p => p.Key, StringComparer.Ordinal)) w.WriteNumber(k, v);
        w.WriteEndObject();
        w.WriteStartObject("strings");
        foreach (var (k, v) in _strings.OrderBy(p => p.Key, StringComparer.Ordinal)) w.WriteString(k, v);
        w.WriteEndObject();
        w.WriteEndObject();
    }

    /// <summary>Writes the file now (no-op in memory). A failure is logged and retried at the next flush.</summary>
    public void Flush()
    {
        if (_path == null || _memoryOnly) { _dirty = false; return; }
        if (!_dirty && File.Exists(_path)) return;
        var tmp = _path + ".tmp";
        try
        {
            var dir = Path.GetDirectoryName(_path)!;
            Directory.CreateDirectory(dir);
            // a temporary file an earlier run left (or a link in its place) goes first: the new one is made anew
            File.Delete(tmp);
            WholeFile.Write(_path, tmp, WriteJson, CreateTempFile);
            _dirty = false;
            _writeFailureReported = false;
            // the rename itself reaches the disk only with the folder
            try { SyncFolder?.Invoke(dir); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // the file it would have replaced is untouched (the temporary one went with the failed write);
            // retried at every flush; one line until a write succeeds again, not one per frame
            if (_writeFailureReported) return;
            _writeFailureReported = true;
            Report($"preferences: cannot write {_path}: {e.Message}");
        }
    }

    /// <summary>Writes what is pending and lets go of the folder.</summary>
    public void Dispose()
    {
        Flush();
        _lock?.Dispose();
        _lock = null;
    }

    private void TakeLock(string directory)
    {
        var lockPath = Path.Combine(directory, LockFileName);
        try
        {
            Directory.CreateDirectory(directory);
            // an exclusive lock of the OS (flock on Unix), held as long as the handle is open; never through a
            // link, which would lock (and create) whatever it points at
            var opened = GuardedFile.Opener.OpenLock(lockPath);
            if (opened.Stream is { } stream) { _lock = stream; return; }
            if (opened.Kind == FileKind.Busy)
            {
                InUseElsewhere = true;
                _memoryOnly = true;
                Report($"preferences: {directory} is in use by another copy of the game; this copy keeps its changes in memory only");
                return;
            }
            // a folder that cannot hold a lock file cannot hold the preferences either; the write says so
            Report($"preferences: cannot take the lock {lockPath}: it {GuardedFile.Describe(opened.Kind, opened.Error)}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Report($"preferences: cannot take the lock {lockPath}: {e.Message}");
        }
    }

    private void Load()
    {
        if (_path == null) return;
        // the file is the game's own: a link in its place is not followed
        var read = GuardedFile.Read(_path, MaxFileBytes, followLinks: false);
        if (read.Missing) return;
        if (read.Kind == FileKind.Folder)
        {
            // nothing can be written in its place, so this run keeps its preferences in memory
            _memoryOnly = true;
            Report($"preferences: {_path} is a folder; starting with no saved progress and keeping changes in memory only");
            return;
        }
        if (read.Bytes is not { } bytes)
        {
            KeepAside($"{_path} could not be read (it {read.Problem})");
            return;
        }
        try
        {
            // a file saved by a text editor may start with a byte order mark
            int start = bytes.AsSpan().StartsWith("\uFEFF"u8) ? 3 : 0;
            using var doc = JsonDocument.Parse(bytes.AsMemory(start));
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException("not an object");
            if (root.TryGetProperty("ints", out var ints))
            {
                if (ints.ValueKind != JsonValueKind.Object) throw new InvalidDataException("'ints' is not an object");
                foreach (var p in ints.EnumerateObject())
                {
                    if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out var v)) _ints[p.Name] = v;
                    // a bad value of one of the game's own keys costs that key only; the original keys keep
                    // their old rule, the whole file set aside
                    else if (IsOwnKey(p.Name)) Report($"preferences: {_path}: '{p.Name}' is not an int ({Describe(p.Value)}); it reads as its default");
                    else throw new InvalidDataException($"'{p.Name}' is not an int");
                }
            }
            if (root.TryGetProperty("strings", out var strings))
            {
                if (strings.ValueKind != JsonValueKind.Object) throw new InvalidDataException("'strings' is not an object");
                foreach (var p in strings.EnumerateObject())
                {
                    if (TryGetText(p.Value, out var text)) _strings[p.Name] = text;
                    else if (IsOwnKey(p.Name)) Report($"preferences: {_path}: '{p.Name}' is not a text ({(p.Value.ValueKind == JsonValueKind.String ? "it holds a lone surrogate" : Describe(p.Value))}); it reads as its default");
                    else throw new InvalidDataException($"'{p.Name}' is not a string");
                }
            }
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            _ints.Clear();
            _strings.Clear();
            KeepAside($"{_path} could not be read ({e.Message})");
        }
    }

    /// <summary>Keys of the game's own carry this prefix; the original keys never do.</summary>
    public const string OwnKeyPrefix = "rh.";

    private static bool IsOwnKey(string key) => key.StartsWith(OwnKeyPrefix, StringComparison.Ordinal);

    // a text holding a lone surrogate ("\ud800") is no text the store could give back or write again
    private static bool TryGetText(JsonElement value, out string text)
    {
        text = "";
        if (value.ValueKind != JsonValueKind.String) return false;
        try { text = value.GetString()!; }
        catch (InvalidOperationException) { return false; }
        for (int i = 0; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) { i++; continue; }
            if (char.IsSurrogate(text[i])) return false;
        }
        return true;
    }

    private static string Describe(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.Number => "the number " + Clip(value.GetRawText()),
        JsonValueKind.String => "a text",
        JsonValueKind.True or JsonValueKind.False => "a yes or no",
        JsonValueKind.Null => "null",
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        _ => "nothing usable",
    };

    private static string Clip(string s) => s.Length <= 24 ? s : s[..24] + "...";

    /// <summary>Moves the file (or the link, or the node) aside under a new name and says so; the store starts empty.</summary>
    private void KeepAside(string what)
    {
        var aside = $"{_path}.unreadable-{DateTime.UtcNow:yyyyMMdd-HHmmss}";
        // never over an earlier kept file: it may be the only copy of someone's progress
        for (int n = 2; File.Exists(aside) || Directory.Exists(aside); n++)
            aside = $"{_path}.unreadable-{DateTime.UtcNow:yyyyMMdd-HHmmss}-{n}";
        // a second copy of the game leaves the file where it is for the copy that writes it
        if (_memoryOnly) aside = "(left in place)";
        else
        {
            try { File.Move(_path!, aside, overwrite: false); }
            catch (Exception) { aside = "(could not be moved)"; }
        }
        Report($"preferences: {what}; kept as {aside}, starting with no saved progress");
    }

    private void Report(string line)
    {
        if (_log != null) _log.Warning(line);
        else _pendingLog.Add(line);
    }
}
