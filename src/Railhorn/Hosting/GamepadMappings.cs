using Railhorn.Engine.Hosting;
using Railhorn.Engine.Storage;
using Raylib_cs;

namespace Railhorn.Desktop.Hosting;

/// <summary>
/// The player's own gamepad mappings (SDL's database format) from the config folder, on top of the built-in
/// ones. Bounded in size; a damaged file is reported in one line and left out.
/// </summary>
public static class GamepadMappings
{
    public const string FileName = "gamepad-mappings.txt";
    public const long MaxBytes = 512 * 1024;

    /// <summary>Reads the file and hands its good mappings to the window library.</summary>
    public static void Load(string dir, Log log)
    {
        var good = Read(dir, log, out var path);
        if (good.Count > 0 && Raylib.SetGamepadMappings(string.Join("\n", good)) > 0) log.Info($"gamepad: {good.Count} mapping(s) from {path}");
    }

    /// <summary>The file's well-formed mapping lines; empty when there is no file or it cannot be used (logged).</summary>
    public static List<string> Read(string dir, Log log, out string path)
    {
        path = Path.Combine(dir, FileName);
        var good = new List<string>();
        // the player's own file: a link is followed, but only to a regular file, and never more than the cap
        var read = GuardedFile.Read(path, MaxBytes, followLinks: true);
        if (read.Missing) return good;
        if (read.Bytes is not { } bytes)
        {
            log.Warning(read.Kind == FileKind.Regular ? $"gamepad: {path} is larger than {MaxBytes / 1024} KiB; not used" : $"gamepad: {path} {read.Problem}; not used");
            return good;
        }
        int bad = 0;
        foreach (var raw in System.Text.Encoding.UTF8.GetString(bytes).TrimStart('\uFEFF').Split('\n'))
        {
            var line = raw.Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            // a mapping is "GUID,name,bindings...": 32 hex digits, a name, then at least one binding
            var parts = line.Split(',');
            if (parts.Length < 3 || parts[0].Length != 32 || !parts[0].All(Uri.IsHexDigit)) { bad++; continue; }
            good.Add(line);
        }
        if (bad > 0) log.Warning($"gamepad: {path}: {bad} damaged line(s) left out");
        return good;
    }
}
