/*
 * Tests scenes served from a content folder: the build order in build.txt, loading by name or
 * index, load errors, reuse of prepared scenes, the search for the folder, and validation. The
 * tests write files through ContentFixture, then ask a FileSceneSource directly or let a
 * HeadlessHost load from it. A scene change asked of the runtime is followed by a frame before the
 * result is checked. Error texts are compared with line and column, so reformatting the JSON in a
 * test shifts the expected positions.
 */
using Railhorn.Engine.Content;
using Railhorn.Engine.Hosting;

namespace Railhorn.Engine.Tests.Content;

public class FileSceneSourceTests
{
    private static ContentFixture ThreeScenes()
    {
        var content = new ContentFixture();
        content.BuildOrder("# first scene starts the game", "splash", "", "Modes   # trailing comment", "level1", "Modes", "../evil");
        content.Scene("splash", """{ "objects": [ { "name": "Logo" } ] }""");
        content.Scene("Modes", """{ "objects": [ { "name": "Panel" } ] }""");
        // The reverse of level1: it has a file but is not in the build order.
        content.Scene("extra", """{ "objects": [ { "name": "X" } ] }""");
        return content;
    }

    [Fact]
    public void The_build_order_comes_from_build_txt_and_names_add_every_scene_file()
    {
        using var content = ThreeScenes();
        var source = new FileSceneSource(content.Root, ContentFixture.Registry());

        // level1 keeps its place without a file, so the indexes of later scenes do not depend on
        // which files exist.
        Assert.Equal(new[] { "splash", "Modes", "level1" }, source.BuildOrder);
        Assert.Equal(new[] { "splash", "Modes", "level1", "extra" }, source.Names);
        Assert.Collection(source.BuildOrderProblems,
            p => Assert.Contains("build.txt:6: 'Modes' is listed twice", p),
            p => Assert.Contains("build.txt:7: '../evil' is not a scene name", p));
    }

    [Fact]
    public void Scenes_load_by_name_any_case_and_by_build_index()
    {
        using var content = ThreeScenes();
        var host = new HeadlessHost(new FileSceneSource(content.Root, ContentFixture.Registry()));
        host.Load("splash");

        // The lower-case request finds the scene, but the active scene carries the listed
        // spelling. Its index is 1 because comments and blanks take no index.
        host.Runtime.Scenes.LoadScene("modes");
        host.Frames();
        Assert.Equal(("Modes", 1), (host.SceneName, host.Runtime.Scenes.ActiveScene.buildIndex));
        host.Find("Panel");

        host.Runtime.Scenes.LoadScene(0);
        host.Frames();
        Assert.Equal("splash", host.SceneName);

        // A scene outside the build order can still be loaded by name and reports index -1.
        host.Runtime.Scenes.LoadScene("extra");
        host.Frames();
        Assert.Equal(("extra", -1), (host.SceneName, host.Runtime.Scenes.ActiveScene.buildIndex));
    }

    [Fact]
    public void A_listed_scene_without_a_file_or_a_broken_scene_is_a_clear_error_and_the_running_scene_goes_on()
    {
        using var content = ThreeScenes();
        content.Scene("broken", """{ "objects": [ { "name": "B", "components": { "Probe": { "cont": 1 } } } ] }""");
        var source = new FileSceneSource(content.Root, ContentFixture.Registry());
        var host = new HeadlessHost(source);
        host.Load("splash");

        // A missing file gives null and an error text instead of an exception.
        Assert.Null(source.Prepare("level1", out var missing));
        Assert.Equal("scenes/level1.scene.json: the file does not exist (the build order names 'level1', but its file is not there yet)", missing);

        // The load is refused without taking down the running scene, so both the name and the Logo
        // object of splash survive the frame.
        host.Runtime.Scenes.LoadScene("broken");
        host.Frames();
        Assert.Equal("splash", host.SceneName);
        host.Find("Logo");
        Assert.Contains("scene load: 'broken' cannot be loaded: scenes/broken.scene.json:1:58: object 'B', field 'Probe.cont': Probe has no field 'cont'; did you mean 'count'?", host.Log.Lines);
    }

    [Fact]
    public void A_prepared_scene_is_reused_until_its_file_or_a_prefab_changes()
    {
        using var content = new ContentFixture();
        content.Prefab("p", """{ "prefab": "p", "root": { "name": "P", "components": { "Probe": { "count": 1 } } } }""");
        content.Scene("s", """{ "objects": [ { "prefab": "p" } ] }""");
        var source = new FileSceneSource(content.Root, ContentFixture.Registry());

        var first = source.Load("s");
        Assert.Same(first, source.Load("s"));

        // Only the prefab changes and the scene file stays as it was, so the reuse check has to
        // cover the prefabs a scene uses.
        content.Prefab("p", """{ "prefab": "p", "root": { "name": "P", "components": { "Probe": { "count": 22 } } } }""");
        // Touch comes after the write, because writing sets the file time again.
        Touch(ContentPaths.PrefabFile(content.Root, "p"), 1);
        var second = source.Load("s");
        Assert.NotSame(first, second);

        var host = new HeadlessHost(source);
        host.Load("s");
        Assert.Equal(22, host.Get<Probe>("P").count);

        // The name given beside the prefab replaces the prefab root's own name P, so finding Q
        // proves the new scene file was read.
        content.Scene("s", """{ "objects": [ { "prefab": "p", "name": "Q" } ] }""");
        Touch(ContentPaths.SceneFile(content.Root, "s"), 2);
        host.Runtime.Scenes.LoadScene("s");
        host.Frames();
        host.Find("Q");
    }

    // file times can be coarse; move them on so a rewrite is always seen as a change
    private static void Touch(string path, int seconds) => File.SetLastWriteTimeUtc(path, DateTime.UtcNow.AddSeconds(seconds));

    [Fact]
    public void The_content_folder_is_found_from_the_environment_or_upward()
    {
        using var content = new ContentFixture();
        // The same folder by a roundabout path, root/../root, to show that FindRoot returns the
        // tidy full path.
        var outer = Path.Combine(content.Root, "..", Path.GetFileName(content.Root));
        var repoLayout = Path.Combine(content.Root, "game");
        Directory.CreateDirectory(Path.Combine(repoLayout, "content", "scenes"));
        Directory.CreateDirectory(Path.Combine(repoLayout, "bin", "Debug"));
        // The search starts in game/bin/Debug and climbs to game, which has a content folder. The
        // next line starts inside that content folder and must end at the same place.
        Assert.Equal(Path.Combine(repoLayout, "content"), ContentPaths.FindUpward(Path.Combine(repoLayout, "bin", "Debug")));
        Assert.Equal(Path.Combine(repoLayout, "content"), ContentPaths.FindUpward(Path.Combine(repoLayout, "content", "scenes")));

        // The variable belongs to the whole process, so its value is saved and put back even when
        // an assertion fails. A saved null removes it again.
        var saved = System.Environment.GetEnvironmentVariable(ContentPaths.EnvironmentVariable);
        try
        {
            System.Environment.SetEnvironmentVariable(ContentPaths.EnvironmentVariable, outer);
            Assert.Equal(Path.GetFullPath(content.Root), ContentPaths.FindRoot());
            // A variable that points to a missing folder gives null; the upward search does not
            // step in.
            System.Environment.SetEnvironmentVariable(ContentPaths.EnvironmentVariable, Path.Combine(content.Root, "missing"));
            Assert.Null(ContentPaths.FindRoot());
        }
        finally { System.Environment.SetEnvironmentVariable(ContentPaths.EnvironmentVariable, saved); }
    }

    [Fact]
    public void Validation_lists_every_problem_of_every_file_and_fails_the_exit_code()
    {
        using var content = ThreeScenes();
        // Two mistakes in one component, and both are expected in the output, so validation must
        // not stop at the first.
        content.Scene("bad", """{ "objects": [ { "name": "B", "components": { "Probe": { "cont": 1, "mode": "Fats" } } } ] }""");
        content.Prefab("part", """{ "prefab": "part", "root": { "name": "P", "components": { "MeshRender": {} } } }""");
        var output = new StringWriter();

        // With no files named, everything under the given root is checked, the build order
        // included.
        int code = SceneValidation.Run(Array.Empty<string>(), output, ContentFixture.Registry(), content.Root);

        var text = output.ToString();
        Assert.Equal(SceneValidation.Invalid, code);
        Assert.Contains("ok scenes/splash.scene.json", text);
        Assert.Contains("scenes/bad.scene.json:1:58: object 'B', field 'Probe.cont': Probe has no field 'cont'; did you mean 'count'?", text);
        Assert.Contains("field 'Probe.mode': 'Fats' is not a ProbeMode; did you mean 'Fast'?", text);
        Assert.Contains("prefabs/part.prefab.json:1:60: object 'P', field 'MeshRender': unknown component 'MeshRender'; did you mean 'MeshRenderer'?", text);
        Assert.Contains("build.txt:6: 'Modes' is listed twice", text);
        // A listed scene without a file appears as a note, unlike the repeated name above.
        Assert.Contains("note: the build order names scenes without files yet: level1", text);

        var one = new StringWriter();
        // Naming one file checks it alone, so the broken scene and prefab beside it do not affect
        // the result. The output still shows the path from the content folder, though no root is
        // given.
        Assert.Equal(SceneValidation.Valid, SceneValidation.Run(new[] { ContentPaths.SceneFile(content.Root, "Modes") }, one, ContentFixture.Registry(), null));
        Assert.Contains("ok scenes/Modes.scene.json", one.ToString());
        // build.txt exists but is neither a scene nor a prefab, and naming it must give the
        // failing code.
        Assert.Equal(SceneValidation.Invalid, SceneValidation.Run(new[] { Path.Combine(content.Root, "scenes", "build.txt") }, new StringWriter(), ContentFixture.Registry(), null));
    }
}
