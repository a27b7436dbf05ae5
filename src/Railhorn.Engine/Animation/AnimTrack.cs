namespace Railhorn.Engine.Animation;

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
