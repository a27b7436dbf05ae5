/*
 * Checks what the loader reports for faulty scene and prefab files. The theory feeds it the rows
 * of BadInputs, most of them built by the Scene helper, which puts one faulty piece among sound
 * objects, and compares the file, object path, field, message and suggestion of the resulting
 * problem. The separate facts cover several faults in one file, the exact place of a syntax error,
 * and prefabs that contain each other. Problems hands back the list of faults, while LoadScene
 * throws a SceneLoadException that carries them.
 */
using Railhorn.Engine.Content;

namespace Railhorn.Engine.Tests.Content;

public class SceneLoaderErrorTests
{
    /// <summary>
    /// The rows with a "set" block aim at this prefab. It has a Probe on the root and only a
    /// MeshRenderer on Knob, so "Knob:Probe.count" finds the child but not the component.
    /// </summary>
    private const string PartPrefab = """
        { "prefab": "Part", "root": { "name": "Part",
          "components": { "Probe": {} },
          "children": [ { "name": "Knob", "components": { "MeshRenderer": {} } } ] } }
        """;

    /// <summary>
    /// The misspelt field sits on a child, so the reported path must join the instance's name in
    /// the scene with the child's name: "Crate/Inner", not "Shell/Inner".
    /// </summary>
    private const string BrokenPrefab = """
        { "prefab": "Broken", "root": { "name": "Shell",
          "children": [ { "name": "Inner", "components": { "MeshRenderer": { "colour": "#ff0000" } } } ] } }
        """;

    /// <summary>One object "Box" with the given components, next to a "Target" with a child "Child" and a Probe "P".</summary>
    private static string Scene(string boxComponents, string extra = "") => $$"""
        {
          "scene": "s",
          "objects": [
            { "name": "Target", "children": [ { "name": "Child" } ] },
            { "name": "P", "components": { "Probe": {} } },
            { "name": "Box", "components": { {{boxComponents}} } },
            {{extra}}
          ]
        }
        """;

    // scene text, then the expected file, object path, field, a part of the message, the suggestion
    public static TheoryData<string, string, string, string, string, string?> BadInputs => new()
    {
        { Scene("\"MeshRendrer\": {}"), "scenes/s.scene.json", "Box", "MeshRendrer", "unknown component", "MeshRenderer" },
        { Scene("\"MeshRenderer\": { \"colr\": [1, 0, 0] }"), "scenes/s.scene.json", "Box", "MeshRenderer.colr", "has no field 'colr'", "color" },
        { Scene("\"Probe\": { \"count\": \"three\" }"), "scenes/s.scene.json", "Box", "Probe.count", "expects a whole number", null },
        { Scene("\"Probe\": { \"count\": 2.5 }"), "scenes/s.scene.json", "Box", "Probe.count", "expects a whole number", null },
        { Scene("\"Probe\": { \"speed\": true }"), "scenes/s.scene.json", "Box", "Probe.speed", "expects a number", null },
        { Scene("\"Probe\": { \"offset\": [1, 2] }"), "scenes/s.scene.json", "Box", "Probe.offset", "a list of 3 numbers", null },
        { Scene("\"Probe\": { \"mode\": \"fast\" }"), "scenes/s.scene.json", "Box", "Probe.mode", "not a ProbeMode", "Fast" },
        { Scene("\"Probe\": { \"keys\": [\"Spcae\"] }"), "scenes/s.scene.json", "Box", "Probe.keys[0]", "not a Key", "Space" },
        { Scene("\"Probe\": { \"tint\": \"#12345\" }"), "scenes/s.scene.json", "Box", "Probe.tint", "not a colour", null },
        { Scene("\"Probe\": { \"target\": \"@Taget\" }"), "scenes/s.scene.json", "Box", "Probe.target", "no object with id 'Taget'", "Target" },
        { Scene("\"Probe\": { \"target\": \"Target\" }"), "scenes/s.scene.json", "Box", "Probe.target", "expects a reference", null },
        { Scene("\"Probe\": { \"anchor\": \"@Target/Chld\" }"), "scenes/s.scene.json", "Box", "Probe.anchor", "has no child 'Chld'", "Child" },
        { Scene("\"Probe\": { \"meshRenderer\": \"@Target\" }"), "scenes/s.scene.json", "Box", "Probe.meshRenderer", "'Target' has no MeshRenderer", null },
        { Scene("\"Probe\": { \"stops\": [\"@Target\", \"@Targt\"] }"), "scenes/s.scene.json", "Box", "Probe.stops[1]", "no object with id 'Targt'", "Target" },
        { Scene("\"Probe\": { \"icon\": \"roundd\" }"), "scenes/s.scene.json", "Box", "Probe.icon", "no picture 'roundd'", "rounded" },
        { Scene("\"Probe\": { \"sound\": \"hron\" }"), "scenes/s.scene.json", "Box", "Probe.sound", "no sound 'hron'", "horn" },
        { Scene("\"Probe\": { \"icon\": \"../../secret\" }"), "scenes/s.scene.json", "Box", "Probe.icon", "not a picture name", null },
        { Scene("\"Probe\": { \"enabled\": 0 }"), "scenes/s.scene.json", "Box", "Probe.enabled", "expects true or false", null },
        { Scene("\"Button\": { \"onClick\": [\"@P Probe.Pnig\"] }"), "scenes/s.scene.json", "Box", "Button.onClick[0]", "no public method 'Pnig'", "Ping" },
        { Scene("\"Button\": { \"onClick\": [\"@P Probe.Ping(x)\"] }"), "scenes/s.scene.json", "Box", "Button.onClick[0]", "no public method 'Ping' with one text parameter", "Say" },
        { Scene("\"Button\": { \"onClick\": [\"@P Prob.Ping\"] }"), "scenes/s.scene.json", "Box", "Button.onClick[0]", "unknown component 'Prob'", "Probe" },
        { Scene("\"Button\": { \"onClick\": [\"@Target Probe.Ping\"] }"), "scenes/s.scene.json", "Box", "Button.onClick[0]", "'Target' has no Probe", null },
        { Scene("\"Button\": { \"onClick\": [\"Probe.Ping\"] }"), "scenes/s.scene.json", "Box", "Button.onClick[0]", "not a binding", null },
        { Scene("\"MeshRenderer\": {}, \"MeshRenderer\": {}"), "scenes/s.scene.json", "Box", "MeshRenderer", "written twice in one object (two components of one type need the list form", null },
        { Scene("\"Probe\": { \"count\": 1, \"count\": 2 }"), "scenes/s.scene.json", "Box", "Probe.count", "written twice", null },
        { Scene("", "{ \"name\": \"Odd\", \"positon\": [0, 0, 0] }"), "scenes/s.scene.json", "Odd", "positon", "unknown key 'positon'", "position" },
        { Scene("", "{ \"name\": \"Twin\", \"id\": \"Target\" }"), "scenes/s.scene.json", "Twin", "id", "already used", null },
        { Scene("", "{ \"prefab\": \"Prat\" }"), "scenes/s.scene.json", "Prat", "prefab", "unknown prefab 'Prat'", "Part" },
        { Scene("", "{ \"prefab\": \"../scenes/s\" }"), "scenes/s.scene.json", "../scenes/s", "prefab", "not a prefab name", null },
        { Scene("", "{ \"prefab\": \"Part\", \"set\": { \"Knb:MeshRenderer.color\": \"#ffffff\" } }"), "scenes/s.scene.json", "Part", "Knb:MeshRenderer.color", "has no child 'Knb'", "Knob" },
        { Scene("", "{ \"prefab\": \"Part\", \"set\": { \"Knob:Probe.count\": 1 } }"), "scenes/s.scene.json", "Part/Knob", "Knob:Probe.count", "has no Probe", "MeshRenderer" },
        { Scene("", "{ \"prefab\": \"Part\", \"set\": { \":Probe.cout\": 1 } }"), "scenes/s.scene.json", "Part", "Probe.cout", "has no field 'cout'", "count" },
        { Scene("", "{ \"prefab\": \"Part\", \"set\": { \":Probe.count\": \"x\" } }"), "scenes/s.scene.json", "Part", "Probe.count", "expects a whole number", null },
        // a fault inside a prefab names the prefab's file and the object's place in the scene
        { Scene("", "{ \"prefab\": \"Broken\", \"name\": \"Crate\" }"), "prefabs/Broken.prefab.json", "Crate/Inner", "MeshRenderer.colour", "has no field 'colour'", "color" },
        { """{ "scene": "s", "objects": [ { "name": "A", } "x" ] }""", "scenes/s.scene.json", "", "", "bad JSON", null },
        { """{ "scene": "other", "objects": [] }""", "scenes/s.scene.json", "", "scene", "file is named for 's'", "s" },
        { """{ "scene": "s", "object": [] }""", "scenes/s.scene.json", "", "object", "unknown key 'object'", "objects" },
    };

    [Theory]
    [MemberData(nameof(BadInputs))]
    public void A_bad_input_is_reported_with_file_object_field_and_nearest_name(string scene, string file, string objectPath, string field, string message, string? suggestion)
    {
        // Both prefabs are written for every row, including those that don't place them. The row
        // with "Prat" needs Part to exist, or there would be no near name to suggest.
        using var content = new ContentFixture();
        content.Prefab("Part", PartPrefab);
        content.Prefab("Broken", BrokenPrefab);
        // The file is always named s, which is what makes the row with "scene": "other" a
        // mismatch. Rows that pass no extra object leave a comma after the last one, and the
        // loader has to accept that for the intended fault to be the one reported.
        content.Scene("s", scene);

        var problems = content.Problems("s");

        // Exactly one problem may contain the expected text. Others with different messages would
        // not fail the test, so this guards against the same fault being reported twice, not
        // against extra ones.
        var p = Assert.Single(problems, q => q.Message.Contains(message, StringComparison.Ordinal));
        Assert.Equal(file, p.File);
        // The path is empty when the fault belongs to the file as a whole, as with bad JSON or an
        // unknown top-level key.
        Assert.Equal(objectPath, p.ObjectPath);
        Assert.Equal(field, p.Field);
        Assert.Equal(suggestion, p.Suggestion);
        // The suggestion has to be quoted in the message as well, since that is the text a person
        // reads.
        if (suggestion != null) Assert.Contains($"'{suggestion}'", p.Message);
        // Lines count from 1, so zero would mean that the position was lost on the way to the
        // report.
        Assert.True(p.Line > 0, "the problem points at a line");
        var text = p.ToString();
        Assert.StartsWith(file + ":", text);
        // With an empty path there is no object to name, so this check is left out.
        if (objectPath.Length > 0) Assert.Contains($"'{objectPath}'", text);
    }

    [Fact]
    public void Every_problem_of_a_file_is_collected_before_reporting()
    {
        using var content = new ContentFixture();
        content.Scene("s", """
            {
              "objects": [
                { "name": "A", "components": { "MeshRendrer": {} } },
                { "name": "B", "components": { "Probe": { "count": "x", "target": "@Nowhere" } } },
                { "name": "C", "scale": "big" },
              ]
            }
            """);

        // One exception must carry the faults of all three objects; a loader that stopped at the
        // first would show only MeshRendrer.
        var e = Assert.Throws<SceneLoadException>(() => content.Loader().LoadScene(ContentPaths.SceneFile(content.Root, "s")));

        // The order is that of the text, so B's unresolved reference has to come before C's bad
        // scale, even though the two are different kinds of check.
        Assert.Equal(new[] { "MeshRendrer", "Probe.count", "Probe.target", "scale" }, e.Problems.Select(p => p.Field));
        Assert.Equal(new[] { 3, 4, 4, 5 }, e.Problems.Select(p => p.Line));
        // The message gives the total, so a reader who sees only the exception text knows that
        // there is more than one.
        Assert.Contains("4 problems", e.Message);
    }

    [Fact]
    public void Bad_json_points_at_the_line_and_column()
    {
        using var content = new ContentFixture();
        // The comma between "A" and "tag" is missing. On the third line there are four spaces,
        // then the brace in column 5 and "name" from column 7, which puts the opening quote of
        // "tag" in column 19. The text is written with \n escapes so that those positions are
        // plain to count.
        content.Scene("s", "{\n  \"objects\": [\n    { \"name\": \"A\" \"tag\": \"x\" }\n  ]\n}\n");

        // A syntax error is reported once, with no follow-up problems from the half-read file.
        var p = Assert.Single(content.Problems("s"));

        Assert.Equal(3, p.Line);
        Assert.Equal(19, p.Column);
        Assert.StartsWith("bad JSON", p.Message);
    }

    [Fact]
    public void A_prefab_that_contains_itself_is_an_error_not_a_stack_overflow()
    {
        using var content = new ContentFixture();
        // Neither prefab names itself; the circle closes only through the other, so comparing a
        // prefab with its direct parent would not find it. In .NET a stack overflow cannot be
        // caught and would end the whole test run.
        content.Prefab("Loop", """{ "prefab": "Loop", "root": { "name": "L", "children": [ { "prefab": "Loop2" } ] } }""");
        content.Prefab("Loop2", """{ "prefab": "Loop2", "root": { "name": "L2", "children": [ { "prefab": "Loop" } ] } }""");
        content.Scene("s", """{ "objects": [ { "prefab": "Loop" } ] }""");

        var p = Assert.Single(content.Problems("s"));

        Assert.Contains("Loop > Loop2 > Loop", p.Message);
        // Loop2 is the file whose child opens Loop a second time, so that is where the circle is
        // reported.
        Assert.Equal("prefabs/Loop2.prefab.json", p.File);
    }
}
