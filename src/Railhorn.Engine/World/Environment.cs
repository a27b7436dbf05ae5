/*
 * Holds a scene's atmosphere as plain fields without logic; the defaults give a blue sky, paler at
 * the horizon, with thin fog.
 */
using System.Numerics;
using Railhorn.Engine.Core;

namespace Railhorn.Engine.World;

/// <summary>Sky, fog and ambient light of a scene.</summary>
public sealed class Environment : Component
{
    public Vector4 skyTop = new(0.33f, 0.58f, 0.9f, 1f);
    public Vector4 skyHorizon = new(0.82f, 0.9f, 0.97f, 1f);
    public Vector4 fogColor = new(0.8f, 0.87f, 0.94f, 1f);
    public float fogDensity = 0.0025f;
    public Vector4 ambient = new(0.38f, 0.42f, 0.5f, 1f);
}
