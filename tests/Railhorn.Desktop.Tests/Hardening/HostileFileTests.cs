/*
 * Puts a pipe, device, link, folder or oversized file where the game expects one of its own files,
 * and checks that the real reading code refuses it quickly with one clear line. Cases pairs places
 * with hostile kinds. For each pair Arrange prepares the folders and returns the path with a
 * delegate that reads it, Plant puts the hostile thing at that path, and only then does the test
 * run the delegate under a time limit. The delegates turn log entries, exceptions and printed
 * output alike into a list of lines, so one check serves every place.
 */
using System.Diagnostics;
using System.Runtime.CompilerServices;
using Railhorn.Desktop.Hosting;
using Railhorn.Desktop.Platform;
using Railhorn.Engine.Content;
using Railhorn.Engine.Hosting;
using Railhorn.Engine.Storage;
using Railhorn.Game.Replay;

namespace Railhorn.Desktop.Tests.Hardening;

/// <summary>
/// Every place the game reads a file it did not write this run, given a pipe, a device, links, a folder and an
/// oversized file: each is refused within a second in one line, or, where the player named the file, a link
/// to a plain file is read.
/// </summary>
public sealed class HostileFileTests : IDisposable
{
    // the program installs the native opener first thing; these tests read as the program does
    [ModuleInitializer]
    internal static void UseTheProgramsOpener() => GuardedFile.Opener = NativeFileOpener.ForThisSystem();

    /// <summary>
    /// xUnit makes a new instance for each case, so each one starts with an empty folder of its
    /// own.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("railhorn-hostile-").FullName;
    private readonly string _outside;

    /// <summary>
    /// The target for links that lead out of the expected folder. Its known text shows afterwards
    /// whether something wrote through the link.
    /// </summary>
    public HostileFileTests()
    {
        _outside = Path.Combine(_dir, "outside.txt");
        File.WriteAllText(_outside, "not the game's");
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    public enum Hostile { Fifo, Zero, LinkToDevice, LinkOutside, Folder, Oversized }

    public enum Place { Replay, Best, Ghost, Gamepad, ValidateFile, ValidateFolder, SceneLoad, Prefab, Prefs, Lock }

    /// <summary>
    /// Ten places times six kinds make 60 pairs. Zero is kept only for Replay and ValidateFile,
    /// which drops eight and leaves 52.
    /// </summary>
    public static TheoryData<Place, Hostile> Cases()
    {
        var data = new TheoryData<Place, Hostile>();
        foreach (var p in Enum.GetValues<Place>())
            foreach (var h in Enum.GetValues<Hostile>())
                if (!(h == Hostile.Zero && p is not (Place.Replay or Place.ValidateFile))) data.Add(p, h);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task A_hostile_file_is_refused_within_a_second_in_one_line(Place place, Hostile hostile)
    {
        if (!OperatingSystem.IsLinux()) return;
        var (path, read) = Arrange(place);
        // Must follow Arrange, which creates the folder the path lies in, and come before the read
        // starts.
        Plant(path, hostile, place);

        // Opening a pipe that has no writer can block for good, so the read runs on another thread
        // and the test waits for whichever ends first, the read or the delay.
        var work = Task.Run(read);
        bool done = await Task.WhenAny(work, Task.Delay(TimeSpan.FromSeconds(1))) == work;
        // Opening the pipe for writing and closing it again lets the blocked open finish and then
        // see the end of the file. It comes before the assertion, which would otherwise throw and
        // leave the thread stuck.
        if (!done && hostile == Hostile.Fifo) using (File.OpenWrite(path)) { } // let the stuck reader go
        Assert.True(done, $"{place} hung on {hostile}");
        // Awaiting the finished task also rethrows any exception the read let out, so a crash
        // fails the case.
        var lines = await work;

        // where the player names the file a link to a plain file is theirs to make; content is read from its
        // folder only, and a lock file is never read
        bool content = place is Place.ValidateFile or Place.ValidateFolder or Place.SceneLoad or Place.Prefab;
        // The word "or" belongs to the pattern, so the link condition covers both Replay and
        // Gamepad.
        bool allowed = (hostile == Hostile.LinkOutside && place is Place.Replay or Place.Gamepad)
            || (hostile == Hostile.Oversized && place == Place.Lock)
            || (hostile == Hostile.Folder && place == Place.ValidateFolder); // a folder walk lists files only
        if (allowed)
        {
            // Only the phrases of a refusal are ruled out. Other lines may still appear, as the
            // file behind the link holds plain text and not a replay.
            Assert.DoesNotContain(lines, l => l.Contains("not a file") || l.Contains("is a link") || l.Contains("invalid") || l.Contains("lock"));
            return;
        }
        // The first matching arm wins, so the order matters: content places are taken out first,
        // then those where a link is followed as far as the device. What is left, Best, Ghost,
        // Prefs and Lock, refuses the link itself.
        string expected = hostile switch
        {
            Hostile.Fifo => "is a pipe, not a file",
            Hostile.Zero or Hostile.LinkToDevice or Hostile.LinkOutside when content => "outside the content folder",
            Hostile.Zero or Hostile.LinkToDevice when place is Place.Replay or Place.Gamepad => "is a device, not a file",
            Hostile.Zero or Hostile.LinkToDevice or Hostile.LinkOutside => "is a link",
            Hostile.Folder => place switch
            {
                Place.Lock => "cannot take the lock",
                Place.SceneLoad => "the file does not exist",
                Place.Prefab => "unknown prefab",
                _ => "is a folder",
            },
            Hostile.Oversized => "larger than",
            _ => throw new ArgumentOutOfRangeException(nameof(hostile)),
        };
        // Exactly one line must match: none means the refusal was silent, two mean it was reported
        // twice.
        Assert.True(lines.Count(l => l.Contains(expected)) == 1, $"{place} on {hostile}: expected one line with '{expected}', got:\n" + string.Join("\n", lines));
        // the link was not followed: what it points at is untouched
        if (place == Place.Lock) Assert.Equal("not the game's", File.ReadAllText(_outside));
    }

    private (string path, Func<List<string>> read) Arrange(Place place)
    {
        var log = new Log();
        // Reads the log when called, so the delegates call it after the read and not before.
        List<string> Lines() => log.Entries.Select(e => e.Text).ToList();
        var content = Path.Combine(_dir, "content");
        Directory.CreateDirectory(ContentPaths.ScenesDir(content));
        Directory.CreateDirectory(ContentPaths.PrefabsDir(content));
        var registry = ComponentRegistry.WithEngineComponents();
        var prefs = Path.Combine(_dir, "prefs");
        Directory.CreateDirectory(prefs);
        var store = new ReplayStore(Path.Combine(_dir, "replays"), log);
        Directory.CreateDirectory(store.Directory);
        switch (place)
        {
            case Place.Replay:
                var replay = Path.Combine(_dir, "x.rhreplay");
                // A successful read gives no lines, a failed one gives its error as the only line.
                return (replay, () => ReplayFile.TryRead(replay, out _, out var error) ? new() : new() { error });
            case Place.Best: return (store.BestPath("level1"), () => { store.Best("level1"); return Lines(); });
            // Blocking here is harmless to the time limit, because the delegate already runs on a
            // thread of its own. The file is the same as for Best, reached through the background
            // load.
            case Place.Ghost: return (store.BestPath("level1"), () => { store.BestLater("level1").GetAwaiter().GetResult(); return Lines(); });
            case Place.Gamepad:
                return (Path.Combine(prefs, "gamepad-mappings.txt"), () => { GamepadMappings.Read(prefs, log, out _); return Lines(); });
            case Place.ValidateFile:
                var named = Path.Combine(_dir, "named.scene.json");
                return (named, () => Validate(new[] { named }, registry, null));
            case Place.ValidateFolder:
                // A good scene lies beside the bad one, so the walk also meets a plain file.
                // Naming no files makes validation go through the content folder.
                File.WriteAllText(ContentPaths.SceneFile(content, "good"), """{ "scene": "good", "objects": [] }""");
                return (ContentPaths.SceneFile(content, "bad"), () => Validate(Array.Empty<string>(), registry, content));
            case Place.SceneLoad:
                return (ContentPaths.SceneFile(content, "yard"), () =>
                {
                    try { new FileSceneSource(content, registry).Load("yard"); return new(); }
                    catch (SceneLoadException e) { return e.Problems.Select(p => p.ToString()).ToList(); }
                });
            case Place.Prefab:
                // The scene itself is plain and valid. Its one object names the prefab, which is
                // how loading reaches the hostile file.
                File.WriteAllText(ContentPaths.SceneFile(content, "yard"), """{ "scene": "yard", "objects": [ { "prefab": "crate" } ] }""");
                return (ContentPaths.PrefabFile(content, "crate"), () =>
                {
                    try { new FileSceneSource(content, registry).Load("yard"); return new(); }
                    catch (SceneLoadException e) { return e.Problems.Select(p => p.ToString()).ToList(); }
                });
            case Place.Prefs:
                return (Path.Combine(prefs, PreferencesStore.FileName), () => Opened(prefs, log));
            case Place.Lock:
                return (Path.Combine(prefs, PreferencesStore.LockFileName), () => Opened(prefs, log));
        }
        throw new ArgumentOutOfRangeException(nameof(place));
    }

    private static List<string> Opened(string prefs, Log log)
    {
        using var store = PreferencesStore.OpenExclusive(prefs);
        // The store is opened before it has a log, so what it found while opening shows up only
        // because attaching the log passes it on. The lines are gathered before the store is
        // disposed.
        store.AttachLog(log);
        return log.Entries.Select(e => e.Text).ToList();
    }

    private static List<string> Validate(string[] files, ComponentRegistry registry, string? root)
    {
        var output = new StringWriter();
        SceneValidation.Run(files, output, registry, root);
        return output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).ToList();
    }

    private void Plant(string path, Hostile hostile, Place place)
    {
        switch (hostile)
        {
            // Waits for mkfifo to end, or the read could start before the pipe exists and report a
            // missing file instead.
            case Hostile.Fifo: Process.Start("mkfifo", path)!.WaitForExit(); break;
            case Hostile.Zero:
                // the path itself is the device: only where the player names the file
                if (place == Place.Replay || place == Place.ValidateFile) File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case Hostile.LinkToDevice: File.CreateSymbolicLink(path, "/dev/urandom"); break;
            case Hostile.LinkOutside: File.CreateSymbolicLink(path, _outside); break;
            case Hostile.Folder: Directory.CreateDirectory(path); break;
            case Hostile.Oversized:
                // Setting the length makes a file of that size without writing its bytes. Each
                // size is one byte over the limit, such as 512 × 1024 + 1 = 524289 for the gamepad
                // mappings, so a limit that is off by one is caught.
                using (var f = File.Create(path)) f.SetLength(place switch
                {
                    Place.Replay or Place.Best or Place.Ghost => ReplayFile.MaxFileBytes + 1,
                    Place.Gamepad => 512 * 1024 + 1,
                    Place.Prefs => PreferencesStore.MaxFileBytes + 1,
                    Place.Lock => 1, // a lock file holds nothing; any size is fine
                    _ => 16 * 1024 * 1024 + 1,
                });
                break;
        }
    }
}
