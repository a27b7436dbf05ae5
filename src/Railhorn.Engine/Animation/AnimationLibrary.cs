namespace Railhorn.Engine.Animation;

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
