using System.Collections.Concurrent;
using System.Globalization;
using Railhorn.Engine.Hosting;

namespace Railhorn.Game.Replay;

/// <summary>
/// The replays folder: the best run of each level ("best-level3.rhreplay": completed beats failed, then more
/// time left, then fewer frames) and the last ten runs ("run-20261224-181502-123-level3.rhreplay"); older runs
/// are removed as new ones arrive. File names are made here from the game's own scene names, never taken
/// from a file's content.
/// </summary>
public sealed class ReplayStore
{
    public const int KeepLast = 10;
    public const string FolderName = "replays";

    private readonly Log? _log;

    public ReplayStore(string directory, Log? log = null)
    {
        Directory = directory;
        _log = log;
    }

    public string Directory { get; }

    /// <summary>
    /// Where replays live: beside the preferences when a folder was given for them (--prefs-dir), else the data
    /// folder ($XDG_DATA_HOME/railhorn/replays, %LOCALAPPDATA%\Railhorn\replays, ~/Library/Application Support/Railhorn/replays).
    /// </summary>
    public static string DefaultDirectory(string? prefsDir)
    {
        if (prefsDir != null) return Path.Combine(prefsDir, FolderName);
        if (OperatingSystem.IsWindows())
            return Path.Combine(System.Environment.GetFolderPath(System.Environment.SpecialFolder.LocalApplicationData), "Railhorn", FolderName);
        var home = System.Environment.GetFolderPath(System.Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS()) return Path.Combine(home, "Library", "Application Support", "Railhorn", FolderName);
        var xdg = System.Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var data = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(home, ".local", "share");
        return Path.Combine(data, "railhorn", FolderName);
    }

    public string BestPath(string scene) => Path.Combine(Directory, "best-" + Safe(scene) + ReplayFile.Extension);

    // each level's best run, read once on a worker and replaced in memory when a run beats it
    private readonly ConcurrentDictionary<string, Task<ReplayRun?>> _bests = new(StringComparer.Ordinal);

    /// <summary>Saves a finished run: always as one of the last runs, and as the level's best when it beats the kept one.</summary>
    /// <returns>The path of the run's file, or null when it could not be written (logged).</returns>
    public string? Save(ReplayRun run, DateTime? now = null)
    {
        var when = now ?? DateTime.UtcNow;
        var stem = "run-" + when.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture) + "-" + Safe(run.Scene);
        var path = Path.Combine(Directory, stem + ReplayFile.Extension);
        for (int n = 2; File.Exists(path); n++) path = Path.Combine(Directory, stem + "-" + n + ReplayFile.Extension);
        var bytes = ReplayFile.ToBytes(run);
        string? saved = Write(bytes, path) ? path : null;
        // the best is written as a file of its own and renamed over the old one, which stands until then
        var best = BestPath(run.Scene);
        var kept = KeptBest(run.Scene);
        if ((kept == null || run.End.BetterThan(kept.End)) && Write(bytes, best))
            _bests[run.Scene] = Task.FromResult<ReplayRun?>(run);
        if (saved != null) RemoveOld();
        return saved;
    }

    /// <summary>Makes the temporary file a write goes to; tests give a disk that fills up.</summary>
    internal Func<string, Stream>? CreateTempFile { get; set; }

    private bool Write(byte[] bytes, string path)
    {
        try
        {
            ReplayFile.WriteBytes(bytes, path, CreateTempFile);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log?.Warning($"replay: cannot write {path}: {e.Message}");
            return false;
        }
    }

    // the file, not the copy in memory: a best damaged since it was read is replaced by the next run
    private ReplayRun? KeptBest(string scene) =>
        ReplayFile.TryRead(BestPath(scene), out var kept, out _, followLinks: false) ? kept : null;

    /// <summary>The level's best run, or null when there is none or it cannot be read (logged once).</summary>
    public ReplayRun? Best(string scene)
    {
        var path = BestPath(scene);
        if (ReplayFile.TryRead(path, out var run, out var error, followLinks: false)) return run;
        if (!error.EndsWith(": no such file", StringComparison.Ordinal)) _log?.Warning(error);
        return null;
    }

    /// <summary>
    /// The level's best run, read on a worker the first time it is asked for (or <see cref="Preload"/>ed), so
    /// the drawing thread never waits for the disk.
    /// </summary>
    public Task<ReplayRun?> BestLater(string scene) => _bests.GetOrAdd(scene, s => Task.Run(() => Best(s)));

    /// <summary>Starts reading a level's best run ahead, as the level itself is read ahead.</summary>
    public void Preload(string scene) => BestLater(scene);

    /// <summary>
    /// Removes the temporary files of writes that never finished (a kill, a full disk) in an earlier run. Only
    /// the copy of the game that holds the preferences' folder calls it: another may be writing now.
    /// </summary>
    public void RemoveStaleTemporaryFiles()
    {
        try
        {
            if (!System.IO.Directory.Exists(Directory)) return;
            foreach (var f in System.IO.Directory.EnumerateFiles(Directory, "." + "*" + ReplayFile.Extension + "*" + ReplayFile.TempSuffix))
            {
                try { File.Delete(f); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { _log?.Warning($"replay: cannot remove {f}: {e.Message}"); }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>The last runs, newest first by the time recorded in them (a file that does not say counts as oldest).</summary>
    public IReadOnlyList<string> LastRuns()
    {
        if (!System.IO.Directory.Exists(Directory)) return Array.Empty<string>();
        var files = System.IO.Directory.GetFiles(Directory, "run-*" + ReplayFile.Extension);
        var runs = new (long at, string path)[files.Length];
        for (int i = 0; i < files.Length; i++)
            runs[i] = (ReplayFile.TryReadRecordedAt(files[i], out var at) ? at : long.MinValue, files[i]);
        Array.Sort(runs, static (a, b) => a.at != b.at ? b.at.CompareTo(a.at) : StringComparer.Ordinal.Compare(b.path, a.path));
        return Array.ConvertAll(runs, r => r.path);
    }

    private void RemoveOld()
    {
        var runs = LastRuns();
        for (int i = KeepLast; i < runs.Count; i++)
        {
            try { File.Delete(runs[i]); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { _log?.Warning($"replay: cannot remove {runs[i]}: {e.Message}"); }
        }
    }

    private static string Safe(string scene)
    {
        var chars = scene.ToCharArray();
        for (int i = 0; i < chars.Length; i++) if (!char.IsAsciiLetterOrDigit(chars[i])) chars[i] = '_';
        return new string(chars);
    }
}
