using System.Numerics;
using System.Reflection;
using Railhorn.Engine.Core;
using Railhorn.Engine.Hosting;
using Railhorn.Engine.Input;
using Railhorn.Game.Camera;
using Railhorn.Game.Track;

namespace Railhorn.Game.Replay;

/// <summary>
/// Records every level run of a world: from the frame that loads a level's scene to the frame in which it is
/// completed or failed, each frame's real time step and what reached the game in it, at the engine's input
/// boundary (keys after the devices were mapped to them, and the UI elements the UI pressed), plus a checksum
/// every second and the train's pose ten times a second. A run left another way (home, reload) is dropped.
/// Buffers are sized for a long level and grow by doubling, so steady play allocates nothing.
/// </summary>
public sealed class ReplayRecorder : IInputRecorder
{
    private static readonly Key[] AllKeys = Enum.GetValues<Key>();

    private readonly Runtime _runtime;
    private readonly LevelWatch _watch;
    private readonly string _build;

    // events heard since the last frame started; they belong to the next frame that runs
    private TapeEvent[] _pending = new TapeEvent[64];
    private int _pendingCount;
    private bool _inFrame;
    private int _heardInFrame;

    private bool _recording;
    private bool _beforeFirstFrame;
    private string _scene = "";
    private RunStart _start = new();
    private int _level;
    private string _mode = "";
    private int _seed;
    private float[] _deltas = new float[1 << 14];
    private int[] _eventStart = new int[(1 << 14) + 1];
    private TapeEvent[] _events = new TapeEvent[1 << 14];
    private int _frames, _eventCount;
    private Checkpoint[] _checkpoints = new Checkpoint[512];
    private int _checkpointCount;
    private PoseSample[] _poses = new PoseSample[4096];
    private int _poseCount;
    private readonly Dictionary<GameObject, int> _elementIds = new();
    private readonly List<string> _elements = new();
    private double _origin;
    private float _nextPose;
    private float _distance;
    private Vector3 _lastPosition;

    private ReplayRecorder(Runtime runtime, string build)
    {
        _runtime = runtime;
        _watch = new LevelWatch(runtime);
        _build = build;
    }

    /// <summary>Raised with every run that ended completed or failed.</summary>
    public event Action<ReplayRun>? RunRecorded;

    /// <summary>The last run that ended, if any.</summary>
    public ReplayRun? LastRun { get; private set; }

    /// <summary>True between a level's load and its end.</summary>
    public bool Recording => _recording;

    /// <summary>Starts recording the world's level runs from its next frame.</summary>
    public static ReplayRecorder AttachTo(Runtime runtime, string? build = null)
    {
        var r = new ReplayRecorder(runtime, build ?? BuildVersion());
        runtime.Input.Recorder = r;
        ReplayWatch.SetRecorder(runtime, r);
        runtime.Scenes.SceneLoading += r.OnSceneLoading;
        runtime.Scenes.SceneLoaded += r.OnSceneLoaded;
        runtime.FrameEnded += r.OnFrameEnded;
        return r;
    }

    /// <summary>The game's version, as the build stamped it.</summary>
    public static string BuildVersion()
    {
        var a = typeof(ReplayRecorder).Assembly;
        return a.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? a.GetName().Version?.ToString() ?? "";
    }

    // ---------------------------------------------------------------- what the engine reports

    public void Key(Key key, bool down) => Hear(new TapeEvent(down ? TapeEventKind.KeyDown : TapeEventKind.KeyUp, (int)key));

    public void Pointer(PointerEvent e) =>
        Hear(new TapeEvent(e.Kind == PointerEventKind.Down ? TapeEventKind.PointerDown : TapeEventKind.PointerUp, 0, e.Position.X, e.Position.Y));

    public void FrameCovered()
    {
        // the covered frame drops what was fed for it; the game never saw those events but holds their keys
        if (_recording && _pendingCount > 0) Hear(new TapeEvent(TapeEventKind.Covered, 0));
        else if (!_recording) _pendingCount = 0;
    }

    public void FrameStarting(float realDelta)
    {
        var pending = _runtime.Scenes.PendingName;
        if (pending != null && LevelWatch.IsLevel(pending)) Begin(pending);
        else if (pending != null && _recording) Stop();
        _inFrame = true;
        _heardInFrame = 0;
        if (!_recording)
        {
            _pendingCount = 0;
            return;
        }
        if (_frames == _deltas.Length) GrowFrames();
        _deltas[_frames] = realDelta;
        for (int i = 0; i < _pendingCount; i++) Append(_pending[i]);
        _pendingCount = 0;
    }

    public void Ui(GameObject element, UiAction action)
    {
        if (!_recording || !_inFrame) return;
        if (!_elementIds.TryGetValue(element, out int id))
        {
            id = _elements.Count;
            if (id >= ReplayFile.MaxElements) return;
            _elements.Add(element.Path);
            _elementIds[element] = id;
        }
        var kind = action switch
        {
            UiAction.Press => TapeEventKind.Press,
            UiAction.Release => TapeEventKind.Release,
            _ => TapeEventKind.ReleaseOutside,
        };
        Append(new TapeEvent(kind, id));
    }

    private void Hear(TapeEvent e)
    {
        if (_pendingCount == _pending.Length) Array.Resize(ref _pending, _pending.Length * 2);
        _pending[_pendingCount++] = e;
        if (_inFrame) _heardInFrame++;
    }

    private void Append(TapeEvent e)
    {
        if (_eventCount - _eventStart[_frames] >= ReplayFile.MaxEventsPerFrame) return;
        if (_eventCount == _events.Length) Array.Resize(ref _events, _events.Length * 2);
        _events[_eventCount++] = e;
    }

    private void GrowFrames()
    {
        Array.Resize(ref _deltas, _deltas.Length * 2);
        Array.Resize(ref _eventStart, _deltas.Length + 1);
    }

    // ---------------------------------------------------------------- a run's life

    private void Begin(string scene)
    {
        _recording = true;
        _beforeFirstFrame = false;
        _scene = scene;
        _frames = 0;
        _eventCount = 0;
        _eventStart[0] = 0;
        _checkpointCount = 0;
        _poseCount = 0;
        _elementIds.Clear();
        _elements.Clear();
        _watch.Unbind();
        var clock = _runtime.Clock;
        int held = 0;
        foreach (var k in AllKeys) if (k != Engine.Input.Key.None && _runtime.Input.GetKey(k)) held++;
        var keys = new Key[held];
        held = 0;
        foreach (var k in AllKeys) if (k != Engine.Input.Key.None && _runtime.Input.GetKey(k)) keys[held++] = k;
        var level = ClassWideValues.CaptureLevel();
        _start = new RunStart
        {
            ClockTime = clock.Time,
            RealTime = clock.RealTime,
            FrameCount = clock.FrameCount,
            TimeScale = clock.TimeScale,
            FadeAlpha = level.FadeAlpha,
            StationFlag = level.StationFlag,
            CargoFlag = level.CargoFlag,
            HeldKeys = HeldBefore(keys),
        };
        _level = _runtime.Prefs.GetInt(Level.PrefKeys.Level1Select);
        _mode = _runtime.Prefs.GetString(Level.PrefKeys.Mode);
        _seed = Random.Shared.Next();
    }

    /// <summary>The keys held before this frame's events were fed: its events undone from what is held now.</summary>
    private Key[] HeldBefore(Key[] heldNow)
    {
        var held = new HashSet<Key>(heldNow);
        for (int i = _pendingCount - 1; i >= 0; i--)
        {
            var e = _pending[i];
            if (e.Kind == TapeEventKind.KeyDown) held.Remove((Key)e.Code);
            else if (e.Kind == TapeEventKind.KeyUp) held.Add((Key)e.Code);
        }
        var keys = held.ToArray();
        Array.Sort(keys);
        return keys;
    }

    private void Stop()
    {
        _recording = false;
        _watch.Unbind();
    }

    // a level loaded before the first frame (the program's first scene) starts its run here, before it is built
    private void OnSceneLoading(string scene)
    {
        if (_inFrame) return;
        if (!LevelWatch.IsLevel(scene)) { if (_recording) Stop(); return; }
        Begin(scene);
        _beforeFirstFrame = true;
    }

    private void OnSceneLoaded(Scene scene)
    {
        if (!_recording) return;
        if (scene.name != _scene) { Stop(); return; }
        _watch.Bind();
    }

    private void OnFrameEnded()
    {
        _inFrame = false;
        // what was fed during the frame went with its end, as a covered frame's does
        if (_heardInFrame > 0 && _recording) Hear(new TapeEvent(TapeEventKind.Covered, 0));
        if (!_recording) return;
        int frame = _frames++;
        _eventStart[_frames] = _eventCount;
        if (!_watch.Ready) { Stop(); return; }

        var p = _watch.Train!.transform.position;
        if (frame == 0)
        {
            _origin = _runtime.Clock.Time;
            _nextPose = 0f;
            _distance = 0f;
            _lastPosition = p;
        }
        _distance += Vector3.Distance(p, _lastPosition);
        _lastPosition = p;
        float t = (float)(_runtime.Clock.Time - _origin);
        if (t >= _nextPose)
        {
            if (_poseCount == _poses.Length) Array.Resize(ref _poses, _poses.Length * 2);
            _poses[_poseCount++] = new PoseSample(t, p, _watch.Train.transform.rotation, _distance);
            _nextPose = t + ReplayRun.PoseEvery;
        }
        if ((frame + 1) % ReplayRun.CheckpointEvery == 0)
        {
            if (_checkpointCount == _checkpoints.Length) Array.Resize(ref _checkpoints, _checkpoints.Length * 2);
            _checkpoints[_checkpointCount++] = new Checkpoint(frame, _watch.Checksum());
        }

        var outcome = _watch.Outcome();
        if (outcome != null) Finish(outcome.Value);
        else if (_runtime.Scenes.PendingName != null || _frames >= ReplayFile.MaxFrames) Stop();
    }

    private void Finish(RunOutcome outcome)
    {
        var run = new ReplayRun
        {
            Build = _build,
            Scene = _scene,
            Level = _level,
            Mode = _mode,
            Seed = _seed,
            RecordedAt = DateTimeOffset.UtcNow.ToUnixTimeSeconds(),
            ScreenWidth = Math.Clamp(_runtime.ScreenWidth, 1, 16384),
            ScreenHeight = Math.Clamp(_runtime.ScreenHeight, 1, 16384),
            Start = _start,
            LoadedBeforeFirstFrame = _beforeFirstFrame,
            End = new RunEnd(outcome, outcome == RunOutcome.Failed ? _watch.FailureReason() : "", _watch.TimeLeft, _frames),
            Elements = _elements.ToArray(),
            Deltas = _deltas[.._frames],
            EventStart = _eventStart[..(_frames + 1)],
            Events = _events[.._eventCount],
            Checkpoints = _checkpoints[.._checkpointCount],
            Poses = _poses[.._poseCount],
        };
        Stop();
        LastRun = run;
        RunRecorded?.Invoke(run);
    }
}
