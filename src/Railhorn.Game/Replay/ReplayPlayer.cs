using System.Numerics;
using Railhorn.Engine.Core;
using Railhorn.Engine.Hosting;
using Railhorn.Engine.Input;
using Railhorn.Engine.Storage;
using Railhorn.Engine.UI;

namespace Railhorn.Game.Replay;

/// <summary>
/// Plays a recorded run in a world of its own: the clock, the class-wide values, the held keys and the
/// selected level as they were when the run began, then each frame with its recorded time step, its keys and
/// pointer events fed as the host fed them and the UI pressing the recorded elements in step 5. Preferences
/// stay in memory and no ads are shown. While it lives it holds the class-wide values (see
/// <see cref="ClassWideSwap"/>): call <see cref="Dispose"/> to hand them back.
/// </summary>
public sealed class ReplayPlayer : IUiPlayback, IDisposable
{
    private readonly ISceneSource _source;
    private readonly GameObject?[] _resolved;
    private ClassWideSwap? _swap;
    private int _frame;

    public ReplayPlayer(ReplayRun run, ISceneSource source)
    {
        Run = run;
        _source = source;
        _resolved = new GameObject?[run.Elements.Length];
        _swap = ClassWideSwap.Enter(run.Start);
        try
        {
            Runtime = NewWorld(out var watch);
            Watch = watch;
        }
        catch
        {
            // a replay that cannot start hands the game's values back, as Dispose would
            _swap.Leave();
            _swap = null;
            throw;
        }
    }

    public ReplayRun Run { get; }
    public Runtime Runtime { get; private set; }
    public LevelWatch Watch { get; private set; }

    /// <summary>Frames played so far.</summary>
    public int Frame => _frame;
    public bool Ended => _frame >= Run.FrameCount;

    /// <summary>The first checkpoint the replay missed: the frame after which its checksum differed.</summary>
    public int? FirstDivergence { get; private set; }

    private int _nextCheckpoint;

    private Runtime NewWorld(out LevelWatch watch)
    {
        var rt = new Runtime(PreferencesStore.InMemory(), new RecordingPlatform());
        rt.Scenes.Source = _source;
        rt.ScreenWidth = Run.ScreenWidth;
        rt.ScreenHeight = Run.ScreenHeight;
        if (Run.Level > 0) rt.Prefs.SetInt(Level.PrefKeys.Level1Select, Run.Level);
        if (Run.Mode.Length > 0) rt.Prefs.SetString(Level.PrefKeys.Mode, Run.Mode);
        var s = Run.Start;
        rt.Clock.Restore(s.ClockTime, s.RealTime, s.FrameCount, s.TimeScale);
        foreach (var k in s.HeldKeys) rt.Input.KeyDown(k);
        rt.Input.ForgetFrameEvents();
        rt.Ui.Playback = this;
        var w = watch = new LevelWatch(rt);
        rt.Scenes.SceneLoaded += _ => w.Bind();
        // as it was loaded: before the first frame, or by the first frame (with that frame's clock and time scale)
        if (Run.LoadedBeforeFirstFrame) rt.LoadFirstScene(Run.Scene);
        else rt.Scenes.LoadScene(Run.Scene);
        return rt;
    }

    /// <summary>Back to the moment the run began (seeking backwards plays again from there).</summary>
    public void Restart()
    {
        ClassWideSwap.Apply(Run.Start);
        Array.Clear(_resolved);
        _frame = 0;
        _nextCheckpoint = 0;
        FirstDivergence = null;
        Runtime = NewWorld(out var watch);
        Watch = watch;
    }

    /// <summary>Plays the next recorded frame, drawn by <paramref name="renderer"/> when one is given.</summary>
    public void Step(IFrameRenderer? renderer = null)
    {
        if (Ended) return;
        var input = Runtime.Input;
        int from = Run.EventStart[_frame], to = Run.EventStart[_frame + 1];
        for (int i = from; i < to; i++)
        {
            var e = Run.Events[i];
            switch (e.Kind)
            {
                case TapeEventKind.KeyDown: input.KeyDown((Key)e.Code); break;
                case TapeEventKind.KeyUp: input.KeyUp((Key)e.Code); break;
                case TapeEventKind.PointerDown: input.PointerDown(new Vector2(e.X, e.Y)); break;
                case TapeEventKind.PointerUp: input.PointerUp(new Vector2(e.X, e.Y)); break;
                case TapeEventKind.Covered: input.ForgetFrameEvents(); break;
            }
        }
        Runtime.Frame(Run.Deltas[_frame], renderer);
        var checkpoints = Run.Checkpoints;
        if (_nextCheckpoint < checkpoints.Length && checkpoints[_nextCheckpoint].Frame == _frame)
        {
            if (FirstDivergence == null && Watch.Checksum() != checkpoints[_nextCheckpoint].Hash) FirstDivergence = _frame;
            _nextCheckpoint++;
        }
        _frame++;
    }

    /// <summary>Plays every frame up to <paramref name="frame"/> (from the start when it lies behind), drawing none.</summary>
    public void SeekTo(int frame)
    {
        frame = Math.Clamp(frame, 0, Run.FrameCount);
        if (frame < _frame) Restart();
        while (_frame < frame) Step();
    }

    /// <summary>How the level stands after the frames played: its end, or null while it goes on.</summary>
    public RunEnd? End()
    {
        var outcome = Watch.Outcome();
        if (outcome == null) return null;
        return new RunEnd(outcome.Value, outcome == RunOutcome.Failed ? Watch.FailureReason() : "", Watch.TimeLeft, _frame);
    }

    // step 5 of a replayed frame: the recorded presses, in their order
    void IUiPlayback.Apply(UiSystem ui)
    {
        int from = Run.EventStart[_frame], to = Run.EventStart[_frame + 1];
        for (int i = from; i < to; i++)
        {
            var e = Run.Events[i];
            if (!e.IsUi) continue;
            var target = Resolve(e.Code);
            if (target == null) continue;
            if (e.Kind == TapeEventKind.Press) ui.PressDown(target);
            else ui.Release(target, over: e.Kind == TapeEventKind.Release);
        }
    }

    private GameObject? Resolve(int id)
    {
        var go = _resolved[id];
        if (go != null && !go.IsDestroyed) return go;
        go = Runtime.Find(Run.Elements[id]);
        _resolved[id] = go;
        return go;
    }

    public void Dispose()
    {
        _swap?.Leave();
        _swap = null;
    }
}
