using Railhorn.Engine.Core;

namespace Railhorn.Game.Replay;

/// <summary>
/// The "Watch replay" button of the level-complete and level-failed panels: asks the window to play back the
/// run that just ended. Hidden when there is no run to watch (nothing recorded it).
/// </summary>
public class WatchReplay : Behaviour
{
    public override void OnEnable()
    {
        // the panel shows in the frame the run ends; the recorder hands the run over at that frame's end
        if (ReplayWatch.RecorderOf(Engine) == null) gameObject.SetActive(false);
    }

    public void Watch()
    {
        var run = ReplayWatch.RecorderOf(Engine)?.LastRun;
        if (run == null || run.Scene != Scenes.ActiveScene.name) return;
        ReplayWatch.Request(Engine, run);
    }
}
