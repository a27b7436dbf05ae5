using System.Numerics;
using Railhorn.Engine.Core;
using Railhorn.Engine.UI;
using Railhorn.Game.Scoring;
using Railhorn.Game.Tests.Levels;

namespace Railhorn.Game.Tests.Hud;

/// <summary>
/// Every text of the level's panels readable on what it sits on: 4.5:1 at least (relative luminance), a
/// see-through panel taken over the backdrop that makes it worst, black or white.
/// </summary>
public class TextContrastTests
{
    private const float Least = 4.5f;

    private static float Luminance(Vector4 c)
    {
        static float Lin(float v) => v <= 0.03928f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
        return 0.2126f * Lin(c.X) + 0.7152f * Lin(c.Y) + 0.0722f * Lin(c.Z);
    }

    private static Vector4 Over(Vector4 top, Vector4 under) =>
        new(top.X * top.W + under.X * (1 - top.W), top.Y * top.W + under.Y * (1 - top.W), top.Z * top.W + under.Z * (1 - top.W), 1f);

    /// <summary>The worse ratio of a text on its panel, over a black and over a white backdrop.</summary>
    public static float Ratio(Vector4 text, Vector4 panel)
    {
        float worst = float.MaxValue;
        foreach (var backdrop in new[] { new Vector4(0, 0, 0, 1), Vector4.One })
        {
            var under = Over(panel, backdrop);
            float a = Luminance(Over(text, under)), b = Luminance(under);
            worst = MathF.Min(worst, (MathF.Max(a, b) + 0.05f) / (MathF.Min(a, b) + 0.05f));
        }
        return worst;
    }

    /// <summary>The nearest picture behind a text: its own parent's, or further up.</summary>
    private static Image? PanelOf(GameObject text)
    {
        for (var t = text.transform.parent; t != null; t = t.parent)
            if (t.gameObject.GetComponent<Image>() is { } img && img.color.W > 0.02f) return img;
        return null;
    }

    [Fact]
    public void Every_text_of_the_level_panels_reads_on_its_panel()
    {
        var run = LevelRun.Start("level1", 1, driver: null);
        var faults = new List<string>();
        foreach (var panel in new[] { "Hud/PauseDialog", "Hud/LevelComplete", "Hud/LevelFailed", "Hud/LevelDescription" })
        {
            run.Find(panel).SetActive(true);
            foreach (var (element, _) in ScreenSlots.Of(run.Runtime).Shown)
            {
                if (element.GetComponent<Text>() is not { } text || PanelOf(element) is not { } back) continue;
                float r = Ratio(text.color, back.color);
                if (r < Least) faults.Add($"{ScreenSlots.PathOf(element)}: {r:0.00}:1");
            }
            run.Find(panel).SetActive(false);
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults.Distinct()));
    }

    [Theory]
    [InlineData(Medal.Gold)]
    [InlineData(Medal.Silver)]
    [InlineData(Medal.Bronze)]
    [InlineData(Medal.None)] // "No medal: a stop was passed"
    public void The_medal_line_reads_on_the_results_panel(Medal medal)
    {
        var panel = new Vector4(0x17, 0x20, 0x2b, 0xee) / 255f;
        Assert.True(Ratio(MedalRules.Colour(medal), panel) >= Least, $"{medal}: {Ratio(MedalRules.Colour(medal), panel):0.00}:1");
    }
}
