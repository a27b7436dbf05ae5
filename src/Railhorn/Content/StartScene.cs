using Railhorn.Engine.Content;
using Railhorn.Engine.Core;
using Railhorn.Engine.Hosting;
using Railhorn.Game.Level;

namespace Railhorn.Desktop.Content;

/// <summary>
/// The scene a run opens with, prepared once on the way in: the one asked for on the command line (a level
/// as if picked in level selection), else the splash, else the demo.
/// </summary>
public sealed record StartScene(string Name, IPreparedScene Prepared)
{
    /// <summary>The scene to start with, or null with the reason printed or logged and the exit code to return.</summary>
    public static StartScene? Choose(Runtime runtime, ISceneSource source, string? contentRoot, string? requested, out int exitCode)
    {
        exitCode = 0;
        if (requested != null)
        {
            var name = runtime.Scenes.ResolveName(requested);
            if (name == null)
            {
                Railhorn.Desktop.Platform.FatalMessage.Error($"railhorn: no scene named '{requested}'");
                exitCode = Program.BadArguments;
                return null;
            }
            var prepared = source.Prepare(name, out var error);
            if (prepared == null)
            {
                runtime.Log.Error($"scene load: '{name}' cannot be loaded: {error}");
                exitCode = 1;
                return null;
            }
            LevelLaunch.AsIfPicked(runtime.Prefs, name);
            return new StartScene(name, prepared);
        }
        var first = FirstOf(source, contentRoot, runtime.Log);
        if (first == null)
        {
            runtime.Log.Error("content: there is no scene to start with");
            exitCode = 1;
        }
        return first;
    }

    /// <summary>"splash" when it loads, else "demo"; a broken splash is reported and skipped.</summary>
    private static StartScene? FirstOf(ISceneSource source, string? contentRoot, Log log)
    {
        foreach (var name in new[] { "splash", "demo" })
        {
            // the build order may name a scene whose file is not written yet
            bool exists = contentRoot != null ? File.Exists(ContentPaths.SceneFile(contentRoot, name)) : source.Names.Contains(name);
            if (!exists) continue;
            if (source.Prepare(name, out var error) is { } prepared) return new StartScene(name, prepared);
            log.Warning($"scene load: '{name}' cannot be loaded: {error}");
        }
        return null;
    }
}
