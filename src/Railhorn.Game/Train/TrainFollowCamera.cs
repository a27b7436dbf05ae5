using System.Numerics;
using Railhorn.Engine.Core;

namespace Railhorn.Game.Train;

/// <summary>
/// Keeps its camera on the train: a chase view behind and above that eases after the train, a cab view fixed
/// to the locomotive, and a high view from the side. <see cref="NextView"/> (the view button) cycles them.
/// </summary>
public class TrainFollowCamera : Behaviour
{
    public Transform? target;
    public int view;
    // far and high enough to see the locomotive over its coaches
    public float distance = 22f;
    public float height = 12f;
    public float lookAhead = 12f;
    public float lookHeight = 1.5f;
    /// <summary>How quickly the chase view catches up, per second.</summary>
    public float followSharpness = 5f;
    public Vector3 cabOffset = new(0f, 3.2f, 4.5f);
    public Vector3 highOffset = new(22f, 18f, -10f);

    public const int ViewCount = 3;

    public override void Start() => Place(snap: true);

    public override void LateUpdate() => Place(snap: false);

    public void NextView()
    {
        view = (view + 1) % ViewCount;
        Place(snap: true);
    }

    private void Place(bool snap)
    {
        if (target == null) return;
        var fwd = target.forward;
        var flat = Vector3.Normalize(new Vector3(fwd.X, 0f, fwd.Z));
        if (float.IsNaN(flat.X)) flat = Vector3.UnitZ;
        switch (view)
        {
            case 1:
                transform.position = target.TransformPoint(cabOffset);
                transform.rotation = MathX.LookRotation(target.TransformPoint(cabOffset + new Vector3(0f, -0.6f, 20f)) - transform.position);
                return;
            case 2:
            {
                var right = Vector3.Cross(Vector3.UnitY, flat);
                var want = target.position + right * highOffset.X + Vector3.UnitY * highOffset.Y + flat * highOffset.Z;
                Ease(want, target.position + flat * lookAhead, snap);
                return;
            }
            default:
            {
                var want = target.position - flat * distance + Vector3.UnitY * height;
                Ease(want, target.position + flat * lookAhead + Vector3.UnitY * lookHeight, snap);
                return;
            }
        }
    }

    private void Ease(Vector3 want, Vector3 lookAt, bool snap)
    {
        // frame-rate independent easing in real time, so the view settles during a pause too
        float k = snap ? 1f : 1f - MathF.Exp(-followSharpness * Time.UnscaledDeltaTime);
        transform.position = Vector3.Lerp(transform.position, want, k);
        transform.rotation = MathX.LookRotation(lookAt - transform.position);
    }
}
