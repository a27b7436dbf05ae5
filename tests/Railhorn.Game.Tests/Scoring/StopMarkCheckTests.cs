/*
 * Runs the stop mark check over the game's own levels, which must come out valid, and then over a
 * temporary copy in which one mark of level 1 has been moved. Each moved position must make the
 * check return invalid and name the scene, the object and the measured problem.
 */
using Railhorn.Engine.Content;
using Railhorn.Game.Scoring;
using Railhorn.Game.Tests.Levels;

namespace Railhorn.Game.Tests.Scoring;

public class StopMarkCheckTests
{
    [Fact]
    public void Every_level_has_its_stop_marks_on_the_route_inside_their_zones()
    {
        var output = new StringWriter();
        Assert.Equal(SceneValidation.Valid, StopMarkCheck.Run(Array.Empty<string>(), output, LevelRun.Root));
        Assert.Contains("stop marks of 11 level(s) sound", output.ToString());
    }

    // where level 1's scene puts Meadow Halt's mark, and what the check says of it
    [Theory]
    [InlineData("[6, 0, 9.5]", "the stop mark lies 6.0 units off the route")]
    [InlineData("[0, 0, 18]", "the stop mark lies outside its zone")]
    [InlineData("[0, 0, 14]", "the zone begins 7.0 units before the stop mark")]
    [InlineData("[0, 0, 8]", "the zone begins 1.0 units before the stop mark")]
    public void A_mark_off_the_route_outside_its_zone_or_too_close_to_the_entry_is_named(string position, string problem)
    {
        // The check reads scenes from a root folder, so the edit is made in a throwaway copy and
        // the real content stays as it is.
        var root = Directory.CreateTempSubdirectory("railhorn-marks-").FullName;
        try
        {
            foreach (var dir in new[] { "scenes", "prefabs", "pictures" })
            {
                Directory.CreateDirectory(Path.Combine(root, dir));
                foreach (var f in Directory.GetFiles(Path.Combine(LevelRun.Root, dir)))
                    File.Copy(f, Path.Combine(root, dir, Path.GetFileName(f)));
            }
            var scene = ContentPaths.SceneFile(root, "level1");
            var text = File.ReadAllText(scene);
            // Replace does nothing when the text is absent, so this stops the test early if the
            // scene's position or its formatting has changed.
            Assert.Contains("\"Mark:position\": [0, 0, 9.5]", text);
            // Both zone rows put the zone's entry at z = 7 (14 - 7.0 and 8 - 1.0), so the unedited
            // 9.5 lies 2.5 units past it.
            File.WriteAllText(scene, text.Replace("\"Mark:position\": [0, 0, 9.5]", "\"Mark:position\": " + position));

            var output = new StringWriter();
            Assert.Equal(SceneValidation.Invalid, StopMarkCheck.Run(new[] { scene }, output, root));
            Assert.Contains("scenes/level1.scene.json: MeadowHalt/Mark: " + problem, output.ToString());
        }
        finally { Directory.Delete(root, recursive: true); }
    }
}
