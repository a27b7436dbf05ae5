using Railhorn.Engine.Content;

namespace Railhorn.Desktop.Tests;

/// <summary>
/// Where the program finds its content: an explicit RAILHORN_CONTENT, then beside the program (a published
/// build), then upward from the program (a build in the source tree), then upward from the working directory.
/// </summary>
public sealed class ContentLookupTests : IDisposable
{
    private readonly string _top = Directory.CreateTempSubdirectory("railhorn-lookup-").FullName;

    public void Dispose() => Directory.Delete(_top, recursive: true);

    private string Content(params string[] at)
    {
        var dir = Path.Combine([_top, .. at, "content"]);
        Directory.CreateDirectory(Path.Combine(dir, "scenes"));
        return dir;
    }

    private string Folder(params string[] at)
    {
        var dir = Path.Combine([_top, .. at]);
        Directory.CreateDirectory(dir);
        return dir;
    }

    [Fact]
    public void Each_place_is_used_only_when_the_ones_before_it_have_no_content()
    {
        // a published build in opt/railhorn, a source tree above it, and a player's folder with content of its own
        var program = Folder("tree", "opt", "railhorn");
        var elsewhere = Folder("home", "player");
        var working = Folder("home", "player", "saves");
        var fromWorking = Content("home", "player");
        var explicitOne = Content("mods", "big");

        Assert.Equal(fromWorking, ContentPaths.FindRoot(null, program, working));
        var upward = Content("tree");
        Assert.Equal(upward, ContentPaths.FindRoot(null, program, working));
        var beside = Content("tree", "opt", "railhorn");
        Assert.Equal(beside, ContentPaths.FindRoot(null, program, working));
        Assert.Equal(beside, ContentPaths.FindRoot("  ", program, working));
        Assert.Equal(explicitOne, ContentPaths.FindRoot(explicitOne, program, working));
        Assert.Equal(explicitOne, ContentPaths.FindRoot(Path.Combine(explicitOne, "..", "content"), program, elsewhere));
    }

    [Fact]
    public void A_folder_named_content_without_scenes_is_passed_over_and_a_wrong_setting_finds_nothing()
    {
        var program = Folder("app");
        Folder("app", "content", "fonts");
        var upward = Content();

        Assert.Equal(upward, ContentPaths.FindRoot(null, program, program));
        // a mistyped setting is reported rather than quietly replaced by other content
        Assert.Null(ContentPaths.FindRoot(Path.Combine(_top, "no-such-folder"), program, program));
    }
}
