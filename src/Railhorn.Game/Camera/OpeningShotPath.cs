using System.Numerics;
using Railhorn.Engine.Core;

namespace Railhorn.Game.Camera;

/// <summary>
/// Flies the opening-shot camera through a few points in game time, eased, always looking at a target
/// (the train). Scene content for <see cref="AnimatedCamera"/>, which decides when the shot ends.
/// </summary>
public class OpeningShotPath : Behaviour
{
    /// <summary>World positions the camera passes, in order.</summary>
    public Vector3[] points = Array.Empty<Vector3>();
    public Transform? lookAt;
    public Vector3 lookOffset = new(0f, 1.5f, 0f);
    public float duration = 5f;

    private float _t;

    public override void Start() => Place();

    public override void LateUpdate()
    {
        _t += Time.DeltaTime;
        Place();
    }

    private void Place()
    {
        if (points.Length == 0) return;
        float u = duration > 0f ? Math.Clamp(_t / duration, 0f, 1f) : 1f;
        u = u * u * (3f - 2f * u);
        transform.position = PointAt(u * (points.Length - 1));
        if (lookAt != null) transform.LookAt(lookAt.position + lookOffset);
    }

    /// <summary>A smooth curve through the points (Catmull-Rom), by a fractional point index.</summary>
    private Vector3 PointAt(float f)
    {
        int n = points.Length;
        if (n == 1) return points[0];
        int i = Math.Min((int)f, n - 2);
        float s = f - i;
        var p0 = points[Math.Max(i - 1, 0)];
        var p1 = points[i];
        var p2 = points[i + 1];
        var p3 = points[Math.Min(i + 2, n - 1)];
        float s2 = s * s, s3 = s2 * s;
        return 0.5f * (2f * p1 + (p2 - p0) * s + (2f * p0 - 5f * p1 + 4f * p2 - p3) * s2 + (3f * p1 - p0 - 3f * p2 + p3) * s3);
    }
}
