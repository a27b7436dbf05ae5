using System.Numerics;
using Railhorn.Engine.Core;
using Railhorn.Engine.World;
using Railhorn.Game.Track;

namespace Railhorn.Game.Camera;

/// <summary>
/// The standing pieces of one cargo yard that can come between a camera and the train: every drawn piece
/// under the yard's root but its ground marks, its crane's moving load, and the overhead crane work (jibs,
/// girders, trolleys) that a view is meant to look past onto the wagon being loaded.
/// </summary>
public sealed class YardScenery
{
    /// <summary>Pieces whose underside is this far above the yard are overhead crane work.</summary>
    public const float Overhead = 9f;
    /// <summary>Pieces no taller than this above the yard are markings on the ground.</summary>
    public const float Ground = 0.5f;

    private readonly List<MeshRenderer> _pieces = new();

    public YardScenery(CargoPoint point)
    {
        Point = point;
        Root = point.transform.parent ?? point.transform;
        Collect(Root);
    }

    public CargoPoint Point { get; }
    public Transform Root { get; }
    public IReadOnlyList<MeshRenderer> Pieces => _pieces;

    /// <summary>Whether a piece of the yard, as it stands now, lies across the segment from a to b.</summary>
    public bool Blocks(Vector3 a, Vector3 b) => Blocker(a, b) != null;

    /// <summary>The first piece of the yard, as it stands now, that lies across the segment from a to b.</summary>
    public MeshRenderer? Blocker(Vector3 a, Vector3 b)
    {
        for (int i = 0; i < _pieces.Count; i++)
        {
            if (!Standing(i, out var r, out var m, out var min, out var max)) continue;
            if (!SegmentHitsBox(a, b, min, max)) continue;
            // the piece's own shape, turned as it stands (a log laid across a curve is no wide box)
            if (!Matrix4x4.Invert(m, out var inv)) continue;
            if (SegmentHitsBox(Vector3.Transform(a, inv), Vector3.Transform(b, inv), new Vector3(-0.5f), new Vector3(0.5f))) return r;
        }
        return null;
    }

    /// <summary>The first piece of the yard standing within reach of a point (a camera there would have it fill the picture).</summary>
    public MeshRenderer? Crowding(Vector3 p, float reach)
    {
        for (int i = 0; i < _pieces.Count; i++)
        {
            if (!Standing(i, out var r, out var m, out var min, out var max)) continue;
            if (Vector3.DistanceSquared(Vector3.Clamp(p, min, max), p) > reach * reach) continue;
            if (!Matrix4x4.Invert(m, out var inv)) continue;
            var nearest = Vector3.Transform(Vector3.Clamp(Vector3.Transform(p, inv), new Vector3(-0.5f), new Vector3(0.5f)), m);
            if (Vector3.DistanceSquared(nearest, p) <= reach * reach) return r;
        }
        return null;
    }

    // a piece shown as it stands now, between the ground marks and the overhead the top view looks past
    private bool Standing(int i, out MeshRenderer r, out Matrix4x4 m, out Vector3 min, out Vector3 max)
    {
        r = _pieces[i];
        m = default;
        min = max = default;
        if (!r.enabled || !r.gameObject.activeInHierarchy) return false;
        m = r.transform.localToWorldMatrix;
        (min, max) = Box(m);
        float floor = Root.position.Y;
        return max.Y >= floor + Ground && min.Y <= floor + Overhead;
    }

    /// <summary>The world box around a unit primitive drawn with this transform.</summary>
    public static (Vector3 Min, Vector3 Max) Box(Matrix4x4 m)
    {
        var c = m.Translation;
        var e = 0.5f * new Vector3(
            MathF.Abs(m.M11) + MathF.Abs(m.M21) + MathF.Abs(m.M31),
            MathF.Abs(m.M12) + MathF.Abs(m.M22) + MathF.Abs(m.M32),
            MathF.Abs(m.M13) + MathF.Abs(m.M23) + MathF.Abs(m.M33));
        return (c - e, c + e);
    }

    public static bool SegmentHitsBox(Vector3 a, Vector3 b, Vector3 min, Vector3 max)
    {
        var d = b - a;
        float t0 = 0f, t1 = 1f;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = a[axis], dir = d[axis], lo = min[axis], hi = max[axis];
            if (MathF.Abs(dir) < 1e-6f)
            {
                if (o < lo || o > hi) return false;
                continue;
            }
            float n = (lo - o) / dir, f = (hi - o) / dir;
            if (n > f) (n, f) = (f, n);
            t0 = MathF.Max(t0, n);
            t1 = MathF.Min(t1, f);
            if (t0 > t1) return false;
        }
        return true;
    }

    private void Collect(Transform t)
    {
        // the crane's load swings and lowers onto the wagon: it is the thing to watch, not scenery
        if (t.gameObject.GetComponent<Crane>() != null || t.gameObject.GetComponent<CargoPoint>() != null) return;
        if (t.gameObject.GetComponent<MeshRenderer>() is { mesh: not PrimitiveMesh.None and not PrimitiveMesh.Plane } r) _pieces.Add(r);
        for (int i = 0; i < t.childCount; i++) Collect(t.GetChild(i));
    }
}
