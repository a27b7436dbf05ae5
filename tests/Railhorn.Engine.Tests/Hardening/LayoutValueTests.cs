/*
 * Feeds scene files with bad values or bad text to the validator and the loader, and checks that
 * each problem is reported at its place in the file. Most cases start from the Level template:
 * Validate fills its slots from Fine, puts one case's fields in a single slot, writes the file and
 * runs SceneValidation with the game's own component registry. The remaining tests write a scene
 * of their own, either for a component the template lacks or for text that can't be decoded. Those
 * decoding cases go through the loader and read the problems from its SceneLoadException.
 */
using Railhorn.Engine.Content;
using Railhorn.Engine.Tests.Content;

namespace Railhorn.Engine.Tests.Hardening;

/// <summary>Values of the right type that no level can build or run with: --validate refuses them, at their line.</summary>
public class LayoutValueTests
{
    // a small level: a route, ground shaped along it, trees, rails, a tunnel, a train placed on it and a car behind
    private const string Level = """
        { "scene": "fixture", "objects": [
          { "name": "Route", "components": { "RouteBuilder": { ROUTE } } },
          { "name": "Ground", "components": { "Terrain": {}, "TerrainBuilder": { TERRAIN } } },
          { "name": "Trees", "components": { "SceneryScatter": { "routes": ["@Route"], SCATTER } } },
          { "name": "Rails", "components": { "TrackBuilder": { "waypoints": "@Route", TRACK } } },
          { "name": "Hill", "components": { "TunnelHill": { TUNNEL } } },
          { "name": "Train", "components": { "PlaceOnRoute": { PLACE } } },
          { "name": "Car", "components": { "CarriageFollower": { "leader": "@Train", CAR } } }
        ] }
        """;

    /// <summary>
    /// Each key is a slot in Level and each value the fields that go between the braces there. The
    /// keys are upper case because Replace is case-sensitive: ROUTE must not touch the object named
    /// Route.
    /// </summary>
    private static readonly Dictionary<string, string> Fine = new()
    {
        ["ROUTE"] = "\"path\": \"S100 L30:60 S50\", \"spacing\": 20",
        ["TERRAIN"] = "\"routes\": [\"@Route\"], \"cell\": 8",
        ["SCATTER"] = "\"terrain\": \"@Ground\", \"count\": 20",
        ["TRACK"] = "\"sleeperSpacing\": 1.2",
        ["TUNNEL"] = "\"length\": 60",
        ["PLACE"] = "\"route\": \"@Route\", \"index\": 1",
        ["CAR"] = "\"gap\": 12",
    };

    /// <summary>
    /// Fields replace everything Fine has for the slot; nothing is merged. A SCATTER case about
    /// count must therefore give the terrain again, or it would also be refused for lacking one.
    /// </summary>
    private static (int code, string output) Validate(string slot, string fields)
    {
        using var content = new ContentFixture();
        var text = Level;
        // Replace works on text that is already partly filled, so a value must not contain the
        // name of another slot.
        foreach (var (k, v) in Fine) text = text.Replace(k, k == slot ? fields : v);
        var file = content.Scene("fixture", text);
        var output = new StringWriter();
        int code = SceneValidation.Run(new[] { file }, output, Railhorn.Game.GameComponents.CreateRegistry(), content.Root);
        return (code, output.ToString());
    }

    [Fact]
    public void The_fixture_level_with_sane_values_is_valid()
    {
        // No slot has an empty name, so all the values of Fine stay. If this level were refused,
        // the cases below would prove nothing about their own field; the output is shown to tell
        // why.
        var (code, output) = Validate("", "");
        Assert.True(code == SceneValidation.Valid, output);
    }

    /// <summary>
    /// Some limits depend on other values. S19000 stays below the route limit of 20000, but spacing
    /// 1 would need about 19000 waypoints, over 5000, so spacing is the field refused. With sizeMin
    /// 2 the range of sizeMax starts at 2, and cutHalfWidth 4 is measured against a boreHalfWidth
    /// of 8 that the case doesn't set. An empty where accepts any line of the file.
    /// </summary>
    [Theory]
    // the route: spacing that makes endless waypoints, arcs that run backwards or forever, path text the build cannot read
    [InlineData("ROUTE", "\"spacing\": 0", "scenes/fixture.scene.json:2:", "object 'Route', field 'RouteBuilder.spacing': expects a number from 0.5 to 1000, found 0")]
    [InlineData("ROUTE", "\"spacing\": -0.0", "", "field 'RouteBuilder.spacing': expects a number from 0.5 to 1000, found 0")]
    [InlineData("ROUTE", "\"path\": \"S100 R180:-999999999\"", "", "field 'RouteBuilder.path': segment 'R180:-999999999' has a length below 0")]
    [InlineData("ROUTE", "\"path\": \"S100 R180:999999999\"", "", "field 'RouteBuilder.path': makes a route longer than 20000 units")]
    [InlineData("ROUTE", "\"path\": \"S100 Q30\"", "", "field 'RouteBuilder.path': segment 'Q30' starts with 'Q'")]
    [InlineData("ROUTE", "\"path\": \"\"", "", "field 'RouteBuilder.path': has no segments")]
    [InlineData("ROUTE", "\"path\": \"S1e3x\"", "", "field 'RouteBuilder.path': segment 'S1e3x' has no length")]
    [InlineData("ROUTE", "\"path\": \"S100^abc\"", "", "segment 'S100^abc' climbs by no number up to 500")]
    [InlineData("ROUTE", "\"path\": \"L99999:10\"", "", "segment 'L99999:10' turns more than 1080°")]
    [InlineData("ROUTE", "\"path\": \"S19000\", \"spacing\": 1", "", "field 'RouteBuilder.spacing': makes more than 5000 waypoints on a route 19000 units long")]
    [InlineData("ROUTE", "\"branchIndex\": 1e9", "", "field 'RouteBuilder.branchIndex': expects a number from -5000 to 5000")]
    [InlineData("TERRAIN", "\"cell\": 0", "", "field 'TerrainBuilder.cell': expects a number from 0.5 to 500, found 0")]
    [InlineData("TERRAIN", "\"margin\": 0", "", "field 'TerrainBuilder.margin': expects a number from 1 to 5000, found 0")]
    [InlineData("SCATTER", "\"terrain\": \"@Ground\", \"count\": 100000000", "", "field 'SceneryScatter.count': expects a whole number from 0 to 5000, found 100000000")]
    [InlineData("SCATTER", "\"terrain\": \"@Ground\", \"sizeMin\": 2, \"sizeMax\": 1", "", "field 'SceneryScatter.sizeMax': expects a number from 2 to 100, found 1")]
    [InlineData("SCATTER", "\"terrain\": \"@Ground\", \"strays\": 3", "", "field 'SceneryScatter.strays': expects a number from 0 to 1, found 3")]
    [InlineData("SCATTER", "\"terrain\": null", "", "field 'SceneryScatter.terrain': needs a value: the component cannot run without it")]
    [InlineData("TRACK", "\"driveSpeed\": 0.000001", "", "field 'TrackBuilder.driveSpeed': expects a number from 1 to 1000, found 1E-06")]
    [InlineData("TRACK", "\"gauge\": -1.5", "", "field 'TrackBuilder.gauge': expects a number above 0 and at most 20, found -1.5")]
    [InlineData("TUNNEL", "\"cutHalfWidth\": 4", "", "field 'TunnelHill.cutHalfWidth': must be wider than boreHalfWidth (8), found 4")]
    [InlineData("TUNNEL", "\"cellsAcross\": 100000", "", "field 'TunnelHill.cellsAcross': expects a whole number from 4 to 256, found 100000")]
    [InlineData("PLACE", "\"route\": null", "", "field 'PlaceOnRoute.route': needs a value: the component cannot run without it")]
    [InlineData("PLACE", "\"route\": \"@Route\", \"distance\": 1e30", "", "field 'PlaceOnRoute.distance': expects a number from -20000 to 20000")]
    [InlineData("TERRAIN", "\"routes\": [\"@Route\", null]", "", "field 'TerrainBuilder.routes': holds an empty entry: the component cannot run with it")]
    [InlineData("CAR", "\"gap\": 0", "", "field 'CarriageFollower.gap': expects a number above 0 and at most 1000, found 0")]
    public void Values_that_would_break_the_level_are_refused_with_file_line_column_and_field(string slot, string fields, string where, string message)
    {
        var (code, output) = Validate(slot, fields);
        Assert.Equal(SceneValidation.Invalid, code);
        // Exactly one line may carry the message, so a problem reported twice fails. Other lines
        // may hold further problems.
        var line = Assert.Single(output.Split('\n'), l => l.Contains(message, StringComparison.Ordinal));
        Assert.StartsWith(where.Length > 0 ? where : "scenes/fixture.scene.json:", line);
        // The path is relative to the content root, with forward slashes, and a line and column
        // must follow it.
        Assert.Matches(@"^scenes/fixture\.scene\.json:\d+:\d+: object '", line);
    }

    [Fact]
    public void A_terrain_builder_without_a_terrain_is_refused_at_its_component()
    {
        using var content = new ContentFixture();
        // The component itself is at fault and no field of it, so the place is its name: on the
        // third line, after four spaces and the components key, its opening quote is at column 21.
        var file = content.Scene("fixture", """
            { "scene": "fixture", "objects": [
              { "name": "Ground",
                "components": { "TerrainBuilder": {} } }
            ] }
            """);
        var output = new StringWriter();
        Assert.Equal(SceneValidation.Invalid, SceneValidation.Run(new[] { file }, output, Railhorn.Game.GameComponents.CreateRegistry(), content.Root));
        Assert.Contains("scenes/fixture.scene.json:3:21: object 'Ground', field 'TerrainBuilder': needs a Terrain on the same object to shape", output.ToString());
    }

    [Fact]
    public void Bad_UTF_8_is_reported_with_its_byte_offset_and_line()
    {
        using var content = new ContentFixture();
        var text = System.Text.Encoding.UTF8.GetBytes("{ \"scene\": \"fixture\",\n  \"objects\": [ { \"name\": \"Aé");
        // 0xFF can't occur in UTF-8. The tail closes the string and the brackets, so this byte is
        // the only thing wrong.
        var bytes = text.Concat(new byte[] { 0xFF }).Concat("\" } ] }"u8.ToArray()).ToArray();
        var file = ContentPaths.SceneFile(content.Root, "fixture");
        // Written as raw bytes, because a string could not carry the bad byte into the file.
        File.WriteAllBytes(file, bytes);
        var e = Assert.Throws<SceneLoadException>(() => content.Loader().LoadScene(file));
        var p = Assert.Single(e.Problems);
        Assert.Equal($"scenes/fixture.scene.json:2:29: bad UTF-8 at byte {text.Length}: save the file as UTF-8 text", p.ToString());
    }

    /// <summary>
    /// The escapes are plain ASCII in the file, so it is good UTF-8 and fails only when the string
    /// is decoded. The column is that of the opening quote of the string, not of the escape: 26 for
    /// the value, 18 for the property name.
    /// </summary>
    [Theory]
    [InlineData("{ \"scene\": \"fixture\",\n  \"objects\": [ { \"name\": \"A\\ud800\" } ] }", "2:26")]
    [InlineData("{ \"scene\": \"fixture\",\n  \"objects\": [ { \"na\\udc00me\": \"A\" } ] }", "2:18")]
    public void A_lone_surrogate_is_reported_with_its_line_and_column(string json, string at)
    {
        using var content = new ContentFixture();
        var file = content.Scene("fixture", json);
        var e = Assert.Throws<SceneLoadException>(() => content.Loader().LoadScene(file));
        Assert.StartsWith($"scenes/fixture.scene.json:{at}: bad text: ", Assert.Single(e.Problems).ToString());
    }

    /// <summary>
    /// The last two cases set nothing wrong: they leave levelfailed1 out, and a reference left out
    /// is refused just like one set to null.
    /// </summary>
    [Theory]
    [InlineData("MenuBackdrop", "\"carriages\": 2147483647", "field 'MenuBackdrop.carriages': expects a whole number from 0 to 12, found 2147483647")]
    [InlineData("MenuBackdrop", "\"trees\": 1e9", "field 'MenuBackdrop.trees': expects a whole number from 0 to 500")]
    [InlineData("MenuBackdrop", "\"trackRadius\": 65535", "field 'MenuBackdrop.trackRadius': expects a number from 5 to 100, found 65535")]
    [InlineData("goat", "\"moveSpeed\": 2", "field 'goat.levelfailed1': needs a value: the component cannot run without it")]
    [InlineData("BoarController_Walk", "", "field 'BoarController_Walk.levelfailed1': needs a value: the component cannot run without it")]
    public void Numbers_a_component_builds_from_and_references_it_follows_are_checked(string component, string fields, string message)
    {
        using var content = new ContentFixture();
        // With two dollar signs only double braces are filled in, so the single braces of the JSON
        // stand as they are.
        var file = content.Scene("fixture", $$"""
            { "scene": "fixture", "objects": [
              { "name": "Thing", "components": { "{{component}}": { {{fields}} } } }
            ] }
            """);
        var output = new StringWriter();
        Assert.Equal(SceneValidation.Invalid, SceneValidation.Run(new[] { file }, output, Railhorn.Game.GameComponents.CreateRegistry(), content.Root));
        Assert.Contains(message, output.ToString());
    }
}
