using Railhorn.Desktop.Content;
using Railhorn.Engine.Content;
using Railhorn.Game.Replay;

namespace Railhorn.Desktop.Replay;

/// <summary>
/// <c>--replay FILE --verify</c>: replays a run headless as fast as it goes and prints how it ended; exit 0 when
/// that is the recorded end to the bit and every checkpoint matched, 1 when it drifted (naming the first frame
/// found) or the file cannot be read.
/// </summary>
public static class ReplayVerifyCommand
{
    public const int Reproduced = 0;
    public const int Diverged = 1;

    // the version without the source stamp after '+': every commit has its own stamp
    private static string Version(string build)
    {
        int plus = build.IndexOf('+');
        return ReplayFile.Printable(plus >= 0 ? build[..plus] : build);
    }

    public static int Run(string file, TextWriter output)
    {
        if (!ReplayFile.TryRead(file, out var run, out var error))
        {
            output.WriteLine(error);
            return Diverged;
        }
        var contentRoot = ContentPaths.FindRoot();
        if (contentRoot == null)
        {
            output.WriteLine($"replay: no content folder found (set {ContentPaths.EnvironmentVariable} to point at it)");
            return Diverged;
        }
        var build = ReplayRecorder.BuildVersion();
        output.WriteLine($"replay: {file}: {run!.Scene}, recorded by version {Version(run.Build)}" +
                         (Version(run.Build) == Version(build) ? "" : $" (this is {Version(build)}: a replay of another version may drift)"));
        var check = ReplayVerifier.Check(run, SceneCatalog.Create(contentRoot));
        output.WriteLine($"recorded: {run.End}");
        output.WriteLine($"replayed: {(check.Replayed is { } end ? end.ToString() : "still running")}");
        foreach (var line in check.Summary) output.WriteLine(line);
        if (check.Reproduced)
        {
            output.WriteLine("reproduced");
            return Reproduced;
        }
        output.WriteLine(check.DivergedAt is { } frame
            ? $"diverged: the replay first differs after frame {frame} of {run.FrameCount}"
            : "diverged: the replay ends differently");
        return Diverged;
    }
}
