namespace Railhorn.Engine.Animation;

/// <summary>A named clip: offsets from the rest pose over time.</summary>
public sealed record AnimationClip(string Name, float Length, AnimTrack[] Tracks);
