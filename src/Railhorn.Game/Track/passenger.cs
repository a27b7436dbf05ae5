using Railhorn.Engine.Animation;
using Railhorn.Engine.Core;

namespace Railhorn.Game.Track;

/// <summary>
/// A figure on a platform. While the station flag is up it queues one walk step (2 s later) and its removal
/// (7 s later) every frame, so it walks a fixed distance per frame, not per second.
/// </summary>
public class passenger : Behaviour
{
    public GameObject? target;
    public AnimationPlayer? Anim;

    public override void Start()
    {
        Anim = GetComponent<AnimationPlayer>();
    }

    public override void Update()
    {
        if (!StationPoint.isTrigger) return;
        Log.Info(StationPoint.isTrigger.ToString());
        Invoke(nameof(playanim), 2f);
        Invoke(nameof(DestroyPassengers), 7f);
    }

    public void playanim()
    {
        transform.LookAt(target!.transform.position);
        transform.Translate(new System.Numerics.Vector3(0f, 0f, 0.06f));
        Anim!.Play("walk");
        Anim.wrapMode = WrapMode.Loop;
    }

    public void DestroyPassengers()
    {
        Destroy(gameObject);
    }
}
