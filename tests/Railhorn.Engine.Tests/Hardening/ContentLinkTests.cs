/*
 * Checks that a prefab file which is a symbolic link is judged by where the link leads: outside
 * the content folder it is refused, inside it is read. Both targets hold the same valid prefab
 * text, so location alone decides the result.
 */
using Railhorn.Engine.Content;
using Railhorn.Engine.Tests.Content;

namespace Railhorn.Engine.Tests.Hardening;

public class ContentLinkTests
{
    private const string Prefab = """{ "prefab": "crate", "root": { "name": "Crate" } }""";
    private const string Scene = """{ "scene": "yard", "objects": [ { "prefab": "crate" } ] }""";

    [Fact]
    public void A_prefab_linked_out_of_the_content_folder_is_refused_and_one_linked_inside_is_read()
    {
        using var content = new ContentFixture();
        var outside = Path.Combine(Path.GetTempPath(), "railhorn-outside-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(outside, Prefab);
        // The target lies outside the fixture's folder, so the test deletes it itself, even when
        // an assertion fails.
        try
        {
            var scene = content.Scene("yard", Scene);
            var link = ContentPaths.PrefabFile(content.Root, "crate");
            File.CreateSymbolicLink(link, outside);
            var e = Assert.Throws<SceneLoadException>(() => content.Loader().LoadScene(scene));
            Assert.Equal($"prefabs/crate.prefab.json: the file is a link to {outside}, outside the content folder", Assert.Single(e.Problems).ToString());

            // The same path is linked again below, and creating a link fails while the old one
            // exists.
            File.Delete(link);
            var inside = Path.Combine(content.Root, "kept.json");
            File.WriteAllText(inside, Prefab);
            File.CreateSymbolicLink(link, inside);
            Assert.Equal(1, content.Loader().LoadScene(scene).ObjectCount);
        }
        finally { File.Delete(outside); }
    }
}
