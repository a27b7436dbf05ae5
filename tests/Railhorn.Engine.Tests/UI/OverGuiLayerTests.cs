/*
 * Checks that canvases with overGui set form a layer above the others, for walking, hit testing
 * and rectangles. Host builds three full-screen panels on three canvases; the tests walk them with
 * Names, which records element names in visit order, or probe the screen centre, where all three
 * overlap.
 */
using System.Numerics;
using Railhorn.Engine.Core;
using Railhorn.Engine.Hosting;
using Railhorn.Engine.UI;

namespace Railhorn.Engine.Tests.UI;

public class OverGuiLayerTests
{
    private sealed class Names : IUiVisitor
    {
        public readonly List<string> Seen = new();
        public void Visit(GameObject element, in UiRect rect, float scale) => Seen.Add(element.name);
    }

    private static GameObject Panel(Runtime rt, string name, Transform parent, bool button = false)
    {
        var go = rt.CreateObject(name, parent);
        var r = go.AddComponent<RectTransform>();
        r.anchorMin = Vector2.Zero;
        r.anchorMax = Vector2.One;
        // With the anchors at the parent's corners, a size delta of zero makes the panel exactly
        // fill its parent.
        r.sizeDelta = Vector2.Zero;
        go.AddComponent<Image>();
        if (button) go.AddComponent<Button>();
        return go;
    }

    private static Transform Canvas(Runtime rt, string name, int sortOrder, bool overGui)
    {
        var go = rt.CreateObject(name);
        var c = go.AddComponent<Canvas>();
        c.sortOrder = sortOrder;
        c.overGui = overGui;
        return go.transform;
    }

    /// <summary>A grade over the fade sorted low, the HUD, and a dialog sorted above both, all full-screen.</summary>
    private static HeadlessHost Host()
    {
        var host = TestScenes.Host(rt =>
        {
            // Made first and sorted lowest, so neither creation order nor sort order can put it on
            // top; only the flag can.
            Panel(rt, "Grade", Canvas(rt, "Over", sortOrder: -5, overGui: true), button: true);
            Panel(rt, "Hud", Canvas(rt, "Under", sortOrder: 0, overGui: false), button: true);
            Panel(rt, "Pause", Canvas(rt, "Dialog", sortOrder: 20, overGui: false), button: true);
        });
        host.Frames();
        return host;
    }

    [Fact]
    public void Each_layer_walks_only_its_own_canvases_and_the_whole_walk_puts_the_over_layer_last()
    {
        var host = Host();
        var ui = host.Runtime.Ui;

        var under = new Names();
        ui.TraverseLayer(under, overGui: false);
        // Each canvas is visited before its child, and sort order 0 comes before 20.
        Assert.Equal(new[] { "Under", "Hud", "Dialog", "Pause" }, under.Seen);

        var over = new Names();
        ui.TraverseLayer(over, overGui: true);
        Assert.Equal(new[] { "Over", "Grade" }, over.Seen);

        // the drawing order of the two passes together, whatever the sort orders say
        var all = new Names();
        ui.Traverse(all);
        Assert.Equal(under.Seen.Concat(over.Seen), all.Seen);
    }

    [Fact]
    public void Hits_and_rects_see_the_over_layer_on_top_and_follow_it_when_it_hides()
    {
        var host = Host();
        var ui = host.Runtime.Ui;
        var centre = new Vector2(host.Runtime.ScreenWidth / 2f, host.Runtime.ScreenHeight / 2f);

        Assert.Equal("Grade", ui.HitTest(centre)?.name);
        Assert.NotNull(ui.RectOf(host.Find("Grade")));

        // Hides the canvas and not the panel, so Grade drops out through its parent. The hit then
        // falls to Pause, sorted at 20 over Hud at 0.
        host.Find("Over").SetActive(false);
        Assert.Equal("Pause", ui.HitTest(centre)?.name);
        Assert.Null(ui.RectOf(host.Find("Grade")));
        var over = new Names();
        ui.TraverseLayer(over, overGui: true);
        Assert.Empty(over.Seen);
    }
}
