using System.Runtime.CompilerServices;
using Railhorn.Engine.Hosting;

namespace Railhorn.Game.Replay;

/// <summary>
/// The game's replay set-up: every level run of a world recorded and kept in a replays folder, and the ghost
/// of a level's best run put into the level when it loads.
/// </summary>
public static class ReplayRecording
{
    private static readonly ConditionalWeakTable<Runtime, ReplayStore> Stores = new();

    /// <summary>The replays folder a world records into, or null when it records nothing.</summary>
    public static ReplayStore? StoreOf(Runtime runtime) => Stores.TryGetValue(runtime, out var store) ? store : null;

    /// <summary>Records the world's level runs into <paramref name="store"/>; returns the recorder.</summary>
    public static ReplayRecorder AttachTo(Runtime runtime, ReplayStore store)
    {
        Stores.AddOrUpdate(runtime, store);
        GhostRun.AttachTo(runtime, store.BestLater);
        var recorder = ReplayRecorder.AttachTo(runtime);
        recorder.RunRecorded += run =>
        {
            var path = store.Save(run);
            if (path != null) runtime.Log.Info("replay: " + run.End + ", kept in " + path);
        };
        return recorder;
    }
}
