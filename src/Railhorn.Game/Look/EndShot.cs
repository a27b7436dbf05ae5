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
    public Vector3 offset = new(-9f, 9f, 24f);
    /// <summary>What it looks at, in the train's space: high over the train, so the train sits under the panel.</summary>
    public Vector3 lookAt = new(0f, 10f, -6f);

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
