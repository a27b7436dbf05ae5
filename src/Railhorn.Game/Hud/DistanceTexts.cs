using System.Globalization;
using Railhorn.Game.Scoring;

namespace Railhorn.Game.Hud;

/// <summary>
/// Distances as the HUD shows them, from tables built once, so a readout that changes every frame allocates
/// nothing: whole metres under 100 m, tens of metres under 1 km, tenths of a kilometre up to 99.9 km.
/// </summary>
public static class DistanceTexts
{
    private static readonly string[] Near = Enumerable.Range(0, 100).Select(i => i.ToString(CultureInfo.InvariantCulture) + " m").ToArray();
    private static readonly string[] Mid = Enumerable.Range(0, 100).Select(i => (i * 10).ToString(CultureInfo.InvariantCulture) + " m").ToArray();
    private static readonly string[] Far = Enumerable.Range(0, 1000).Select(i => (i / 10f).ToString("0.0", CultureInfo.InvariantCulture) + " km").ToArray();

    /// <summary>The distance <paramref name="units"/> (world units) in metres or kilometres.</summary>
    public static string Of(float units)
    {
        float m = MathF.Max(0f, units * StopRules.MetresPerUnit);
        if (m < 99.5f) return Near[(int)MathF.Round(m)];
        if (m < 995f) return Mid[(int)MathF.Round(m / 10f)];
        return Far[Math.Min((int)MathF.Round(m / 100f), Far.Length - 1)];
    }

    private static readonly string[] PastNear = Enumerable.Range(0, 100).Select(i => i.ToString(CultureInfo.InvariantCulture) + " m past").ToArray();

    /// <summary>How far the front is past a mark: "12 m past", whole metres up to 99.</summary>
    public static string Past(float units) => PastNear[Math.Clamp((int)MathF.Round(units * StopRules.MetresPerUnit), 0, PastNear.Length - 1)];

    /// <summary>A name written in one word per capital ("GrandCentral") spelt out with spaces.</summary>
    public static string Spaced(string name)
    {
        var sb = new System.Text.StringBuilder(name.Length + 4);
        for (int i = 0; i < name.Length; i++)
        {
            char c = name[i];
            if (i > 0 && char.IsUpper(c) && !char.IsUpper(name[i - 1])) sb.Append(' ');
            sb.Append(c);
        }
        return sb.ToString();
    }
}
