using System.Numerics;

namespace Railhorn.Desktop.Rendering.World;

/// <summary>
/// View and projection for our world (Y up, forward +Z, right +X, row vectors as System.Numerics uses them)
/// in OpenGL's right-handed clip space, and their conversion to Raylib's column-vector matrices.
/// </summary>
public static class CameraMatrices
{
    /// <summary>World to view space: the camera's right is +X, up +Y, and it looks down -Z as OpenGL expects.</summary>
    public static Matrix4x4 View(Vector3 position, Quaternion rotation)
    {
        var inverse = Matrix4x4.CreateTranslation(-position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(Quaternion.Normalize(rotation)));
        // our forward is +Z; OpenGL's eye looks along -Z, so flip that one axis
        return inverse * Matrix4x4.CreateScale(1f, 1f, -1f);
    }

    public static Matrix4x4 Projection(float fieldOfViewDegrees, float aspect, float near, float far)
    {
        float fov = Math.Clamp(fieldOfViewDegrees, 1f, 179f) * MathF.PI / 180f;
        near = Math.Max(near, 0.001f);
        far = Math.Max(far, near * 2f);
        return Matrix4x4.CreatePerspectiveFieldOfView(fov, Math.Max(aspect, 0.01f), near, far);
    }

    /// <summary>Raylib keeps matrices for column vectors; System.Numerics builds them for row vectors.</summary>
    public static Matrix4x4 ToRaylib(in Matrix4x4 m) => Matrix4x4.Transpose(m);

    /// <summary>Screen y (0 at the top, 1 at the bottom) of the horizon seen by a camera, clamped to 0..1.</summary>
    public static float HorizonFraction(Quaternion rotation, float fieldOfViewDegrees)
    {
        var f = Vector3.Transform(Vector3.UnitZ, rotation);
        float pitch = MathF.Asin(Math.Clamp(f.Y, -1f, 1f)); // positive looking up
        float half = Math.Clamp(fieldOfViewDegrees, 1f, 179f) * MathF.PI / 360f;
        float y = 0.5f + 0.5f * MathF.Tan(pitch) / MathF.Tan(half);
        return Math.Clamp(y, 0f, 1f);
    }
}
