using System.Runtime.CompilerServices;
using Railhorn.Engine.Hosting;

namespace Railhorn.Game.Replay;

/// <summary>
/// A world's wish to watch a run back, from the "Watch replay" buttons; the window takes it after the frame
/// and plays the run over the game, which waits frozen on its end panel. Kept per world.
/// </summary>
public static class ReplayWatch
{
    private sealed class Slot
    {
        public ReplayRecorder? Recorder;
        public ReplayRun? Wanted;
    }

    private static readonly ConditionalWeakTable<Runtime, Slot> Slots = new();

    /// <summary>The recorder of a world, set when it was attached.</summary>
    public static ReplayRecorder? RecorderOf(Runtime runtime) => Slots.TryGetValue(runtime, out var s) ? s.Recorder : null;

    internal static void SetRecorder(Runtime runtime, ReplayRecorder recorder) => Slots.GetOrCreateValue(runtime).Recorder = recorder;

    public static void Request(Runtime runtime, ReplayRun run) => Slots.GetOrCreateValue(runtime).Wanted = run;

    /// <summary>The run asked for since the last call, if any.</summary>
    public static ReplayRun? Take(Runtime runtime)
    {
        if (!Slots.TryGetValue(runtime, out var s) || s.Wanted == null) return null;
        var run = s.Wanted;
        s.Wanted = null;
        return run;
    }
}
