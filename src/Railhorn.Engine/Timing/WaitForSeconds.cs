namespace Railhorn.Engine.Timing;

/// <summary>Yielded by a timed step to wait this many seconds of game time.</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) { Seconds = seconds; }
    public float Seconds { get; }
}
