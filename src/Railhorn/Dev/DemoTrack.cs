using System.Numerics;

namespace Railhorn.Desktop.Dev;

/// <summary>The demo's gently curving line: x swings either side of the z axis.</summary>
public static class DemoTrack
{
    public const float Start = -150f;
    public const float End = 760f;

    public static Vector3 At(float z) => new(34f * MathF.Sin(z / 95f) + 12f * MathF.Sin(z / 37f), 0f, z);

    public static Vector3 Tangent(float z) => Vector3.Normalize(At(z + 0.5f) - At(z - 0.5f));

    /// <summary>Distance from a ground point to the line, good enough for flattening the ground near it.</summary>
    public static float DistanceTo(float x, float z)
    {
        var p = At(z);
        return MathF.Abs(x - p.X) * MathF.Cos(MathF.Atan(Tangent(z).X));
    }
}
