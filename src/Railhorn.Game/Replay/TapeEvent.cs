namespace Railhorn.Game.Replay;

/// <summary>
/// One entry of a recorded frame: a key (code = the engine's key number), a pointer event (at x, y in the
/// window's pixels of the recording, used only by the immediate-mode GUI's passes) or a UI action on an
/// element (code = its index in the run's element table).
/// </summary>
public readonly record struct TapeEvent(TapeEventKind Kind, int Code, float X = 0f, float Y = 0f)
{
    public bool IsUi => Kind is TapeEventKind.Press or TapeEventKind.Release or TapeEventKind.ReleaseOutside;
    public bool IsPointer => Kind is TapeEventKind.PointerDown or TapeEventKind.PointerUp;
}
