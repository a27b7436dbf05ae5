using System.Numerics;
using Railhorn.Desktop.Diagnostics;
using Railhorn.Engine.Hosting;
using Railhorn.Engine.World;
using Raylib_cs;
using Environment = Railhorn.Engine.World.Environment;

namespace Railhorn.Desktop.Rendering.World;

// gathering: what is in view this frame, at which level of detail, into the opaque and see-through lists
public sealed partial class WorldRenderer
{
    /// <summary>Every visible piece of every active renderer and terrain, into the opaque and see-through lists.</summary>
    private void Collect(Runtime runtime, in Frustum frustum, Vector3 camPos)
    {
        _opaqueCount = 0;
        _transparentCount = 0;
        _groups.BeginFrame(_frame);
        _loose.Clear();
        var objects = runtime.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (!go.activeInHierarchy) continue;
            var comps = go.Components;
            for (int c = 0; c < comps.Count; c++)
            {
                switch (comps[c])
                {
                    case MeshRenderer { enabled: true } mr when !mr.IsDestroyed:
                        if (!_groups.Take(mr)) AddRenderer(mr, frustum, camPos);
                        break;
                    case Terrain { enabled: true } t when !t.IsDestroyed:
                    {
                        if (t.resolution < 2 || t.heights.Length < t.resolution * t.resolution) break;
                        AddTerrain(_meshes.Terrain(t), t, frustum, camPos);
                        break;
                    }
                }
            }
        }
        AddGroups(frustum, camPos);
        AddLoose();
    }

    /// <summary>The loose primitives taken this frame, one draw per buffer.</summary>
    private void AddLoose()
    {
        Span<LoosePieces.Draw> draws = stackalloc LoosePieces.Draw[LoosePieces.Keys];
        int n = _loose.Finish(draws);
        for (int i = 0; i < n; i++)
        {
            var d = draws[i];
            var item = new DrawItem { Vao = d.Vao, Count = d.Count, Vertices = d.Vertices, Model = Matrix4x4.Identity, Color = Vector4.One, Program = d.Program, Cull = d.Cull };
            Push(ref _opaque, ref _opaqueKeys, ref _opaqueOrder, ref _opaqueCount, item, OpaqueKey(d.Program, d.Cull, d.Nearest));
        }
    }

    /// <summary>Each rigid group as one mesh where its merge holds, else its pieces one by one.</summary>
    private void AddGroups(in Frustum frustum, Vector3 camPos)
    {
        _groups.Resolve();
        var groups = _groups.Touched;
        for (int i = 0; i < groups.Count; i++)
        {
            var g = groups[i];
            if (!g.Ready)
            {
                for (int k = 0; k < g.Seen.Count; k++) AddRenderer(g.Seen[k], frustum, camPos);
                continue;
            }
            var model = g.Parent.localToWorldMatrix;
            if (g.Lit != null && !AddSmall(g.Lit, model, false, frustum, camPos)) AddParts(_meshes.Custom(g.Lit), model, Vector4.One, false, false, frustum, camPos);
            if (g.Glow != null && !AddSmall(g.Glow, model, true, frustum, camPos)) AddParts(_meshes.Custom(g.Glow), model, Vector4.One, true, false, frustum, camPos);
        }
    }

    /// <summary>
    /// A small opaque mesh's cells in view, each at the form a batch would draw it at, into the loose buffers;
    /// false (nothing taken) when the mesh is too large for them or they have no room left for it this frame.
    /// </summary>
    private bool AddSmall(MeshData data, in Matrix4x4 model, bool emissive, in Frustum frustum, Vector3 camPos)
    {
        if (_meshes.Small(data) is not { } shape) return false;
        var cells = shape.Cells;
        bool turned = !IsMoveOnly(model);
        float scale = MaxScale(model);
        // each cell's form and draw key first, so that the mesh goes in whole or not at all
        Span<int> picked = stackalloc int[ShapeForms.MaxCells];
        Span<int> keys = stackalloc int[ShapeForms.MaxCells];
        Span<float> distances = stackalloc float[ShapeForms.MaxCells];
        for (int i = 0; i < cells.Length; i++)
        {
            ref readonly var cell = ref cells[i];
            picked[i] = keys[i] = -1;
            if (!Place(cell.Center, cell.Radius, model, scale, frustum, camPos, out var center, out float radius, out float distance)) continue;
            float nearest = MathF.Max(distance - radius, 1e-3f);
            int form = shape.Pick(cell, scale, nearest, _pixelsPerUnit, LodErrorPixels * FogAllowance(nearest));
            if (form < 0) continue;
            bool cull = Culls(shape.Forms[form].CullAbove, turned, camPos, model);
            // placed in the world here, so the turned program is never needed
            int program = ProgramFor(emissive, false, center, radius);
            keys[i] = program * 2 + (cull ? 1 : 0);
            picked[i] = form;
            distances[i] = distance;
            // the whole mesh at full detail must fit each buffer it goes into
            if (keys[..i].IndexOf(keys[i]) < 0 && !_loose.Fits(program, cull, shape.Vertices, shape.Indices)) return false;
        }
        for (int i = 0; i < cells.Length; i++)
            if (picked[i] >= 0) _loose.Add(shape.Shapes[picked[i]]!, model, Vector4.One, keys[i] >> 1, (keys[i] & 1) != 0, distances[i]);
        return true;
    }

    private void AddRenderer(MeshRenderer mr, in Frustum frustum, Vector3 camPos)
    {
        var mesh = MeshOf(mr);
        if (mesh == null) return;
        AddParts(mesh, mr.transform.localToWorldMatrix, mr.color, mr.emissive, mr.color.W < 0.999f, frustum, camPos);
    }

    /// <summary>
    /// Each patch in view at the coarsest level whose error stays under <see cref="TerrainErrorPixels"/> on
    /// screen, judged from the patch's nearest possible point.
    /// </summary>
    private void AddTerrain(GpuTerrain terrain, Terrain t, in Frustum frustum, Vector3 camPos)
    {
        // heights are sampled from the terrain's position only (no rotation or scale), so draw it the same way
        var position = t.transform.position;
        var model = Matrix4x4.CreateTranslation(position);
        // seen from above and within its square, the ground's faces turned away are always behind its front
        var local = camPos - position;
        bool cull = local.X >= 0f && local.Z >= 0f && local.X <= t.size && local.Z <= t.size && camPos.Y > t.SampleHeight(camPos);
        AddBatch(terrain.Batch, model, Vector4.One, false, false, cull, TerrainErrorPixels, false, frustum, camPos);
    }

    private GpuMesh? MeshOf(MeshRenderer mr)
    {
        if (mr.mesh == PrimitiveMesh.Custom)
        {
            if (mr.meshData == null || mr.meshData.Indices.Count == 0) return null;
            return _meshes.Custom(mr.meshData);
        }
        return mr.mesh == PrimitiveMesh.None ? null : _meshes.Primitive(mr.mesh);
    }

    private void AddParts(GpuMesh mesh, in Matrix4x4 model, Vector4 color, bool emissive, bool transparent, in Frustum frustum, Vector3 camPos)
    {
        if (mesh.Batch is { } batch)
        {
            AddBatch(batch, model, color, emissive, transparent, null, LodErrorPixels, true, frustum, camPos);
            return;
        }
        bool turned = !IsMoveOnly(model);
        float scale = MaxScale(model);
        var parts = mesh.Parts;
        for (int p = 0; p < parts.Count; p++)
        {
            if (!Place(parts[p].Center, parts[p].Radius, model, scale, frustum, camPos, out var center, out float radius, out float distance)) continue;
            int program = ProgramFor(emissive, turned, center, radius);
            // the coarsest form that strays under LodErrorPixels on screen, judged from the piece's nearest point
            var lods = mesh.LodsOf(p);
            int lod = lods?.Pick(scale, MathF.Max(distance - radius, 1e-3f), _pixelsPerUnit, LodErrorPixels) ?? -1;
            // a shape open underneath is only moved, never turned, when its hole's height is trusted
            bool cull = Culls(lod < 0 ? parts[p].CullAbove : lods!.Parts[lod].CullAbove, turned, camPos, model);
            if (!transparent && mesh.Shapes is { } shapes &&
                _loose.Add(shapes[lod + 1], model, color, emissive ? EmissiveProgram : program & ~1, cull, distance)) continue;
            var item = new DrawItem { Mesh = mesh, Part = p, Lod = lod, Model = model, Color = color, Program = program, Cull = cull };
            if (transparent) Push(ref _transparent, ref _transparentKeys, ref _transparentOrder, ref _transparentCount, item, -distance);
            else Push(ref _opaque, ref _opaqueKeys, ref _opaqueOrder, ref _opaqueCount, item, OpaqueKey(program, cull, distance));
        }
    }

    /// <summary>A piece's sphere in the world and how far it is; false, counted as culled, when it is out of view.</summary>
    private bool Place(Vector3 localCenter, float localRadius, in Matrix4x4 model, float scale, in Frustum frustum, Vector3 camPos,
        out Vector3 center, out float radius, out float distance)
    {
        center = Vector3.Transform(localCenter, model);
        radius = localRadius * scale;
        distance = MathF.Min(Vector3.Distance(center, camPos), 99_999f);
        if (frustum.Sees(center, radius)) return true;
        _profiler.Count(FrameProfiler.Counter.Culled);
        return false;
    }

    /// <summary>Emissive, or lit: with the lamps and the tunnel's dark where they reach the piece, turning its normals if need be.</summary>
    private int ProgramFor(bool emissive, bool turned, Vector3 center, float radius) =>
        emissive ? EmissiveProgram : (turned ? 1 : 0) | (Lit(center, radius) ? 2 : 0) | (InBore(center, radius) ? 4 : 0);

    /// <summary>
    /// Faces turned away may be skipped: always for a closed shape; for one open underneath, from above its hole,
    /// when the piece is only moved (a turn would tilt the hole).
    /// </summary>
    private static bool Culls(float cullAbove, bool turned, Vector3 camPos, in Matrix4x4 model) =>
        cullAbove == float.NegativeInfinity || (!turned && camPos.Y - model.M42 > cullAbove);

    /// <summary>Grouped by program and face culling (fewer switches), near to far within a group.</summary>
    private static float OpaqueKey(int program, bool cull, float distance) =>
        (program * 2 + (cull ? 1 : 0)) * 100_000f + MathF.Min(distance, 99_999f);

    private static void Push(ref DrawItem[] items, ref float[] keys, ref int[] order, ref int count, in DrawItem item, float key)
    {
        if (count == items.Length)
        {
            Array.Resize(ref items, count * 2);
            Array.Resize(ref keys, count * 2);
            Array.Resize(ref order, count * 2);
        }
        items[count] = item;
        keys[count] = key;
        order[count] = count;
        count++;
    }

    /// <summary>The lists keep no meshes alive between frames.</summary>
    private void ReleaseReferences()
    {
        Array.Clear(_opaque, 0, _opaqueCount);
        Array.Clear(_transparent, 0, _transparentCount);
    }

    /// <summary>True when a point light reaches into the sphere.</summary>
    private bool Lit(Vector3 center, float radius)
    {
        var l = _lighting;
        for (int i = 0; i < l.PointCount; i++)
        {
            var p = l.PointPositions[i];
            float reach = radius + p.W;
            if (Vector3.DistanceSquared(center, new Vector3(p.X, p.Y, p.Z)) < reach * reach) return true;
        }
        return false;
    }

    /// <summary>True when the sphere reaches into the shaded bore (see TunnelShade).</summary>
    private bool InBore(Vector3 center, float radius)
    {
        var l = _lighting;
        if (l.Bore.W >= 1f) return false;
        var p = Vector3.Transform(center, l.BoreFromWorld);
        return MathF.Abs(p.X) < l.Bore.X + radius && p.Y < l.Bore.Y + radius && p.Z > -radius && p.Z < l.Bore.Z + radius;
    }

    /// <summary>No turn and no scale: normals are already in world space.</summary>
    private static bool IsMoveOnly(in Matrix4x4 m)
    {
        const float e = 1e-5f;
        return MathF.Abs(m.M11 - 1f) < e && MathF.Abs(m.M22 - 1f) < e && MathF.Abs(m.M33 - 1f) < e &&
               MathF.Abs(m.M12) < e && MathF.Abs(m.M13) < e && MathF.Abs(m.M21) < e &&
               MathF.Abs(m.M23) < e && MathF.Abs(m.M31) < e && MathF.Abs(m.M32) < e;
    }
}
