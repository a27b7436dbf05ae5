/*
 * Measures a transform's largest world scale as the longest of its matrix's first three rows,
 * which rotation leaves unchanged; SphereCollider sizes itself by it.
 */
using System.Numerics;
using Railhorn.Engine.Core;

namespace Railhorn.Engine.Physics;

internal static class TransformScale
{
    public static float lossyScaleMax(this Transform t)
    {
        var m = t.localToWorldMatrix;
        float sx = new Vector3(m.M11, m.M12, m.M13).Length();
        float sy = new Vector3(m.M21, m.M22, m.M23).Length();
        float sz = new Vector3(m.M31, m.M32, m.M33).Length();
        return MathF.Max(sx, MathF.Max(sy, sz));
    }
}
