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
        FatalMessage.AttachConsole();
        int code = Run(args);
        FatalMessage.ShowIfUnseen(code);
        return code;
    }

    private static int Run(string[] args)
    {
        StartupTimeline.Mark("program entered");
        NativeHeap.ShareAmongThreads();
        // every file the game did not write this run is opened by what the OS says it is
        GuardedFile.Opener = NativeFileOpener.ForThisSystem();
        CommandLineOptions options;
        try
        {
            options = CommandLineParser.Parse(args);
        }
        catch (CommandLineException e)
        {
            FatalMessage.Error($"railhorn: {e.Message}");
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
        if (options.Validate) return Math.Max(SceneValidation.Run(options.ValidateFiles, Console.Out), Railhorn.Game.Scoring.StopMarkCheck.Run(options.ValidateFiles, Console.Out));
        if (options.WriteIcons != null) return WindowIcon.WriteFiles(options.WriteIcons, Console.Out);
        if (options.DumpSounds != null) return Railhorn.Desktop.Audio.SoundDump.Run(options.DumpSounds, Console.Out);
        if (options.Replay != null && options.Verify) return Replay.ReplayVerifyCommand.Run(options.Replay, Console.Out);
        if (options.Human) return CommandLine.HumanPlayCommand.Run(options, Console.Out);

        // the usual start, to the splash, allocates a known amount before its first frame; a named scene may
        // build a whole level first, and is left to the collector
        if (options.Scene == null && options.Replay == null) StartupCollector.Hold();
        // the display is asked for on a thread of its own while the game sets up (its answer waits for the X
        // server); on threads of their own, not the pool's, whose start would hold up this thread
        var displayCheck = Task.Factory.StartNew(DisplayCheck.Problem, TaskCreationOptions.LongRunning);
        // the content folder is found and its fonts set rasterising on workers from the start, while the
        // preferences open: the fonts are a good part of the first frame's wait
        var finding = Task.Factory.StartNew(() =>
        {
            var root = ContentPaths.FindRoot();
            return (Root: root, Fonts: root == null ? null : DesktopHost.BakeFonts(root));
        }, TaskCreationOptions.LongRunning);

        // a benchmark keeps the player's progress and log untouched: preferences in memory, screenshots aside;
        // so does the walk, which opens every level for itself
        string? benchDir = (options.Bench || options.Walk) && options.PrefsDir == null ? Directory.CreateTempSubdirectory("railhorn-bench-").FullName : null;
        var prefsDir = Path.GetFullPath(benchDir ?? options.PrefsDir ?? PreferencesStore.DefaultDirectory());
        // one writer per folder: a second copy reads the progress, keeps its changes in memory and leaves the log alone
        var prefs = options.Bench || options.Walk ? PreferencesStore.InMemory() : PreferencesStore.OpenExclusive(prefsDir);
        prefs.SyncFolder = FolderSync.SyncQuietly;
        string? logError = null;
        FileLogSink? fileLog = options.Bench || prefs.InUseElsewhere ? null : FileLogSink.Open(prefsDir, out logError);
        var console = ConsoleLogSink.For(options.Verbose || options.Bench || options.Walk);
        var platform = new DesktopPlatform();
        var runtime = new Runtime(prefs, platform);
        platform.AttachLog(runtime.Log);
        // lines written before the sinks were attached (the preferences' own) go out too
        foreach (var e in runtime.Log.Entries) { console(e); fileLog?.Write(e); }
        runtime.Log.AddSink(console);
        if (fileLog != null) runtime.Log.AddSink(fileLog.Write);
        else if (!options.Bench && !prefs.InUseElsewhere) runtime.Log.Warning($"log: cannot write {Path.Combine(prefsDir, FileLogSink.FileName)}: {logError}");
        FatalMessage.Watch(runtime.Log, prefsDir);
        var (contentRoot, fonts) = finding.GetAwaiter().GetResult();
        StartupTimeline.Mark("preferences and log open");

        try
        {
            if (contentRoot == null)
            {
                var named = System.Environment.GetEnvironmentVariable(ContentPaths.EnvironmentVariable);
                runtime.Log.Warning(string.IsNullOrWhiteSpace(named)
                    ? $"content: no content folder found beside the program or above it (set {ContentPaths.EnvironmentVariable} to point at it)"
                    : $"content: {ContentPaths.EnvironmentVariable} names '{named}', which is not a folder");
            }
            // the window's flags come from the player's settings: read here, before any worker touches the game
            var settings = Railhorn.Game.Settings.GameSettings.For(runtime);
            // --render-scale is the player's setting given on the command line (kept, as --fullscreen is)
            if (options.RenderScalePercent is { } renderScale) settings.Set(Railhorn.Game.Settings.SettingDefs.RenderScale, renderScale);
            var noDisplay = displayCheck.GetAwaiter().GetResult();

            Railhorn.Game.Replay.ReplayRun? watch = null;
            Func<StartScene?> pickFirst;
            if (options.Replay == null && options.Scene == null && noDisplay == null)
            {
                // the usual start: the rest of the game is set up, and the splash chosen and read, on the worker
                // that makes the first scene while the window opens
                pickFirst = () =>
                {
                    var source = SetUp(runtime, options, contentRoot, prefsDir, benchDir);
                    runtime.Log.Info($"railhorn: preferences and log in {prefsDir}");
                    return StartScene.Choose(runtime, source, contentRoot, null, out _);
                };
            }
            else
            {
                var source = SetUp(runtime, options, contentRoot, prefsDir, benchDir);
                if (options.Replay != null && !Railhorn.Game.Replay.ReplayFile.TryRead(options.Replay, out watch, out var replayError))
                {
                    // --replay FILE: the recorded run in the window instead of the game
                    runtime.Log.Error(replayError);
                    fonts?.Dispose();
                    return 1;
                }
                if (watch == null && options.Scene != null)
                {
                    // a named scene is checked before any window opens: a wrong name is a bad argument
                    var start = StartScene.Choose(runtime, source, contentRoot, options.Scene, out int failure);
                    if (start == null) { fonts?.Dispose(); return failure; }
                    pickFirst = () => start;
                }
                else pickFirst = () => StartScene.Choose(runtime, source, contentRoot, null, out _);
                runtime.Log.Info($"railhorn: preferences and log in {prefsDir}");
            }
            // without a display the window library ends the process with a segmentation fault and no word
            if (noDisplay != null)
            {
                runtime.Log.Info(noDisplay);
                FatalMessage.Error(noDisplay);
                fonts?.Dispose();
                return DisplayCheck.ExitCode;
            }
            var host = new DesktopHost(runtime, platform, contentRoot, prefsDir);
            return host.Run(pickFirst, new WindowSettings
            {
                Frames = options.Frames ?? (options.Bench ? DefaultBenchFrames : null),
                ScreenshotPath = options.ScreenshotPath,
                Shots = options.Shots.ToHashSet(),
                Msaa = options.Msaa || WindowSettings.MsaaFromEnvironment(),
                Uncapped = options.Bench,
                Bench = options.Bench,
                Drive = options.Drive,
                Walk = options.Walk,
                Fullscreen = options.Fullscreen,
                Replay = watch,
            }, fonts);
        }
        finally
        {
            // a run that ends before its first frame lets the collector go too
            StartupCollector.Release();
            runtime.Prefs.Dispose();
            fileLog?.Dispose();
            if (benchDir != null)
            {
                try { Directory.Delete(benchDir, recursive: true); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        }
    }

    /// <summary>
    /// The game around the runtime: the scene catalog, the scripted driver if asked for, the house ads, the
    /// settings screen and the replay recording. Returns the catalog.
    /// </summary>
    private static Railhorn.Engine.Core.ISceneSource SetUp(Runtime runtime, CommandLineOptions options, string? contentRoot, string prefsDir, string? benchDir)
    {
        var source = SceneCatalog.Create(contentRoot);
        runtime.Scenes.Source = source;
        // the scripted driver plays every level that loads, through the on-screen buttons
        if (options.Autoplay || options.Walk) Railhorn.Game.Autoplay.AutoDriver.AttachTo(runtime);
        if (options.Walk) SceneWalk.Unlock(runtime);
        // players get our pacing of the house interstitials; the settings screen applies volumes and bindings
        Railhorn.Game.Platform.Ads.AdNetworks.InstallHouse(runtime, Railhorn.Game.Platform.Ads.AdNetworkSettings.ForPlayers());
        Railhorn.Game.Settings.SettingsScreen.For(runtime);

        // every level run is recorded; the ghost of a level's best drives alongside
        var replays = new Railhorn.Game.Replay.ReplayStore(Railhorn.Game.Replay.ReplayStore.DefaultDirectory(options.PrefsDir != null || benchDir != null ? prefsDir : null), runtime.Log);
        if (options.Ghost != null) runtime.Prefs.SetInt(Railhorn.Game.Settings.OwnPrefKeys.ReplayGhost, options.Ghost == "on" ? 1 : 0);
        // what a write killed in an earlier run left behind; another copy of the game may be writing its own
        if (!runtime.Prefs.InUseElsewhere) replays.RemoveStaleTemporaryFiles();
        // a level named on the command line loads at once: its best run is read from now, off this thread
        if (options.Scene != null) replays.Preload(options.Scene);
        Railhorn.Game.Replay.ReplayRecording.AttachTo(runtime, replays);
        return source;
    }
}
