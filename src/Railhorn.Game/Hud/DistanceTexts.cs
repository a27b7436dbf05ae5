using System.Globalization;
using Railhorn.Game.Scoring;

namespace Railhorn.Game.Hud;

/// <summary>
/// Distances as the HUD shows them, from a table filled as values first appear, so a readout that changes
/// every frame allocates nothing once each value has been seen: whole metres under 100 m, tens of metres
/// under 1 km, tenths of a kilometre beyond.
/// </summary>
public static class DistanceTexts
{
    private static readonly string?[] Near = new string?[100];
    private static readonly string?[] Mid = new string?[100];
    private static readonly string?[] Far = new string?[1000];

    /// <summary>The distance <paramref name="units"/> (world units) in metres or kilometres.</summary>
    public static string Of(float units)
    {
        float m = MathF.Max(0f, units * StopRules.MetresPerUnit);
        if (m < 99.5f)
        {
            int i = (int)MathF.Round(m);
            return Near[i] ??= i.ToString(CultureInfo.InvariantCulture) + " m";
        }
        if (m < 995f)
        {
            int i = (int)MathF.Round(m / 10f);
            return Mid[i] ??= (i * 10).ToString(CultureInfo.InvariantCulture) + " m";
        }
        int k = Math.Min((int)MathF.Round(m / 100f), Far.Length - 1);
        return Far[k] ??= (k / 10f).ToString("0.0", CultureInfo.InvariantCulture) + " km";
    }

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
