namespace Railhorn.Game.Replay;

/// <summary>What one entry of a recorded frame is. The numbers are stored in replay files: never renumber.</summary>
public enum TapeEventKind : byte
{
    KeyDown = 1,
    KeyUp = 2,
    PointerDown = 3,
    PointerUp = 4,
    /// <summary>The events before it were fed while the game was covered and dropped with that frame.</summary>
    Covered = 5,
    /// <summary>The UI pressed the element numbered by the code.</summary>
    Press = 6,
    /// <summary>The UI let go of the element over it (a button clicks).</summary>
    Release = 7,
    /// <summary>The UI let go of the element elsewhere.</summary>
    ReleaseOutside = 8,
}
