using Railhorn.Engine.Core;
using Railhorn.Engine.Physics;
using Railhorn.Game.Camera;

namespace Railhorn.Game.Track;

/// <summary>A cave entrance: anything entering switches on the sun's turn.</summary>
public class EnterCave : Behaviour
{
    public GameObject? sun;

    public override void OnTriggerEnter(Collider other)
    {
        sun!.GetComponent<ChangeLight>()!.enabled = true;
    }
}
