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

    /// <summary>Saves a finished run: always as one of the last runs, and as the level's best when it beats the kept one.</summary>
    /// <returns>The path of the run's file, or null when it could not be written (logged).</returns>
    public string? Save(ReplayRun run, DateTime? now = null)
    {
        var when = now ?? DateTime.UtcNow;
        var stem = "run-" + when.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture) + "-" + Safe(run.Scene);
        var path = Path.Combine(Directory, stem + ReplayFile.Extension);
        for (int n = 2; File.Exists(path); n++) path = Path.Combine(Directory, stem + "-" + n + ReplayFile.Extension);
        try
        {
            ReplayFile.Write(run, path);
            var best = BestPath(run.Scene);
            if (!ReplayFile.TryRead(best, out var kept, out _) || run.End.BetterThan(kept!.End))
                File.Copy(path, best, overwrite: true);
            RemoveOld();
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log?.Warning($"replay: cannot write {path}: {e.Message}");
            return null;
        }
    }

    /// <summary>The level's best run, or null when there is none or it cannot be read (logged once).</summary>
    public ReplayRun? Best(string scene)
    {
        var path = BestPath(scene);
        if (!File.Exists(path)) return null;
        if (ReplayFile.TryRead(path, out var run, out var error)) return run;
        _log?.Warning(error);
        return null;
    }

    /// <summary>The last runs, newest first.</summary>
    public IReadOnlyList<string> LastRuns()
    {
        if (!System.IO.Directory.Exists(Directory)) return Array.Empty<string>();
        var files = System.IO.Directory.GetFiles(Directory, "run-*" + ReplayFile.Extension);
        Array.Sort(files, StringComparer.Ordinal);
        Array.Reverse(files);
        return files;
    }

    private void RemoveOld()
    {
        var runs = LastRuns();
        for (int i = KeepLast; i < runs.Count; i++) File.Delete(runs[i]);
    }

    private static string Safe(string scene)
    {
        var chars = scene.ToCharArray();
        for (int i = 0; i < chars.Length; i++) if (!char.IsAsciiLetterOrDigit(chars[i])) chars[i] = '_';
        return new string(chars);
    }
}
