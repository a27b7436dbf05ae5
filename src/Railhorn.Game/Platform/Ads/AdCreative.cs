/*
 * Keeps a fixed list of six house ads and deals them out in list order, driven by a counter that
 * the caller owns, so separate callers can each keep their own turn.
 */
using System.Numerics;

namespace Railhorn.Game.Platform.Ads;

/// <summary>A house ad: the game promoting its own modes and levels. Icons are built-in pictures.</summary>
public sealed record AdCreative(string Headline, string Subline, string Icon, Vector4 Background, Vector4 Accent)
{
    /// <summary>
    /// Icon must be the name of a texture asset, since AdDrawing.Picture loads it by that name.
    /// </summary>
    public static readonly IReadOnlyList<AdCreative> All =
    [
        new("Try cargo mode", "Haul freight through the mountains", "icon-cargo",
            new Vector4(0.18f, 0.22f, 0.30f, 1f), new Vector4(0.98f, 0.62f, 0.20f, 1f)),
        new("Practice track", "Learn the brakes before the real runs", "icon-practice",
            new Vector4(0.10f, 0.30f, 0.26f, 1f), new Vector4(0.45f, 0.90f, 0.60f, 1f)),
        new("Level 5: the big crossing", "Five stations, one timetable", "icon-train",
            new Vector4(0.28f, 0.14f, 0.20f, 1f), new Vector4(1.00f, 0.40f, 0.45f, 1f)),
        new("Passenger mode", "Stop at every station on time", "icon-passenger",
            new Vector4(0.12f, 0.20f, 0.38f, 1f), new Vector4(0.40f, 0.70f, 1.00f, 1f)),
        new("Goats on the line?", "Sound the horn and clear the way", "icon-horn",
            new Vector4(0.30f, 0.24f, 0.12f, 1f), new Vector4(1.00f, 0.85f, 0.30f, 1f)),
        new("Beat the clock", "Reach the destination before time runs out", "icon-clock",
            new Vector4(0.20f, 0.16f, 0.32f, 1f), new Vector4(0.75f, 0.55f, 1.00f, 1f)),
    ];

    /// <summary>The creatives in turn, so consecutive ads differ.</summary>
    public static AdCreative Next(ref int counter)
    {
        // The cast keeps the index valid once the counter has overflowed to a negative number.
        // Counter 7 gives 7 % 6 = 1, the practice track; int.MaxValue also gives 1, and
        // int.MinValue, the value after it, gives 2.
        var c = All[(int)((uint)counter % (uint)All.Count)];
        counter++;
        return c;
    }
}
