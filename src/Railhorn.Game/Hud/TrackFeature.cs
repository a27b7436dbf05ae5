using System.Numerics;
using Railhorn.Engine.Core;
using Railhorn.Game.Scoring;

namespace Railhorn.Game.Hud;

/// <summary>One thing along the line: where it is, what it is called, and what says it is still there.</summary>
public sealed class TrackFeature
{
    public TrackFeatureKind kind;
    public string label = "";
    public Vector3 position;
    /// <summary>Followed when it moves (animals); the feature is gone when this object is hidden or destroyed.</summary>
    public GameObject? source;
    public StopMark? mark;
    /// <summary>Distance along the line ahead this frame; negative when not on it.</summary>
    public float along = -1f;
}
