using Railhorn.Engine.Input;

namespace Railhorn.Game.Replay;

/// <summary>
/// What the world was like when the level's scene began to load: the clock (the level's timer and motions
/// read it, so it is put back to the bit), the class-wide values that outlive a scene, and the keys held.
/// </summary>
public sealed class RunStart
{
    public double ClockTime;
    public double RealTime;
    public long FrameCount;
    public float TimeScale = 1f;
    public float FadeAlpha;
    public bool StationFlag;
    public bool CargoFlag;
    public Key[] HeldKeys = Array.Empty<Key>();
}
