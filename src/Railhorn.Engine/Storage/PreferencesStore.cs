using System.Text.Json;
using Railhorn.Engine.Hosting;

namespace Railhorn.Engine.Storage;

/// <summary>
/// The persistent key-value store of ints and strings. An absent int reads 0 and an absent string "".
/// Every write is visible to later reads at once; the file is replaced atomically (temporary file, flush,
/// rename) at the end of the frame that wrote, before a scene load completes and before the program exits.
/// A file that cannot be read is kept aside under a new name and the store starts with no keys.
/// </summary>
public sealed class PreferencesStore
{
    public const string FileName = "prefs.json";

    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    private readonly string? _path;
    private readonly List<string> _pendingLog = new();
    private Log? _log;
    private bool _dirty;
    private bool _writeFailureReported;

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

    /// <summary>Writes the file now (no-op in memory). A failure is logged and retried at the next flush.</summary>
    public void Flush()
    {
        if (_path == null) { _dirty = false; return; }
        if (!_dirty && File.Exists(_path)) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
            var tmp = _path + ".tmp";
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using (var w = new Utf8JsonWriter(fs, new JsonWriterOptions { Indented = true }))
                {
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
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, _path, overwrite: true);
            _dirty = false;
            _writeFailureReported = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // retried at every flush; one line until a write succeeds again, not one per frame
            if (_writeFailureReported) return;
            _writeFailureReported = true;
            Report($"preferences: cannot write {_path}: {e.Message}");
        }
    }

    private void Load()
    {
        if (_path == null || !File.Exists(_path)) return;
        try
        {
            var bytes = File.ReadAllBytes(_path);
            // a file saved by a text editor may start with a byte order mark
            int start = bytes.AsSpan().StartsWith("\uFEFF"u8) ? 3 : 0;
            using var doc = JsonDocument.Parse(bytes.AsMemory(start));
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException("not an object");
            if (root.TryGetProperty("ints", out var ints))
            {
                if (ints.ValueKind != JsonValueKind.Object) throw new InvalidDataException("'ints' is not an object");
                foreach (var p in ints.EnumerateObject())
                    _ints[p.Name] = p.Value.TryGetInt32(out var v) ? v : throw new InvalidDataException($"'{p.Name}' is not an int");
            }
            if (root.TryGetProperty("strings", out var strings))
            {
                if (strings.ValueKind != JsonValueKind.Object) throw new InvalidDataException("'strings' is not an object");
                foreach (var p in strings.EnumerateObject())
                    _strings[p.Name] = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : throw new InvalidDataException($"'{p.Name}' is not a string");
            }
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            _ints.Clear();
            _strings.Clear();
            var aside = $"{_path}.unreadable-{DateTime.UtcNow:yyyyMMdd-HHmmss}";
            // never over an earlier kept file: it may be the only copy of someone's progress
            for (int n = 2; File.Exists(aside) || Directory.Exists(aside); n++)
                aside = $"{_path}.unreadable-{DateTime.UtcNow:yyyyMMdd-HHmmss}-{n}";
            try { File.Move(_path, aside, overwrite: false); }
            catch (Exception) { aside = "(could not be moved)"; }
            Report($"preferences: {_path} could not be read ({e.Message}); kept as {aside}, starting with no saved progress");
        }
    }

    private void Report(string line)
    {
        if (_log != null) _log.Warning(line);
        else _pendingLog.Add(line);
    }
}
