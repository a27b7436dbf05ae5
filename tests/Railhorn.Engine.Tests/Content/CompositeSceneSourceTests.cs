/*
 * Checks which of two combined scene sources answers for a name, and that a scene prepared early
 * is not prepared twice. Both tests use Counting, which wraps a code-made source and logs the
 * names it is asked to prepare. Each of its scenes creates one object named after the source's
 * tag, so the object found after a load tells which source built it.
 */
using Railhorn.Engine.Content;
using Railhorn.Engine.Core;
using Railhorn.Engine.Hosting;

namespace Railhorn.Engine.Tests.Content;

public class CompositeSceneSourceTests
{
    /// <summary>Scenes made in code that count how often each is prepared.</summary>
    private sealed class Counting(string tag, params string[] names) : ISceneSource
    {
        private readonly CodeSceneSource _inner = names.Aggregate(new CodeSceneSource(), (s, n) => s.Add(n, rt => rt.CreateObject($"{tag}:{n}")));
        public readonly List<string> Prepared = new();
        public IReadOnlyList<string> BuildOrder => _inner.BuildOrder;
        public IEnumerable<string> Names => _inner.Names;
        public IPreparedScene? Prepare(string exactName, out string? error)
        {
            Prepared.Add(exactName);
            return _inner.Prepare(exactName, out error);
        }
    }

    [Fact]
    public void The_files_answer_first_and_code_only_for_names_they_lack()
    {
        var files = new Counting("file", "splash", "demo");
        var code = new Counting("code", "demo", "sheet");
        var both = new CompositeSceneSource(files, code);

        Assert.Equal(new[] { "splash", "demo", "sheet" }, both.Names);
        // The code source offers 'sheet', but that gives it no place in the build order.
        Assert.Equal(new[] { "splash", "demo" }, both.BuildOrder);
        var host = new HeadlessHost(both).Load("demo");
        Assert.NotNull(host.Runtime.Find("file:demo"));
        host.Runtime.Scenes.LoadScene("sheet");
        host.Frames();
        Assert.NotNull(host.Runtime.Find("code:sheet"));
        // The demo load must not touch the code source's own 'demo', not even to prepare it and
        // throw it away.
        Assert.Equal(new[] { "sheet" }, code.Prepared);
    }

    [Fact]
    public void A_first_scene_prepared_on_the_way_in_is_not_prepared_again()
    {
        var files = new Counting("file", "splash");
        // This call makes the single entry in Prepared; LoadFirstScene has to build from the
        // object it is handed, or there would be two.
        var prepared = files.Prepare("splash", out _)!;
        var rt = new Runtime { Scenes = { Source = files } };

        rt.LoadFirstScene("splash", prepared);

        Assert.Equal("splash", rt.Scenes.ActiveScene.name);
        Assert.Equal(0, rt.Scenes.ActiveScene.buildIndex);
        Assert.NotNull(rt.Find("file:splash"));
        Assert.Single(files.Prepared);
    }
}
