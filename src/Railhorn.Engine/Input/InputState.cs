using System.Numerics;

namespace Railhorn.Engine.Input;

/// <summary>
/// The input of one frame, fed by the host before the frame runs: keys that went down or up during the frame,
/// keys held, the pointer position and its button events. The device back key is Escape.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<Key> _held = new();
    private readonly HashSet<Key> _down = new();
    private readonly HashSet<Key> _up = new();
    private readonly List<PointerEvent> _pointer = new();
    private readonly List<(Core.GameObject target, bool down)> _direct = new();

    public Vector2 PointerPosition { get; private set; } = new(-1, -1);
    public bool PointerHeld { get; private set; }

    /// <summary>The back key (Escape) went down during this frame.</summary>
    public bool BackPressed => _down.Contains(Key.Escape);

    public bool GetKey(Key k) => _held.Contains(k);
    public bool GetKeyDown(Key k) => _down.Contains(k);
    public bool GetKeyUp(Key k) => _up.Contains(k);

    public IReadOnlyCollection<Key> KeysDown => _down;
    public IReadOnlyCollection<Key> KeysUp => _up;
    // the sets themselves, so the engine's loops use their struct enumerators and do not box one per frame
    internal HashSet<Key> DownSet => _down;
    internal HashSet<Key> UpSet => _up;
    internal HashSet<Key> HeldSet => _held;
    public IReadOnlyList<PointerEvent> PointerEvents => _pointer;

    // ---- fed by the host

    /// <summary>Hears every change fed to this input (replays); null when nothing records.</summary>
    public IInputRecorder? Recorder { get; set; }

    public void KeyDown(Key k)
    {
        if (!_held.Add(k)) return;
        _down.Add(k);
        Recorder?.Key(k, true);
    }

    public void KeyUp(Key k)
    {
        if (!_held.Remove(k)) return;
        _up.Add(k);
        Recorder?.Key(k, false);
    }

    public void MovePointer(Vector2 p) => PointerPosition = p;

    public void PointerDown(Vector2 p)
    {
        PointerPosition = p;
        PointerHeld = true;
        _pointer.Add(new PointerEvent(PointerEventKind.Down, p));
        Recorder?.Pointer(new PointerEvent(PointerEventKind.Down, p));
    }

    public void PointerUp(Vector2 p)
    {
        PointerPosition = p;
        PointerHeld = false;
        _pointer.Add(new PointerEvent(PointerEventKind.Up, p));
        Recorder?.Pointer(new PointerEvent(PointerEventKind.Up, p));
    }

    /// <summary>Presses or releases a UI element directly, as a second finger would (hosts and tests).</summary>
    public void Touch(Core.GameObject target, bool down) => _direct.Add((target, down));

    internal IReadOnlyList<(Core.GameObject target, bool down)> Touches => _direct;

    /// <summary>Forgets the events of the frame that ended; held keys stay held.</summary>
    internal void EndFrame()
    {
        _down.Clear();
        _up.Clear();
        _pointer.Clear();
        _direct.Clear();
    }

    /// <summary>Drops the events fed so far this frame, as a covered frame does; held keys stay held (replays).</summary>
    public void ForgetFrameEvents() => EndFrame();

    /// <summary>Releases everything (window lost focus).</summary>
    public void ReleaseAll()
    {
        foreach (var k in _held)
        {
            _up.Add(k);
            Recorder?.Key(k, false);
        }
        _held.Clear();
        if (PointerHeld) PointerUp(PointerPosition);
    }
}
