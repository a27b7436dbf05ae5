using System.Numerics;
using Railhorn.Engine.Core;

namespace Railhorn.Game.Look;

/// <summary>
/// The backdrop of the level's end panels: when "Level complete" or "Level failed" shows, the level is seen
/// once more from a camera of its own that frames the train where it stopped, from ahead and to one side, so
/// each level ends on its own picture. The camera (<see cref="shot"/>) outranks the train's views by its depth.
/// </summary>
public class EndShot : Behaviour
{
    public Transform? target;
    public GameObject? complete;
    public GameObject? failed;
    /// <summary>The camera object shown for the panels (hidden until then).</summary>
    public GameObject? shot;
    /// <summary>Where the camera stands, in the train's space.</summary>
    public Vector3 offset = new(-15f, 7f, 16f);
    /// <summary>What it looks at, in the train's space: the locomotive and what it pulls.</summary>
    public Vector3 lookAt = new(0f, 2f, -6f);

    private bool _shown;

    public override void LateUpdate()
    {
        if (_shown || target == null || shot == null) return;
        if (complete is not { activeInHierarchy: true } && failed is not { activeInHierarchy: true }) return;
        _shown = true;
        var t = shot.transform;
        t.position = target.TransformPoint(offset);
        t.rotation = MathX.LookRotation(target.TransformPoint(lookAt) - t.position);
        shot.SetActive(true);
    }
}
