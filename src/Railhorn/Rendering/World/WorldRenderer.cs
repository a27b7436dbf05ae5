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
public sealed partial class WorldRenderer : IDisposable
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
        /// <summary>A run of a batched mesh's frame indices, in place of a piece.</summary>
        public CellBatch.Buffer? Batch;
        public int First, Count, Vertices;
        /// <summary>A buffer of loose primitives already placed in the world, in place of a piece.</summary>
        public uint Vao;
    }


    // by program index: bit 0 turned, bit 1 lamps, bit 2 in reach of a tunnel's dark; the last one emissive
    private const int EmissiveProgram = 8;
    // made on first use, or one a frame after the first: each one compiled costs the start about a millisecond,
    // and the splash needs two; the rest are ready before a level's lamps or a tunnel first call for one
    private readonly LitShader?[] _programs;
    private readonly Log _log;
    private int _readied;
    private readonly WorldLighting _lighting = new();
    private readonly SkyShader _sky;
    private readonly MeshCache _meshes = new();
    private readonly MergedGroups _groups = new();
    private readonly LoosePieces _loose = new();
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
    // a software renderer fills no pixel until the frame is flushed: flushed halfway through the opaque
    // triangles and again once the world is done, its threads fill the first part while this one sets up the
    // rest and then the UI (null on a graphics card, which starts as soon as it is handed work)
    private readonly unsafe delegate* unmanaged<void> _flush;

    /// <summary>How far (pixels) a coarser terrain level may stray from the full grid on screen.</summary>
    public const float TerrainErrorPixels = 2f;
    /// <summary>
    /// How far (pixels) a coarser form of a shape may stray from it on screen. A merged form loses whole thin
    /// parts (a sleeper, a rail) once they are about this thin: without smoothed edges such parts only flicker
    /// from pixel to pixel by then, and each costs the software renderer as much as a large face.
    /// </summary>
    public const float LodErrorPixels = 1.5f;

    public MeshCache Meshes => _meshes;

    public unsafe WorldRenderer(Log log, FrameProfiler profiler)
    {
        _profiler = profiler;
        _log = log;
        if (Screen.GlFunctions.IsSoftwareRenderer()) _flush = (delegate* unmanaged<void>)Screen.GlFunctions.Address("glFlush");
        _programs = new LitShader?[EmissiveProgram + 1];
        if (!Program(0).IsValid) log.Error("renderer: the world shader did not compile; drawing nothing in 3D");
        _sky = new SkyShader();
        if (!_sky.IsValid) log.Error("renderer: the sky shader did not compile; the sky is the fog colour");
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

        bool valid = Program(0).IsValid;
        if (valid)
        {
            Rlgl.DisableBackfaceCulling();
            // the view matrix mirrors our left-handed world into the card's right-handed one, so faces that wind
            // anticlockwise round their normal show clockwise on screen: those are the fronts
            Rlgl.SetCullFace(0);
            // opaque by program, then near to far with blending off: what is hidden costs a depth test only
            Array.Sort(_opaqueKeys, _opaqueOrder, 0, _opaqueCount);
            Rlgl.DisableColorBlend();
            DrawList(_opaque, _opaqueOrder, _opaqueCount, viewProj, flushHalfway: true);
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
        Flush();
        ReleaseReferences();
        if (_frame > 1 && _readied < _programs.Length) Program(_readied++);
    }

    private LitShader Program(int index)
    {
        if (_programs[index] is { } made) return made;
        var p = _programs[index] = index == EmissiveProgram
            ? new LitShader(emissive: true, lamps: false, turned: false, bore: false)
            : new LitShader(emissive: false, lamps: (index & 2) != 0, turned: (index & 1) != 0, bore: (index & 4) != 0);
        if (index != 0 && !p.IsValid) _log.Error($"renderer: world shader {index} did not compile; what it draws is left out");
        return p;
    }

    private void DrawSky(Vector3 top, Vector3 horizon, Vector3 below, int height, float horizonRow, Vector4 veil)
    {
        float band = Math.Max(height / 12, 1);
        Rlgl.DisableDepthMask();
        _sky.Draw(top, horizon, below, height, MathF.Floor(horizonRow), band, veil);
        Rlgl.EnableDepthMask();
    }

    private unsafe void Flush()
    {
        if (_flush == null) return;
        Rlgl.DrawRenderBatchActive();
        _flush();
    }

    private unsafe void DrawList(DrawItem[] items, int[] order, int count, in Matrix4x4 viewProj, bool flushHalfway = false)
    {
        int current = -1;
        bool culling = false;
        long half = 0, drawn = 0;
        if (flushHalfway && _flush != null)
        {
            for (int i = 0; i < count; i++) half += Triangles(in items[order[i]]);
            half /= 2;
        }
        for (int i = 0; i < count; i++)
        {
            ref readonly var item = ref items[order[i]];
            if (half > 0 && drawn >= half)
            {
                // the GL flush alone: handing over Raylib's batch would unbind the program drawn with
                _flush();
                half = 0;
            }
            drawn += half > 0 ? Triangles(in item) : 0;
            if (item.Program != current)
            {
                current = item.Program;
                Program(current).Begin(_lighting);
            }
            if (item.Cull != culling)
            {
                culling = item.Cull;
                if (culling) Rlgl.EnableBackfaceCulling();
                else Rlgl.DisableBackfaceCulling();
            }
            DrawItemNow(Program(current), in item, viewProj);
        }
        if (culling) Rlgl.DisableBackfaceCulling();
        if (current >= 0) LitShader.End();
    }

    private static int Triangles(in DrawItem item) => item.Batch != null || item.Vao != 0 ? item.Count / 3 : PartOf(in item).Mesh.TriangleCount;

    /// <summary>The piece an item draws, at its form (for items that are not runs of a buffer).</summary>
    private static GpuPart PartOf(in DrawItem item) => item.Lod < 0 ? item.Mesh.Parts[item.Part] : item.Mesh.LodsOf(item.Part)!.Parts[item.Lod];

    private void DrawItemNow(LitShader program, in DrawItem item, in Matrix4x4 viewProj)
    {
        int vertices;
        if (item.Batch != null || item.Vao != 0)
        {
            program.DrawRange(item.Batch?.Vao ?? item.Vao, item.First, item.Count, item.Model, viewProj, item.Color);
            vertices = item.Vertices;
        }
        else
        {
            var part = PartOf(in item);
            program.Draw(part, item.Model, viewProj, item.Color);
            vertices = part.Mesh.VertexCount;
        }
        _profiler.Count(FrameProfiler.Counter.Meshes);
        _profiler.Count(FrameProfiler.Counter.Triangles, Triangles(in item));
        _profiler.Count(FrameProfiler.Counter.Vertices, vertices);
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
        _loose.Dispose();
        foreach (var p in _programs) p?.Dispose();
        _sky.Dispose();
    }
}
