using Railhorn.Engine.Core;
using Railhorn.Engine.Physics;

namespace Railhorn.Bench.Scene;

/// <summary>Counts the train colliders entering and leaving its trigger.</summary>
public sealed class ZoneCounter : Behaviour
{
    public long entries, exits;

    public override void OnTriggerEnter(Collider other)
    {
        if (other.tag == "train") entries++;
    }

    public override void OnTriggerExit(Collider other)
    {
        if (other.tag == "train") exits++;
    }
}
