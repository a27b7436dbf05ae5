using System.Numerics;
using Railhorn.Desktop.Diagnostics;
using Railhorn.Engine.Hosting;
using Railhorn.Engine.World;
using Railhorn.Game.Look;
using Raylib_cs;
using Environment = Railhorn.Engine.World.Environment;

namespace Railhorn.Desktop.Rendering.World;

/// <summary>
/// Draws the 3D world seen by the active camera, then the sky where nothing was drawn. Pieces out of view are
/// skipped; opaque pieces go near to far (hidden pixels are rejected before shading), see-through ones far to
/// near over them. Nothing here allocates once the lists have grown.
/// </summary>
public sealed class WorldRenderer : IDisposable
{
    private static readonly Environment DefaultEnvironment = new();
    private static readonly Vector3 DefaultSunDirection = Vector3.Normalize(new Vector3(0.35f, -0.8f, 0.45f));

    private struct DrawItem
    {
        public GpuMesh Mesh;
        public int Part;
        /// <summary>Which coarser form of the piece, or -1 for the piece itself.</summary>
        public int Lod;
        public Matrix4x4 Model;
        public Vector4 Color;
        public int Program;
        /// <summary>Faces turned away from the camera are skipped.</summary>
        public bool Cull;
    }

    // by program index: bit 0 turned, bit 1 lamps, bit 2 in reach of a tunnel's dark; the last one emissive
    private const int EmissiveProgram = 8;
    private readonly LitShader[] _programs;
    private readonly WorldLighting _lighting = new();
    private readonly SkyShader _sky;
    private readonly MeshCache _meshes = new();
    private readonly MergedGroups _groups = new();
    private readonly FrameProfiler _profiler;
    // sized for a busy level, so the lists rarely grow mid-run
    private DrawItem[] _opaque = new DrawItem[1024];
    private DrawItem[] _transparent = new DrawItem[64];
    private float[] _opaqueKeys = new float[1024], _transparentKeys = new float[64];
    private int[] _opaqueOrder = new int[1024], _transparentOrder = new int[64];
    private int _opaqueCount, _transparentCount;
    private readonly float[] _pointDistances = new float[LitShader.MaxPointLights];
    private long _frame;
    private float _pixelsPerUnit;

    /// <summary>How far (pixels) a coarser terrain level may stray from the full grid on screen.</summary>
    public const float TerrainErrorPixels = 2f;
    /// <summary>
    /// How far (pixels) a coarser form of a shape may stray from it on screen. A merged form loses whole thin
    /// parts (a sleeper, a rail) once they are about this thin: without smoothed edges such parts only flicker
    /// from pixel to pixel by then, and each costs the software renderer as much as a large face.
    /// </summary>
    public const float LodErrorPixels = 1.5f;

    public MeshCache Meshes => _meshes;

    public WorldRenderer(Log log, FrameProfiler profiler)
    {
        _profiler = profiler;
        _programs = new LitShader[EmissiveProgram + 1];
        for (int i = 0; i < EmissiveProgram; i++) _programs[i] = new LitShader(emissive: false, lamps: (i & 2) != 0, turned: (i & 1) != 0, bore: (i & 4) != 0);
        _programs[EmissiveProgram] = new LitShader(emissive: true, lamps: false, turned: false, bore: false);
        if (!Array.TrueForAll(_programs, p => p.IsValid)) log.Error("renderer: the world shader did not compile; drawing nothing in 3D");
        _sky = new SkyShader();
        if (_sky.Shader.Id == 0) log.Error("renderer: the sky shader did not compile; the sky is the fog colour");
    }

    /// <summary>How much daylight the sun gives, 0 (below the horizon) to 1, from the way its light travels.</summary>
    public static float Daylight(Vector3 sunDirection)
    {
        float elevation = -sunDirection.Y; // light travelling down means the sun is up
        return SmoothStep(-0.06f, 0.3f, elevation);
    }

    /// <param name="veil">A colour laid over the world (straight alpha), as the UI's first panel would be.</param>
    public void Draw(Runtime runtime, int width, int height, Vector4 veil)
    {
        _meshes.BeginFrame();
        var env = runtime.World.Environment ?? DefaultEnvironment;
        var sun = runtime.World.Sun;
        var camera = runtime.World.ActiveCamera;

        var sunDirection = sun != null ? SafeNormalize(sun.transform.forward, DefaultSunDirection) : DefaultSunDirection;
        float day = sun != null ? Daylight(sunDirection) : 1f;
        // when the sun goes down (the cave) the sky, the fog and the ambient light dim with it
        float dim = 0.1f + 0.9f * day;

        var below = Rgb(env.fogColor) * dim;
        var veilRgb = Rgb(veil);
        Rlgl.DrawRenderBatchActive();
        // the part of the screen below the horizon band that nothing covers shows the fog colour
        Raylib.ClearBackground(ToColor(Vector3.Lerp(below, veilRgb, veil.W)));
        // a veil with nothing showing through it hides the world: nothing else to draw
        if (veil.W >= 1f) return;
        Rlgl.EnableDepthTest();
        var top = Rgb(env.skyTop) * dim;
        var horizon = Rgb(env.skyHorizon) * dim;
        if (camera == null)
        {
            DrawSky(top, horizon, below, height, height, veil);
            Rlgl.DisableDepthTest();
            return;
        }

        var camTransform = camera.transform;
        var camPos = camTransform.position;
        var camRot = camTransform.rotation;
        var view = CameraMatrices.View(camPos, camRot);
        var proj = CameraMatrices.Projection(camera.fieldOfView, width / (float)Math.Max(height, 1), camera.nearClip, camera.farClip);
        var viewProj = view * proj;
        var frustum = Frustum.FromViewProjection(viewProj);
        _pixelsPerUnit = height / (2f * MathF.Tan(Math.Clamp(camera.fieldOfView, 1f, 179f) * MathF.PI / 360f));

        var l = _lighting;
        l.Frame = ++_frame;
        l.SunDirection = sunDirection;
        l.SunColor = sun != null ? Rgb(sun.color) * Math.Max(sun.intensity, 0f) * day : new Vector3(0.9f);
        l.Ambient = Rgb(env.ambient) * dim;
        l.FogColor = below;
        l.FogDensity = Math.Max(env.fogDensity, 0f);
        l.ViewPosition = camPos;
        l.Veil = veil;
        CollectPointLights(runtime, camPos, frustum);
        Collect(runtime, frustum, camPos);

        bool valid = _programs[0].IsValid;
        if (valid)
        {
            Rlgl.DisableBackfaceCulling();
            // the view matrix mirrors our left-handed world into the card's right-handed one, so faces that wind
            // anticlockwise round their normal show clockwise on screen: those are the fronts
            Rlgl.SetCullFace(0);
            // opaque by program, then near to far with blending off: what is hidden costs a depth test only
            Array.Sort(_opaqueKeys, _opaqueOrder, 0, _opaqueCount);
            Rlgl.DisableColorBlend();
            DrawList(_opaque, _opaqueOrder, _opaqueCount, viewProj);
        }

        DrawSky(top, horizon, below, height, CameraMatrices.HorizonFraction(camRot, camera.fieldOfView) * height, veil);
        Rlgl.EnableColorBlend();

        if (_transparentCount > 0 && valid)
        {
            // far to near whatever the program, without writing depth, so see-through things blend over each other
            Array.Sort(_transparentKeys, _transparentOrder, 0, _transparentCount);
            Rlgl.DisableDepthMask();
            DrawList(_transparent, _transparentOrder, _transparentCount, viewProj);
            Rlgl.EnableDepthMask();
        }
        Rlgl.DisableDepthTest();
        Rlgl.SetCullFace(1);
        ReleaseReferences();
    }

    private void DrawSky(Vector3 top, Vector3 horizon, Vector3 below, int height, float horizonRow, Vector4 veil)
    {
        float band = Math.Max(height / 12, 1);
        Rlgl.DisableDepthMask();
        _sky.Draw(top, horizon, below, height, MathF.Floor(horizonRow), band, veil);
        Rlgl.EnableDepthMask();
    }

    private void DrawList(DrawItem[] items, int[] order, int count, in Matrix4x4 viewProj)
    {
        int current = -1;
        bool culling = false;
        for (int i = 0; i < count; i++)
        {
            ref readonly var item = ref items[order[i]];
            if (item.Program != current)
            {
                current = item.Program;
                _programs[current].Begin(_lighting);
            }
            if (item.Cull != culling)
            {
                culling = item.Cull;
                if (culling) Rlgl.EnableBackfaceCulling();
                else Rlgl.DisableBackfaceCulling();
            }
            DrawItemNow(_programs[current], in item, viewProj);
        }
        if (culling) Rlgl.DisableBackfaceCulling();
        if (current >= 0) LitShader.End();
    }

    private void DrawItemNow(LitShader program, in DrawItem item, in Matrix4x4 viewProj)
    {
        var part = item.Lod < 0 ? item.Mesh.Parts[item.Part] : item.Mesh.LodsOf(item.Part)!.Parts[item.Lod];
        program.Draw(part, item.Model, viewProj, item.Color);
        _profiler.Count(FrameProfiler.Counter.Meshes);
        _profiler.Count(FrameProfiler.Counter.Triangles, part.Mesh.TriangleCount);
        _profiler.Count(FrameProfiler.Counter.Vertices, part.Mesh.VertexCount);
    }

    /// <summary>Every visible piece of every active renderer and terrain, into the opaque and see-through lists.</summary>
    private void Collect(Runtime runtime, in Frustum frustum, Vector3 camPos)
    {
        _opaqueCount = 0;
        _transparentCount = 0;
        _groups.BeginFrame(_frame);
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
            if (g.Lit != null) AddParts(_meshes.Custom(g.Lit), model, Vector4.One, false, false, frustum, camPos);
            if (g.Glow != null) AddParts(_meshes.Custom(g.Glow), model, Vector4.One, true, false, frustum, camPos);
        }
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
        var patches = terrain.Patches;
        for (int i = 0; i < patches.Count; i++)
        {
            var patch = patches[i];
            var center = patch.Center + position;
            if (!frustum.Sees(center, patch.Radius))
            {
                _profiler.Count(FrameProfiler.Counter.Culled);
                continue;
            }
            float distance = Vector3.Distance(center, camPos);
            int level = patch.LevelFor(MathF.Max(distance - patch.Radius, 1e-3f), _pixelsPerUnit, TerrainErrorPixels);
            var mesh = terrain.Levels[i][level];
            int program = (Lit(center, patch.Radius) ? 2 : 0) | (InBore(center, patch.Radius) ? 4 : 0);
            var item = new DrawItem { Mesh = mesh, Part = 0, Lod = -1, Model = model, Color = Vector4.One, Program = program, Cull = cull };
            if (mesh.Parts.Count > 0)
                Push(ref _opaque, ref _opaqueKeys, ref _opaqueOrder, ref _opaqueCount, item, OpaqueKey(program, cull, distance));
        }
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
        bool turned = !IsMoveOnly(model);
        // the largest axis scale bounds how far a piece's sphere can grow
        float scale = MathF.Sqrt(MathF.Max(
            new Vector3(model.M11, model.M12, model.M13).LengthSquared(),
            MathF.Max(new Vector3(model.M21, model.M22, model.M23).LengthSquared(), new Vector3(model.M31, model.M32, model.M33).LengthSquared())));
        var parts = mesh.Parts;
        for (int p = 0; p < parts.Count; p++)
        {
            var center = Vector3.Transform(parts[p].Center, model);
            if (!frustum.Sees(center, parts[p].Radius * scale))
            {
                _profiler.Count(FrameProfiler.Counter.Culled);
                continue;
            }
            float radius = parts[p].Radius * scale;
            float distance = MathF.Min(Vector3.Distance(center, camPos), 99_999f);
            int program = emissive ? EmissiveProgram : (turned ? 1 : 0) | (Lit(center, radius) ? 2 : 0) | (InBore(center, radius) ? 4 : 0);
            // the coarsest form that strays under LodErrorPixels on screen, judged from the piece's nearest point
            var lods = mesh.LodsOf(p);
            int lod = lods?.Pick(scale, MathF.Max(distance - radius, 1e-3f), _pixelsPerUnit, LodErrorPixels) ?? -1;
            // a shape open underneath is only moved, never turned, when its hole's height is trusted
            float cullAbove = lod < 0 ? parts[p].CullAbove : lods!.Parts[lod].CullAbove;
            bool cull = cullAbove == float.NegativeInfinity || (!turned && camPos.Y - model.M42 > cullAbove);
            var item = new DrawItem { Mesh = mesh, Part = p, Lod = lod, Model = model, Color = color, Program = program, Cull = cull };
            if (transparent) Push(ref _transparent, ref _transparentKeys, ref _transparentOrder, ref _transparentCount, item, -distance);
            else Push(ref _opaque, ref _opaqueKeys, ref _opaqueOrder, ref _opaqueCount, item, OpaqueKey(program, cull, distance));
        }
    }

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

    private void CollectPointLights(Runtime runtime, Vector3 camPos, in Frustum frustum)
    {
        int count = 0;
        TunnelShade? bore = null;
        float boreDistance = float.MaxValue;
        var objects = runtime.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (!go.activeInHierarchy) continue;
            var comps = go.Components;
            for (int c = 0; c < comps.Count; c++)
            {
                if (comps[c] is TunnelShade shade && !shade.IsDestroyed)
                {
                    float bd = Vector3.DistanceSquared(shade.transform.TransformPoint(new Vector3(0f, 0f, shade.length * 0.5f)), camPos);
                    if (bd < boreDistance) { boreDistance = bd; bore = shade; }
                    continue;
                }
                if (comps[c] is not Light { enabled: true, type: LightType.Point } l || l.IsDestroyed || l.intensity <= 0f) continue;
                var p = go.transform.position;
                // a lamp whose reach is out of view lights nothing that is drawn
                if (!frustum.Sees(p, Math.Max(l.range, 0.01f))) continue;
                float d = Vector3.DistanceSquared(p, camPos);
                // keep the nearest few to the camera
                int slot = count < LitShader.MaxPointLights ? count++ : -1;
                if (slot < 0)
                {
                    int far = 0;
                    for (int k = 1; k < LitShader.MaxPointLights; k++) if (_pointDistances[k] > _pointDistances[far]) far = k;
                    if (_pointDistances[far] <= d) continue;
                    slot = far;
                }
                _pointDistances[slot] = d;
                _lighting.PointPositions[slot] = new Vector4(p, Math.Max(l.range, 0.01f));
                _lighting.PointColors[slot] = new Vector4(Rgb(l.color) * l.intensity, 1f);
            }
        }
        for (int k = count; k < LitShader.MaxPointLights; k++) { _lighting.PointPositions[k] = default; _lighting.PointColors[k] = default; }
        _lighting.PointCount = count;
        SetBore(bore);
    }

    private void SetBore(TunnelShade? bore)
    {
        var l = _lighting;
        if (bore == null || !Matrix4x4.Invert(bore.transform.localToWorldMatrix, out var fromWorld))
        {
            l.Bore = new Vector4(0f, 0f, 0f, 1f);
            return;
        }
        l.BoreFromWorld = fromWorld;
        l.Bore = new Vector4(bore.halfWidth, bore.height, bore.length, Math.Clamp(bore.darkness, 0f, 1f));
        l.BoreFade = Math.Max(bore.fade, 1e-3f);
    }

    private static Vector3 Rgb(Vector4 v) => new(v.X, v.Y, v.Z);

    private static Color ToColor(Vector3 c) =>
        new(MeshChunker.ToByte(c.X), MeshChunker.ToByte(c.Y), MeshChunker.ToByte(c.Z), (byte)255);

    private static Vector3 SafeNormalize(Vector3 v, Vector3 fallback) =>
        v.LengthSquared() > 1e-8f ? Vector3.Normalize(v) : fallback;

    private static float SmoothStep(float a, float b, float x)
    {
        float t = Math.Clamp((x - a) / (b - a), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    public void Dispose()
    {
        _meshes.Dispose();
        foreach (var p in _programs) p.Dispose();
        _sky.Dispose();
    }
}
