using System.Numerics;
using Railhorn.Engine.Core;
using Railhorn.Engine.World;

namespace Railhorn.Game.Track;

/// <summary>
/// Lays ballast, sleepers and two rails along the line a train actually drives on a route, as one mesh
/// on its own object, so the train stays on its rails.
/// </summary>
public class RailLayer : Behaviour
{
    public RouteBuilder? route;
    /// <summary>Start the rails this far along the driven line (a branch joins the main line).</summary>
    public float skip;
    public float gauge = 1.5f;
    public float sleeperEvery = 1.2f;
    public Vector4 railColor = new(0.55f, 0.56f, 0.6f, 1f);
    public Vector4 sleeperColor = new(0.36f, 0.26f, 0.18f, 1f);
    public Vector4 ballastColor = new(0.5f, 0.47f, 0.43f, 1f);

    public override void Awake()
    {
        var r = route!;
        var line = r.DrivenLine;
        var mesh = new MeshData();
        transform.position = Vector3.Zero;
        transform.rotation = Quaternion.Identity;
        float along = 0f, nextSleeper = skip;
        for (int i = 0; i + 1 < line.Count; i++)
        {
            var a = line[i];
            var b = line[i + 1];
            float len = Vector3.Distance(a, b);
            if (len < 1e-4f) continue;
            along += len;
            if (along < skip) continue;
            var dir = (b - a) / len;
            var flat = Vector3.Normalize(new Vector3(dir.X, 0, dir.Z) + new Vector3(0, 0, 1e-6f));
            var right = new Vector3(flat.Z, 0, -flat.X);
            var upv = Vector3.Normalize(Vector3.Cross(dir, right));
            var mid = (a + b) / 2;
            // ballast bed
            mesh.AddBox(mid - upv * 0.22f, new Vector3(1.6f, 0.14f, len / 2 + 0.02f), right, upv, dir, ballastColor);
            // rails
            for (int s = -1; s <= 1; s += 2)
                mesh.AddBox(mid + right * (gauge / 2 * s) + upv * 0.1f, new Vector3(0.07f, 0.08f, len / 2 + 0.01f), right, upv, dir, railColor);
            while (nextSleeper <= along)
            {
                float back = along - nextSleeper;
                var p = b - dir * back;
                mesh.AddBox(p - upv * 0.05f, new Vector3(1.25f, 0.06f, 0.18f), right, upv, dir, sleeperColor);
                nextSleeper += sleeperEvery;
            }
        }
        var renderer = gameObject.GetComponent<MeshRenderer>() ?? gameObject.AddComponent<MeshRenderer>();
        renderer.mesh = PrimitiveMesh.Custom;
        renderer.meshData = mesh;
        renderer.color = Vector4.One;
        mesh.Version++;
    }
}
