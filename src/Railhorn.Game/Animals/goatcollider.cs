using Railhorn.Engine.Core;
using Railhorn.Engine.Physics;

namespace Railhorn.Game.Animals;

/// <summary>
/// The animal detector ahead of the train: the first animal in its volume shows the horn prompt and arms
/// the horn for the rest of the level.
/// </summary>
public class goatcollider : Behaviour
{
    internal static goatcollider? instance;

    /// <summary>The detector of the running level; a detached, never-armed one when the level has none.</summary>
    public static goatcollider Instance => Registered.Get(ref instance);

    public GameObject? Hornimg;
    public GameObject? col;
    public bool check;

    public override void Start()
    {
        instance = this;
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (other.tag != "goat") return;
        Hornimg!.SetActive(true);
        col!.SetActive(false);
        // last, so a miswired prompt leaves the horn unarmed
        check = true;
    }
}
