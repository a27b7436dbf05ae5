/*
 * Checks which full-screen dim UiVeilFinder takes as the veil, and that VignetteLayer's grid
 * stands in for the painted vignette picture. The veil tests build a small UI in a Runtime, mostly
 * through Dialog, call Find on it and then read Element and Color, which hold the result of the
 * latest Find. The vignette test needs no Runtime: it compares the arrays from Build with the
 * picture's pixels, vertex by vertex.
 */
using System.Numerics;
using Railhorn.Desktop.Pictures;
using Railhorn.Desktop.Rendering.Screen;
using Railhorn.Engine.Core;
using Railhorn.Engine.Hosting;
using Railhorn.Engine.UI;
using Railhorn.Engine.World;
using Image = Railhorn.Engine.UI.Image;

namespace Railhorn.Desktop.Tests;

public class UiLayerTests
{
    private static readonly Vector4 Dim = new(0.02f, 0.03f, 0.05f, 0.6f);

    /// <summary>Two canvases: a lower one with a button (shown or not) and a dialog with a full-screen dim and a panel.</summary>
    private static (Runtime runtime, GameObject dim) Dialog(bool controlsShown, Action<RectTransform, Image>? shapeDim = null, bool textFirst = false)
    {
        // The Runtime is only built here, with no frame run, so Find has to work from the objects
        // as they stand.
        var rt = new Runtime { ScreenWidth = 1280, ScreenHeight = 720 };
        var controls = rt.CreateObject("Controls");
        controls.AddComponent<Canvas>();
        var pedal = rt.CreateObject("Pedal", controls.transform);
        pedal.AddComponent<RectTransform>();
        pedal.AddComponent<Image>();
        controls.SetActive(controlsShown);

        var dialog = rt.CreateObject("Dialog");
        // Controls keeps the default sort order, so 15 puts the dialog's canvas above it and the
        // dim covers the pedal.
        dialog.AddComponent<Canvas>().sortOrder = 15;
        var dim = rt.CreateObject("Dim", dialog.transform);
        var r = dim.AddComponent<RectTransform>();
        // Anchors at 0 and 1 tie the rectangle to its parent's edges and sizeDelta is added to
        // that span. Zero therefore means an exact cover, while -40 in x leaves it 40 units too
        // narrow.
        r.anchorMin = Vector2.Zero; r.anchorMax = Vector2.One; r.sizeDelta = Vector2.Zero;
        if (textFirst) dim.AddComponent<Text>().text = "Paused";
        var img = dim.AddComponent<Image>();
        img.color = Dim;
        // Runs after the plain full-screen setup, so a case changes one property and everything
        // else still qualifies as a veil.
        shapeDim?.Invoke(r, img);
        var panel = rt.CreateObject("Panel", dialog.transform);
        panel.AddComponent<RectTransform>().sizeDelta = new Vector2(900, 600);
        panel.AddComponent<Image>().sprite = new Sprite("rounded");
        return (rt, dim);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // the pedals are drawn first and go under the veil with the world
    public void A_full_screen_dim_is_mixed_into_what_it_covers(bool controlsShown)
    {
        var (rt, dim) = Dialog(controlsShown);
        var finder = new UiVeilFinder();
        finder.Find(rt);
        Assert.Same(dim, finder.Element);
        Assert.Equal(Dim, finder.Color);
    }

    [Fact]
    public void A_dim_that_does_not_cover_plainly_is_left_to_the_ui()
    {
        var finder = new UiVeilFinder();
        var cases = new (Action<RectTransform, Image>? shape, bool textFirst)[]
        {
            ((r, _) => r.sizeDelta = new Vector2(-40, 0), false), // short of the edges
            ((_, i) => i.cornerRadius = 20, false),               // rounded corners
            ((_, i) => i.sprite = new Sprite("vignette"), false), // a picture, not a plain colour
            ((_, i) => i.fillAmount = 0.5f, false),
            ((_, i) => i.outlineWidth = 2, false),
            (null, true), // its own text comes before its image, so it would lie under the veil
        };
        foreach (var (shape, textFirst) in cases)
        {
            var (rt, _) = Dialog(controlsShown: true, shape, textFirst);
            finder.Find(rt);
            Assert.Null(finder.Element);
            // Without a veil the colour has alpha 0 as well, so mixing it in would change nothing.
            Assert.Equal(Vector4.Zero, finder.Color);
        }
    }

    [Fact]
    public void Of_two_dims_the_later_one_is_the_veil()
    {
        var (rt, _) = Dialog(controlsShown: true);
        var top = rt.CreateObject("Top");
        top.AddComponent<Canvas>().sortOrder = 30;
        var second = rt.CreateObject("Dim2", top.transform);
        var r = second.AddComponent<RectTransform>();
        r.anchorMin = Vector2.Zero; r.anchorMax = Vector2.One; r.sizeDelta = Vector2.Zero;
        second.AddComponent<Image>().color = new Vector4(0, 0, 0, 0.5f);
        var finder = new UiVeilFinder();
        // Both dims cover the screen plainly, so only the drawing order decides: sort order 30
        // comes after 15.
        finder.Find(rt);
        Assert.Same(second, finder.Element);

        // over the GUI it is drawn after the GUI commands, which take no veil: the dialog's dim stays the veil
        top.GetComponent<Canvas>()!.overGui = true;
        // The same finder searches again, so its earlier result must give way once the upper
        // canvas no longer counts.
        finder.Find(rt);
        Assert.Same(rt.Find("Dim"), finder.Element);
    }

    [Fact]
    public void The_vignette_grid_matches_the_painted_vignette_and_leaves_out_only_clear_cells()
    {
        var picture = PicturePainter.Paint("vignette")!;
        var (positions, colors, indices) = VignetteLayer.Build();
        for (int v = 0; v < positions.Length / 3; v++)
        {
            // Positions are fractions of the screen, three floats a vertex. A vertex on the right
            // edge has x = 1, which gives picture.Width, one past the last pixel, hence the Min.
            int px = Math.Min((int)(positions[v * 3] * picture.Width), picture.Width - 1);
            int py = Math.Min((int)(positions[v * 3 + 1] * picture.Height), picture.Height - 1);
            Assert.InRange(colors[v * 4 + 3] - picture.Alpha(px, py), -3, 3);
        }
        // Vertices of left-out cells stay in the arrays without an index. Each must have alpha 0,
        // or leaving out its cells would cut a visible hole. Six indices make one cell, so the
        // last check wants fewer than 85% of the cells drawn.
        var used = new HashSet<int>(indices.Select(i => (int)i));
        for (int v = 0; v < positions.Length / 3; v++)
            if (!used.Contains(v)) Assert.Equal(0, colors[v * 4 + 3]);
        // most of the middle is left out
        Assert.True(indices.Length / 6 < VignetteLayer.Columns * VignetteLayer.Rows * 0.85);
    }
}
