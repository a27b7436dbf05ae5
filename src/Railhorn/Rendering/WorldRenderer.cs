/*
 * Each frame paints the sky in 2D, then loads its own camera matrices and walks the scene's
 * objects, drawing opaque meshes and terrain as it meets them and holding back see-through meshes
 * to draw last. One shader serves all the meshes, so the sun, fog and point lights are set on it
 * before the walk, and colour is set before each object's parts. The transparent list and the
 * light arrays are fields reused from frame to frame, so one call to Draw must finish before the
 * next begins.
 */
using System.Numerics;
using Railhorn.Engine.Core;
using Railhorn.Engine.Hosting;
using Railhorn.Engine.World;
using Raylib_cs;
using Environment = Railhorn.Engine.World.Environment;

namespace Railhorn.Desktop.Rendering;

/// <summary>Draws the sky and the 3D world seen by the active camera.</summary>
public sealed class WorldRenderer : IDisposable
{
    /// <summary>
    /// Shared by all instances when a world has no environment, so it must only be read.
    /// </summary>
    private static readonly Environment DefaultEnvironment = new();
    private static readonly Vector3 DefaultSunDirection = Vector3.Normalize(new Vector3(0.35f, -0.8f, 0.45f));

    private readonly LitShader _shader;
    private readonly MeshCache _meshes = new();
    private readonly List<(MeshRenderer renderer, float distance)> _transparent = new();
    private readonly Vector4[] _pointPositions = new Vector4[LitShader.MaxPointLights];
    private readonly Vector4[] _pointColors = new Vector4[LitShader.MaxPointLights];
    /// <summary>
    /// Squared distances to the camera, slot for slot with the two arrays above; entries at or past
    /// the current count are leftovers and are not read.
    /// </summary>
    private readonly float[] _pointDistances = new float[LitShader.MaxPointLights];

    public WorldRenderer(Log log)
    {
        _shader = new LitShader();
        if (!_shader.IsValid) log.Error("renderer: the world shader did not compile; drawing unlit");
    }

    /// <summary>How much daylight the sun gives, 0 (below the horizon) to 1, from the way its light travels.</summary>
    public static float Daylight(Vector3 sunDirection)
    {
        float elevation = -sunDirection.Y; // light travelling down means the sun is up
        // Light that travels level still gives about 0.07, since the ramp starts just below the
        // horizon; an elevation of 0.12 is its midpoint and gives 0.5.
        return SmoothStep(-0.06f, 0.3f, elevation);
    }

    public void Draw(Runtime runtime, int width, int height)
    {
        _meshes.BeginFrame();
        var env = runtime.World.Environment ?? DefaultEnvironment;
        var sun = runtime.World.Sun;
        var camera = runtime.World.ActiveCamera;

        var sunDirection = sun != null ? SafeNormalize(sun.transform.forward, DefaultSunDirection) : DefaultSunDirection;
        // A world without a sun counts as full day, so dim becomes 1; with the sun down it bottoms
        // out at 0.1.
        float day = sun != null ? Daylight(sunDirection) : 1f;
        // when the sun goes down (the cave) the sky, the fog and the ambient light dim with it
        float dim = 0.1f + 0.9f * day;

        // Painted before the depth test goes on, so the world simply covers it; without a camera
        // it is the whole picture.
        DrawSky(env, camera, width, height, dim);
        if (camera == null) return;

        var camTransform = camera.transform;
        var camPos = camTransform.position;
        var camRot = camTransform.rotation;
        var view = CameraMatrices.View(camPos, camRot);
        var proj = CameraMatrices.Projection(camera.fieldOfView, width / (float)Math.Max(height, 1), camera.nearClip, camera.farClip);

        // Flushes the queued sky shapes while the 2D matrices still apply; later they would be
        // drawn through the camera's projection.
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        // Balanced by the pop inside EndMode3D, so returning between the two would leave the
        // projection stack uneven.
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(CameraMatrices.ToRaylib(proj));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(CameraMatrices.ToRaylib(view));
        Rlgl.EnableDepthTest();
        Rlgl.DisableBackfaceCulling();

        var sunColor = sun != null ? Rgb(sun.color) * Math.Max(sun.intensity, 0f) * day : new Vector3(0.9f);
        _shader.SetFrame(sunDirection, sunColor, Rgb(env.ambient) * dim, Rgb(env.fogColor) * dim, Math.Max(env.fogDensity, 0f), camPos);
        CollectPointLights(runtime, camPos);

        _transparent.Clear();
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
                        // An object is sorted as a whole by its origin, and squared distance is
                        // enough because only the order matters.
                        if (mr.color.W < 0.999f)
                            _transparent.Add((mr, Vector3.DistanceSquared(go.transform.position, camPos)));
                        else DrawRenderer(mr);
                        break;
                    case Terrain { enabled: true } t when !t.IsDestroyed:
                        DrawTerrain(t);
                        break;
                }
            }
        }
        if (_transparent.Count > 0)
        {
            // far to near, without writing depth, so see-through things blend over each other
            _transparent.Sort(static (a, b) => b.distance.CompareTo(a.distance));
            // The depth test stays on, so opaque things in front still hide these.
            Rlgl.DisableDepthMask();
            for (int i = 0; i < _transparent.Count; i++) DrawRenderer(_transparent[i].renderer);
            Rlgl.EnableDepthMask();
        }

        // Flushes what is queued, pops the projection pushed above and turns the depth test off
        // for the 2D drawing that follows.
        Raylib.EndMode3D();
        // EndMode3D puts back the window's own 2D scale; the canvas is drawn in render pixels
        Rlgl.LoadIdentity();
    }

    private void DrawRenderer(MeshRenderer mr)
    {
        GpuMesh mesh;
        if (mr.mesh == PrimitiveMesh.Custom)
        {
            // A custom mesh without data or indices draws nothing and never reaches the cache.
            if (mr.meshData == null || mr.meshData.Indices.Count == 0) return;
            mesh = _meshes.Custom(mr.meshData);
        }
        else if (mr.mesh == PrimitiveMesh.None) return;
        else mesh = _meshes.Primitive(mr.mesh);
        _shader.SetObject(mr.color, mr.emissive);
        var world = CameraMatrices.ToRaylib(mr.transform.localToWorldMatrix);
        var parts = mesh.Parts;
        for (int p = 0; p < parts.Count; p++) Raylib.DrawMesh(parts[p], _shader.Material, world);
    }

    private void DrawTerrain(Terrain t)
    {
        // A surface needs at least a 2 by 2 grid and a height for each point: resolution 65 needs
        // 4225 heights. This is checked before the cache is asked for a mesh.
        if (t.resolution < 2 || t.heights.Length < t.resolution * t.resolution) return;
        var mesh = _meshes.Terrain(t);
        _shader.SetObject(Vector4.One, false);
        // heights are sampled from the terrain's position only (no rotation or scale), so draw it the same way
        var world = CameraMatrices.ToRaylib(Matrix4x4.CreateTranslation(t.transform.position));
        var parts = mesh.Parts;
        for (int p = 0; p < parts.Count; p++) Raylib.DrawMesh(parts[p], _shader.Material, world);
    }

    private void CollectPointLights(Runtime runtime, Vector3 camPos)
    {
        int count = 0;
        var objects = runtime.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (!go.activeInHierarchy) continue;
            var comps = go.Components;
            for (int c = 0; c < comps.Count; c++)
            {
                if (comps[c] is not Light { enabled: true, type: LightType.Point } l || l.IsDestroyed || l.intensity <= 0f) continue;
                var p = go.transform.position;
                float d = Vector3.DistanceSquared(p, camPos);
                // keep the nearest few to the camera
                int slot = count < LitShader.MaxPointLights ? count++ : -1;
                // With the slots full, the farthest kept light gives way only to a strictly nearer
                // one. If the kept squared distances were 4, 25 and 9, a light at 16 would replace
                // the 25, while one at 25 would be skipped.
                if (slot < 0)
                {
                    int far = 0;
                    for (int k = 1; k < LitShader.MaxPointLights; k++) if (_pointDistances[k] > _pointDistances[far]) far = k;
                    if (_pointDistances[far] <= d) continue;
                    slot = far;
                }
                _pointDistances[slot] = d;
                // The range travels in W, held to at least 0.01 so that a zero or negative range
                // still gives a positive reach.
                _pointPositions[slot] = new Vector4(p, Math.Max(l.range, 0.01f));
                _pointColors[slot] = new Vector4(Rgb(l.color) * l.intensity, 1f);
            }
        }
        // Empties the unused slots so lamps from an earlier frame do not linger in them.
        for (int k = count; k < LitShader.MaxPointLights; k++) { _pointPositions[k] = default; _pointColors[k] = default; }
        _shader.SetPointLights(_pointPositions, _pointColors, count);
    }

    private static void DrawSky(Environment env, Camera? camera, int width, int height, float dim)
    {
        var top = ToColor(Rgb(env.skyTop) * dim);
        var horizon = ToColor(Rgb(env.skyHorizon) * dim);
        var below = ToColor(Rgb(env.fogColor) * dim);
        // Without a camera the horizon sits at the bottom edge, so the upper gradient fills the
        // screen.
        int horizonY = camera == null
            ? height
            : (int)(CameraMatrices.HorizonFraction(camera.transform.rotation, camera.fieldOfView) * height);
        Raylib.ClearBackground(below);
        if (horizonY > 0) Raylib.DrawRectangleGradientV(0, 0, width, horizonY, top, horizon);
        if (horizonY < height)
        {
            // A twelfth of the height, cut off at the bottom edge: at height 720 the band is 60
            // rows, but only 20 if the horizon is at row 700. Rows under it keep the clear colour.
            int band = Math.Min(height - horizonY, Math.Max(height / 12, 1));
            Raylib.DrawRectangleGradientV(0, horizonY, width, band, horizon, below);
        }
    }

    private static Vector3 Rgb(Vector4 v) => new(v.X, v.Y, v.Z);

    private static Color ToColor(Vector3 c) =>
        new(MeshChunker.ToByte(c.X), MeshChunker.ToByte(c.Y), MeshChunker.ToByte(c.Z), (byte)255);

    /// <summary>
    /// Vectors no longer than about 0.0001 take the fallback, as normalizing a zero vector would
    /// give NaN.
    /// </summary>
    private static Vector3 SafeNormalize(Vector3 v, Vector3 fallback) =>
        v.LengthSquared() > 1e-8f ? Vector3.Normalize(v) : fallback;

    private static float SmoothStep(float a, float b, float x)
    {
        // Needs a and b to differ; the clamp keeps the result within 0 to 1 for x outside them.
        float t = Math.Clamp((x - a) / (b - a), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    public void Dispose()
    {
        _meshes.Dispose();
        _shader.Dispose();
    }
}
