using Railhorn.Engine.Core;

namespace Railhorn.Bench.Scene;

/// <summary>Queues a named request on every frame while its flag holds, as the game's trigger zones do.</summary>
public sealed class Invoker : Behaviour
{
    public bool flag = true;
    public float delay = 0.5f;
    public long ran;

    public override void Update()
    {
        if (flag) Invoke(nameof(Tick), delay);
    }

    public void Tick() => ran++;
}
