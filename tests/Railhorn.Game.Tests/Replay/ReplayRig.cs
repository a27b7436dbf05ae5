using Railhorn.Engine.Content;
using Railhorn.Engine.Core;
using Railhorn.Engine.Hosting;
using Railhorn.Game.Autoplay;
using Railhorn.Game.Level;
using Railhorn.Game.Replay;
using Railhorn.Game.Tests.Levels;

namespace Railhorn.Game.Tests.Replay;

/// <summary>A level scene played headless with the recorder attached from the first frame.</summary>
public sealed class ReplayRig
{
    public static readonly ISceneSource Scenes = new FileSceneSource(LevelRun.Root, GameComponents.CreateRegistry());

    public HeadlessHost Host { get; }
    public ReplayRecorder Recorder { get; }

    public ReplayRig(int level, string? mode = null)
    {
        ClassWideState.Reset();
        Host = new HeadlessHost(Scenes);
        Host.Prefs.SetInt(PrefKeys.Level1Select, level);
        Host.Prefs.SetString(PrefKeys.Mode, mode ?? (level is >= 6 and <= 10 ? PrefKeys.ModeCargo : PrefKeys.ModePassenger));
        Recorder = ReplayRecorder.AttachTo(Host.Runtime, "test");
    }

    public GamePlayManager Manager => Host.Component<GamePlayManager>();

    /// <summary>Runs until the recorder has a finished run (or the frame limit), and returns it.</summary>
    public ReplayRun RunToEnd(int maxFrames = 60 * 400)
    {
        var before = Recorder.LastRun;
        Assert.True(Host.RunUntil(() => Recorder.LastRun != before, maxFrames), "the run did not end");
        return Recorder.LastRun!;
    }

    /// <summary>The scene played by the scripted driver from its start.</summary>
    public static (ReplayRig rig, ReplayRun run) Autoplay(string scene, int level, Action<AutoDriver>? configure = null)
    {
        var rig = new ReplayRig(level);
        AutoDriver.AttachTo(rig.Host.Runtime, configure);
        rig.Host.Load(scene);
        return (rig, rig.RunToEnd());
    }
}
