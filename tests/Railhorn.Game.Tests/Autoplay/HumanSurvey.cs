/*
 * Plays each scene in HumanRun.Scenes with seeds 1, 2 and 3 and writes one line per run to a text
 * file, asserting nothing about the results.
 */
using Railhorn.Game.Tests.Levels;
using Xunit.Abstractions;

namespace Railhorn.Game.Tests.Autoplay;

public class HumanSurvey
{
    [Fact]
    public void Survey()
    {
        var sb = new System.Text.StringBuilder();
        foreach (var s in HumanRun.Scenes)
            foreach (var seed in new[] { 1, 2, 3 })
            {
                var h = HumanRun.Play(s, 0.4f, seed, 45f);
                sb.AppendLine($"{seed} limit {h.Run.TimeLimit} shown {string.Join(",", h.ShownBeforeFade.Select(x => x.ToString("0.00")))} " + h);
            }
        // The folder must already exist: WriteAllText replaces the file but creates no directory.
        File.WriteAllText("/tmp/dbg/survey.txt", sb.ToString());
    }
}
