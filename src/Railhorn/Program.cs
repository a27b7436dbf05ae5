using Railhorn.Desktop.CommandLine;
using Railhorn.Desktop.Content;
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
            Console.Out.WriteLine(CommandLineParser.Usage);
            return 0;
        }
        if (options.CheckScreenshot != null) return ScreenshotCheck.Run(options.CheckScreenshot, Console.Out);
        if (options.Validate) return SceneValidation.Run(options.ValidateFiles, Console.Out);
        if (options.DumpSounds != null) return Railhorn.Desktop.Audio.SoundDump.Run(options.DumpSounds, Console.Out);

        // a benchmark keeps the player's progress and log untouched: preferences in memory, screenshots aside
        string? benchDir = options.Bench && options.PrefsDir == null ? Directory.CreateTempSubdirectory("railhorn-bench-").FullName : null;
        var prefsDir = Path.GetFullPath(benchDir ?? options.PrefsDir ?? PreferencesStore.DefaultDirectory());
        string? logError = null;
        FileLogSink? fileLog = options.Bench ? null : FileLogSink.Open(prefsDir, out logError);
        var platform = new DesktopPlatform();
        var runtime = new Runtime(options.Bench ? PreferencesStore.InMemory() : PreferencesStore.Open(prefsDir), platform);
        platform.AttachLog(runtime.Log);
        // lines written before the sinks were attached (the preferences' own) go out too
        foreach (var e in runtime.Log.Entries) { ConsoleLogSink.Write(e); fileLog?.Write(e); }
        runtime.Log.AddSink(ConsoleLogSink.Write);
        if (fileLog != null) runtime.Log.AddSink(fileLog.Write);
        else if (!options.Bench) runtime.Log.Warning($"log: cannot write {Path.Combine(prefsDir, FileLogSink.FileName)}: {logError}");

        try
        {
            var contentRoot = ContentPaths.FindRoot();
            if (contentRoot == null) runtime.Log.Warning($"content: no content folder found (set {ContentPaths.EnvironmentVariable} to point at it)");
            var source = SceneCatalog.Create(contentRoot);
            runtime.Scenes.Source = source;
            // the scripted driver plays every level that loads, through the on-screen buttons
            if (options.Autoplay) Railhorn.Game.Autoplay.AutoDriver.AttachTo(runtime);

            string? first;
            if (options.Scene != null)
            {
                first = runtime.Scenes.ResolveName(options.Scene);
                if (first == null)
                {
                    Console.Error.WriteLine($"railhorn: no scene named '{options.Scene}'");
                    return BadArguments;
                }
                if (source.Prepare(first, out var error) == null)
                {
                    runtime.Log.Error($"scene load: '{first}' cannot be loaded: {error}");
                    return 1;
                }
                // a level opened directly runs as if picked in level selection, which keys its per-level actions
                int level = Railhorn.Game.Level.SceneNames.LevelNumber(first);
                if (level > 0)
                {
                    runtime.Prefs.SetInt(Railhorn.Game.Level.PrefKeys.Level1Select, level);
                    runtime.Prefs.SetString(Railhorn.Game.Level.PrefKeys.Mode, level <= 5 ? Railhorn.Game.Level.PrefKeys.ModePassenger : Railhorn.Game.Level.PrefKeys.ModeCargo);
                }
            }
            else
            {
                first = FirstScene(source, contentRoot, runtime.Log);
                if (first == null)
                {
                    runtime.Log.Error("content: there is no scene to start with");
                    return 1;
                }
            }

            runtime.Log.Info($"railhorn: preferences and log in {prefsDir}");
            var host = new DesktopHost(runtime, platform, contentRoot, prefsDir);
            return host.Run(first, new WindowSettings
            {
                Frames = options.Frames ?? (options.Bench ? DefaultBenchFrames : null),
                ScreenshotPath = options.ScreenshotPath,
                Shots = options.Shots.ToHashSet(),
                Msaa = options.Msaa || WindowSettings.MsaaFromEnvironment(),
                Uncapped = options.Bench,
                Bench = options.Bench,
                Drive = options.Drive,
                RenderScale = options.RenderScalePercent / 100f,
            });
        }
        finally
        {
            runtime.Prefs.Flush();
            fileLog?.Dispose();
            if (benchDir != null)
            {
                try { Directory.Delete(benchDir, recursive: true); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        }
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
