using System.Numerics;
using Railhorn.Engine.Core;
using Railhorn.Engine.World;

namespace Railhorn.Game.Look;

/// <summary>
/// A level's time of day, from its scene: the sun's colour and strength, the sky, the fog and the ambient
/// light, and the lamps that burn from the start at dusk and by night. It sets the scene's sun and sky when
/// the level wakes, before anything is drawn; the sun keeps its own tilt, which the cave's turn starts from.
/// </summary>
public class LevelLighting : Behaviour
{
    /// <summary>A name for the time of day ("morning", "noon", "afternoon", "evening", "night"), for the log.</summary>
    public string timeOfDay = "noon";
    /// <summary>Scales the sun's strength as the scene gives it: 1 by day, a little by night (the moon).</summary>
    public float daylight = 1f;
    public Vector4 sunColor = new(1f, 0.95f, 0.86f, 1f);
    public Vector4 skyTop = new(0.25f, 0.5f, 0.84f, 1f);
    public Vector4 skyHorizon = new(0.85f, 0.91f, 0.96f, 1f);
    public Vector4 fogColor = new(0.8f, 0.86f, 0.92f, 1f);
    public float fogDensity = 0.0025f;
    public Vector4 ambient = new(0.37f, 0.42f, 0.48f, 1f);
    /// <summary>Shown as the level starts (headlights, station and yard lamps).</summary>
    public GameObject[] lamps = Array.Empty<GameObject>();

    private bool _applied;

    public override void Awake() => Apply();

    /// <summary>Sets the scene's sun and sky to this time of day, once.</summary>
    public void Apply()
    {
        if (_applied) return;
        _applied = true;
        if (Engine.World.Environment is { } env)
        {
            env.skyTop = skyTop;
            env.skyHorizon = skyHorizon;
            env.fogColor = fogColor;
            env.fogDensity = Math.Max(fogDensity, 0f);
            env.ambient = ambient;
        }
        if (Engine.World.Sun is { } sun)
        {
            sun.color = sunColor;
            sun.intensity *= Math.Clamp(daylight, 0f, 4f);
        }
        foreach (var lamp in lamps)
            if (lamp != null) lamp.SetActive(true);
    }
}
