using System.Numerics;
using Railhorn.Engine.Core;

namespace Railhorn.Game.Look;

/// <summary>
/// The dark inside a tunnel's bore: the sun and the sky's light reach in only a little way past each portal,
/// so the train, the walls and everything else inside are lit mostly by the lamps and the headlights. The bore
/// runs along +Z of its object from the portal at 0 to <see cref="length"/>, centred on the line; the renderer
/// shades the bore nearest the camera.
/// </summary>
public class TunnelShade : Component
{
    public float length = 80f;
    public float halfWidth = 9f;
    public float height = 15f;
    /// <summary>The share of the sun and sky's light left deep inside.</summary>
    public float darkness = 0.12f;
    /// <summary>How far in from a portal the daylight takes to fade to <see cref="darkness"/>.</summary>
    public float fade = 16f;

    /// <summary>How much of the daylight reaches a point (world space): 1 outside the bore.</summary>
    public float DaylightAt(Vector3 world)
    {
        if (!Matrix4x4.Invert(transform.localToWorldMatrix, out var toBore)) return 1f;
        var p = Vector3.Transform(world, toBore);
        if (MathF.Abs(p.X) > halfWidth || p.Y > height || p.Z < 0f || p.Z > length) return 1f;
        float depth = Math.Clamp(MathF.Min(p.Z, length - p.Z) / MathF.Max(fade, 1e-3f), 0f, 1f);
        return 1f + (darkness - 1f) * depth;
    }
}
