using System.Numerics;

namespace Railhorn.Desktop.Rendering.World;

/// <summary>The light and fog of one frame, handed to each world program the first time it is used that frame.</summary>
public sealed class WorldLighting
{
    public long Frame;
    public Vector3 SunDirection;
    public Vector3 SunColor;
    public Vector3 Ambient;
    public Vector3 FogColor;
    public float FogDensity;
    public Vector3 ViewPosition;
    public readonly Vector4[] PointPositions = new Vector4[LitShader.MaxPointLights];
    public readonly Vector4[] PointColors = new Vector4[LitShader.MaxPointLights];
    public int PointCount;
    /// <summary>A colour laid over everything drawn (straight alpha); transparent for none.</summary>
    public Vector4 Veil;
    /// <summary>The tunnel bore nearest the camera, from world space into its own (see TunnelShade).</summary>
    public Matrix4x4 BoreFromWorld = Matrix4x4.Identity;
    /// <summary>Half width, height, length and the daylight left deep inside; no bore leaves all daylight.</summary>
    public Vector4 Bore = new(0f, 0f, 0f, 1f);
    public float BoreFade = 1f;
}
