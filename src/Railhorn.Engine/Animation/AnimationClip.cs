using System.Numerics;

namespace Railhorn.Engine.Animation;

/// <summary>What a track moves: a local rotation angle (degrees) or a local position offset of a child.</summary>
public enum AnimProperty { RotX, RotY, RotZ, PosX, PosY, PosZ }

/// <summary>One animated value of one child, by its path below the animated object. The object itself is never moved.</summary>
public sealed record AnimTrack(string Path, AnimProperty Property, float[] Times, float[] Values)
{
    public float Sample(float t)
    {
        if (Times.Length == 0) return 0f;
        if (t <= Times[0]) return Values[0];
        for (int i = 1; i < Times.Length; i++)
        {
            if (t <= Times[i])
            {
                float u = (t - Times[i - 1]) / (Times[i] - Times[i - 1]);
                // smoothstep between keys: limbs ease in and out
                u = u * u * (3f - 2f * u);
                return Values[i - 1] + (Values[i] - Values[i - 1]) * u;
            }
        }
        return Values[^1];
    }
}

/// <summary>A named clip: offsets from the rest pose over time.</summary>
public sealed record AnimationClip(string Name, float Length, AnimTrack[] Tracks);

/// <summary>The clips a runtime knows, by name. Content adds its own; a few simple ones are built in.</summary>
public sealed class AnimationLibrary
{
    private readonly Dictionary<string, AnimationClip> _clips = new();

    public AnimationLibrary()
    {
        foreach (var c in BuiltIn()) Add(c);
    }

    public void Add(AnimationClip clip) => _clips[clip.Name] = clip;
    public AnimationClip? Find(string name) => _clips.GetValueOrDefault(name);
    public IEnumerable<string> Names => _clips.Keys;

    /// <summary>"walk" swings four legs and bobs the body; "angry1" lowers the head and butts twice.</summary>
    public static IEnumerable<AnimationClip> BuiltIn()
    {
        float[] t4 = { 0f, 0.25f, 0.5f, 0.75f, 1f };
        AnimTrack Leg(string path, float sign) => new(path, AnimProperty.RotX, t4, new[] { 0f, 25f * sign, 0f, -25f * sign, 0f });
        yield return new AnimationClip("walk", 1f, new[]
        {
            Leg("LegFL", 1), Leg("LegBR", 1), Leg("LegFR", -1), Leg("LegBL", -1),
            new AnimTrack("Body", AnimProperty.PosY, t4, new[] { 0f, 0.04f, 0f, 0.04f, 0f }),
            new AnimTrack("Arms", AnimProperty.RotX, t4, new[] { 0f, 15f, 0f, -15f, 0f }),
        });
        yield return new AnimationClip("angry1", 1.2f, new[]
        {
            new AnimTrack("Head", AnimProperty.RotX, new[] { 0f, 0.2f, 0.4f, 0.6f, 0.8f, 1.2f }, new[] { 0f, 35f, 5f, 35f, 0f, 0f }),
            new AnimTrack("Body", AnimProperty.PosY, new[] { 0f, 0.3f, 0.6f, 1.2f }, new[] { 0f, 0.08f, 0f, 0f }),
        });
        yield return new AnimationClip("idle", 2f, new[]
        {
            new AnimTrack("Head", AnimProperty.RotY, new[] { 0f, 1f, 2f }, new[] { -10f, 10f, -10f }),
        });
    }

}
