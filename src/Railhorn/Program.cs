using Railhorn.Desktop.CommandLine;
using Railhorn.Desktop.Content;
using Railhorn.Desktop.Diagnostics;
using Railhorn.Desktop.Hosting;
using Railhorn.Desktop.Platform;
using Railhorn.Engine.Content;
using Railhorn.Engine.Hosting;
using Railhorn.Engine.Storage;

namespace Railhorn.Desktop;

public static class Program
{
    public const int BadArguments = 2;
    public const int DefaultBenchFrames = 600;

    public static int Main(string[] args)
    {
        StartupTimeline.Mark("program entered");
        CommandLineOptions options;
        try
        {
            options = CommandLineParser.Parse(args);
        }
        catch (CommandLineException e)
        {
            Console.Error.WriteLine($"railhorn: {e.Message}");
            Console.Error.WriteLine("Try 'railhorn --help'.");
            return BadArguments;
        }

        if (options.Help)
        {
            Console.Out.WriteLine(BuildInfo.Title);
            Console.Out.WriteLine();
            Console.Out.WriteLine(CommandLineParser.Usage);
            return 0;
        }
        if (options.Version)
        {
            Console.Out.WriteLine(BuildInfo.Title);
            return 0;
        }
        if (options.CheckScreenshot != null) return ScreenshotCheck.Run(options.CheckScreenshot, Console.Out);
        if (options.Validate) return SceneValidation.Run(options.ValidateFiles, Console.Out);
        if (options.WriteIcons != null) return WindowIcon.WriteFiles(options.WriteIcons, Console.Out);
        if (options.DumpSounds != null) return Railhorn.Desktop.Audio.SoundDump.Run(options.DumpSounds, Console.Out);

        // a benchmark keeps the player's progress and log untouched: preferences in memory, screenshots aside;
        // so does the walk, which opens every level for itself
        string? benchDir = (options.Bench || options.Walk) && options.PrefsDir == null ? Directory.CreateTempSubdirectory("railhorn-bench-").FullName : null;
        var prefsDir = Path.GetFullPath(benchDir ?? options.PrefsDir ?? PreferencesStore.DefaultDirectory());
        var settings = new WindowSettings
        {
            Frames = options.Frames ?? (options.Bench ? DefaultBenchFrames : null),
            ScreenshotPath = options.ScreenshotPath,
            Shots = options.Shots.ToHashSet(),
            Msaa = options.Msaa || WindowSettings.MsaaFromEnvironment(),
            Uncapped = options.Bench,
            Bench = options.Bench,
            Drive = options.Drive,
            Walk = options.Walk,
        };

        if (options.Scene != null)
        {
            // a named scene is checked before any window opens: a wrong name is a bad argument
            var run = SetUp(options, prefsDir, ContentPaths.FindRoot());
            try { return run.Host == null ? run.ExitCode : run.Host.Run(run.PickFirst!, settings); }
            finally { CleanUp(run.Runtime, run.FileLog, benchDir); }
        }

        // the usual start: the window opens here while a worker sets the game up and makes the first scene; the
        // content is found first, as opening the window moves the working directory for a moment
        var contentRoot = ContentPaths.FindRoot();
        var fonts = contentRoot == null ? null : DesktopHost.BakeFonts(contentRoot);
        var setUp = Task.Run(() =>
        {
            var run = SetUp(options, prefsDir, contentRoot);
            return (run, Early: run.Host?.StartBuilding(run.PickFirst!, fonts));
        });
        bool opened = DesktopHost.OpenWindow(settings, prefsDir, out var problem);
        var (started, early) = setUp.GetAwaiter().GetResult();
        try
        {
            if (problem != null) started.Runtime.Log.Warning(problem);
            if (started.Host == null || early == null)
            {
                fonts?.Dispose();
                if (opened) DesktopHost.CloseWindow();
                return started.ExitCode;
            }
            if (!opened)
            {
                started.Runtime.Log.Error("window: cannot open a window (is there a display?)");
                DesktopHost.Abandon(early);
                return 1;
            }
            return started.Host.Run(settings, early, windowOpened: true);
        }
        finally { CleanUp(started.Runtime, started.FileLog, benchDir); }
    }

    /// <summary>
    /// The game before its window: the log, the preferences, the content and the first scene to play; no host
    /// and an exit code when the command line names a scene that cannot be played.
    /// </summary>
    private static (Runtime Runtime, FileLogSink? FileLog, DesktopHost? Host, Func<string?>? PickFirst, int ExitCode) SetUp(
        CommandLineOptions options, string prefsDir, string? contentRoot)
    {
        string? logError = null;
        FileLogSink? fileLog = options.Bench ? null : FileLogSink.Open(prefsDir, out logError);
        var platform = new DesktopPlatform();
        var runtime = new Runtime(options.Bench || options.Walk ? PreferencesStore.InMemory() : PreferencesStore.Open(prefsDir), platform);
        platform.AttachLog(runtime.Log);
        // lines written before the sinks were attached (the preferences' own) go out too
        foreach (var e in runtime.Log.Entries) { ConsoleLogSink.Write(e); fileLog?.Write(e); }
        runtime.Log.AddSink(ConsoleLogSink.Write);
        if (fileLog != null) runtime.Log.AddSink(fileLog.Write);
        else if (!options.Bench) runtime.Log.Warning($"log: cannot write {Path.Combine(prefsDir, FileLogSink.FileName)}: {logError}");
        StartupTimeline.Mark("preferences and log open");

        if (contentRoot == null)
        {
            var named = System.Environment.GetEnvironmentVariable(ContentPaths.EnvironmentVariable);
            runtime.Log.Warning(string.IsNullOrWhiteSpace(named)
                ? $"content: no content folder found beside the program or above it (set {ContentPaths.EnvironmentVariable} to point at it)"
                : $"content: {ContentPaths.EnvironmentVariable} names '{named}', which is not a folder");
        }
        var source = SceneCatalog.Create(contentRoot);
        runtime.Scenes.Source = source;
        // the scripted driver plays every level that loads, through the on-screen buttons
        if (options.Autoplay || options.Walk) Railhorn.Game.Level.AutoDriver.AttachTo(runtime);
        if (options.Walk) SceneWalk.Unlock(runtime);

        Func<string?> pickFirst;
        if (options.Scene != null)
        {
            var first = runtime.Scenes.ResolveName(options.Scene);
            if (first == null)
            {
                Console.Error.WriteLine($"railhorn: no scene named '{options.Scene}'");
                return (runtime, fileLog, null, null, BadArguments);
            }
            if (source.Prepare(first, out var error) == null)
            {
                runtime.Log.Error($"scene load: '{first}' cannot be loaded: {error}");
                return (runtime, fileLog, null, null, 1);
            }
            // a level opened directly runs as if picked in level selection, which keys its per-level actions
            int level = Railhorn.Game.Level.SceneNames.LevelNumber(first);
            if (level > 0)
            {
                runtime.Prefs.SetInt(Railhorn.Game.Level.PrefKeys.Level1Select, level);
                runtime.Prefs.SetString(Railhorn.Game.Level.PrefKeys.Mode, level <= 5 ? Railhorn.Game.Level.PrefKeys.ModePassenger : Railhorn.Game.Level.PrefKeys.ModeCargo);
            }
            pickFirst = () => first;
        }
        else
        {
            // asked on the worker that makes the first scene: reading the splash is a good part of the start
            pickFirst = () =>
            {
                var found = FirstScene(source, contentRoot, runtime.Log);
                if (found == null) runtime.Log.Error("content: there is no scene to start with");
                return found;
            };
        }

        runtime.Log.Info($"railhorn: preferences and log in {prefsDir}");
        StartupTimeline.Mark("first scene checked");
        return (runtime, fileLog, new DesktopHost(runtime, platform, contentRoot, prefsDir), pickFirst, 0);
    }

    private static void CleanUp(Runtime runtime, FileLogSink? fileLog, string? benchDir)
    {
        runtime.Prefs.Flush();
        fileLog?.Dispose();
        if (benchDir == null) return;
        try { Directory.Delete(benchDir, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>"splash" when it loads, else "demo"; a broken splash is reported and skipped.</summary>
    private static string? FirstScene(Engine.Core.ISceneSource source, string? contentRoot, Log log)
    {
        foreach (var name in new[] { "splash", "demo" })
        {
            // the build order may name a scene whose file is not written yet
            bool exists = contentRoot != null ? File.Exists(ContentPaths.SceneFile(contentRoot, name)) : source.Names.Contains(name);
            if (!exists) continue;
            if (source.Prepare(name, out var error) != null) return name;
            log.Warning($"scene load: '{name}' cannot be loaded: {error}");
        }
        return null;
    }
}
