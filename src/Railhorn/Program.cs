using Railhorn.Desktop.CommandLine;
using Railhorn.Desktop.Content;
using Railhorn.Desktop.Hosting;
using Railhorn.Desktop.Platform;
using Railhorn.Engine.Hosting;
using Railhorn.Engine.Storage;

namespace Railhorn.Desktop;

public static class Program
{
    public const int BadArguments = 2;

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
        if (options.Validate) return SceneValidationAdapter.Run(options.ValidateFiles, Console.Out);
        if (options.Autoplay) Console.Out.WriteLine("railhorn: --autoplay is not available yet; starting normally");

        var prefsDir = Path.GetFullPath(options.PrefsDir ?? PreferencesStore.DefaultDirectory());
        FileLogSink? fileLog = FileLogSink.Open(prefsDir, out var logError);
        var platform = new DesktopPlatform();
        var runtime = new Runtime(PreferencesStore.Open(prefsDir), platform);
        platform.AttachLog(runtime.Log);
        // lines written before the sinks were attached (the preferences' own) go out too
        foreach (var e in runtime.Log.Entries) { ConsoleLogSink.Write(e); fileLog?.Write(e); }
        runtime.Log.AddSink(ConsoleLogSink.Write);
        if (fileLog != null) runtime.Log.AddSink(fileLog.Write);
        else runtime.Log.Warning($"log: cannot write {Path.Combine(prefsDir, FileLogSink.FileName)}: {logError}");

        try
        {
            var contentRoot = ContentLocator.FindRoot();
            if (contentRoot == null) runtime.Log.Warning("content: no content folder found (set RAILHORN_CONTENT to point at it)");
            var source = SceneCatalog.Create(contentRoot, runtime.Log);
            runtime.Scenes.Source = source;

            string? first;
            if (options.Scene != null)
            {
                first = runtime.Scenes.ResolveName(options.Scene);
                if (first == null)
                {
                    Console.Error.WriteLine($"railhorn: no scene named '{options.Scene}'");
                    return BadArguments;
                }
            }
            else first = runtime.Scenes.ResolveName("splash") ?? runtime.Scenes.ResolveName("demo");
            if (first == null)
            {
                runtime.Log.Error("content: there is no scene to start with");
                return 1;
            }

            runtime.Log.Info($"railhorn: preferences and log in {prefsDir}");
            var host = new DesktopHost(runtime, platform, contentRoot, prefsDir);
            return host.Run(first, options.Frames, options.ScreenshotPath);
        }
        finally
        {
            runtime.Prefs.Flush();
            fileLog?.Dispose();
        }
    }
}
