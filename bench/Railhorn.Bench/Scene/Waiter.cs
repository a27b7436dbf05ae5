using System.Collections;
using Railhorn.Engine.Core;
using Railhorn.Engine.Timing;

namespace Railhorn.Bench.Scene;

/// <summary>A timed step that waits and acts forever, with one cached wait.</summary>
public sealed class Waiter : Behaviour
{
    public float seconds = 0.25f;
    public long ticks;
    private WaitForSeconds? _wait;

    public override void Start()
    {
        _wait = new WaitForSeconds(seconds);
        StartCoroutine(Loop());
    }

    private IEnumerator Loop()
    {
        while (true)
        {
            yield return _wait;
            ticks++;
        }
    }
}
