using Railhorn.Desktop.Rendering.Screen;
using Raylib_cs;

namespace Railhorn.Desktop.Tests;

public class UiShapesTests
{
    private static readonly Color Grey = new(40, 40, 40, 200);

    /// <summary>Area of a rounded rectangle cut at x = cut, by sampling a fine grid.</summary>
    private static double ExpectedArea(Rectangle r, float radius, float cut)
    {
        radius = MathF.Min(radius, MathF.Min(r.Width, r.Height) / 2f);
        const float step = 0.125f;
        double area = 0;
        for (float y = r.Y + step / 2; y < r.Y + r.Height; y += step)
            for (float x = r.X + step / 2; x < MathF.Min(r.X + r.Width, cut); x += step)
            {
                float qx = MathF.Abs(x - (r.X + r.Width / 2)) - r.Width / 2 + radius;
                float qy = MathF.Abs(y - (r.Y + r.Height / 2)) - r.Height / 2 + radius;
                float d = MathF.Sqrt(MathF.Max(qx, 0) * MathF.Max(qx, 0) + MathF.Max(qy, 0) * MathF.Max(qy, 0)) + MathF.Min(MathF.Max(qx, qy), 0) - radius;
                if (d <= 0) area += step * step;
            }
        return area;
    }

    private static double TriangleArea(UiBatch batch, out float maxX)
    {
        batch.Plan();
        var v = batch.Planned;
        double area = 0;
        maxX = float.MinValue;
        for (int i = 0; i < v.Length; i += 3)
        {
            area += Math.Abs((v[i + 1].X - v[i].X) * (v[i + 2].Y - v[i].Y) - (v[i + 2].X - v[i].X) * (v[i + 1].Y - v[i].Y)) / 2;
            for (int k = 0; k < 3; k++) maxX = MathF.Max(maxX, v[i + k].X);
        }
        return area;
    }

    [Theory]
    [InlineData(180, 60, 12, float.PositiveInfinity)]
    [InlineData(180, 60, 40, float.PositiveInfinity)] // radius beyond half the height: a stadium
    [InlineData(180, 60, 12, 100.5f)]                 // a bar part filled, cut through its straight middle
    [InlineData(180, 60, 12, 14f)]                    // cut inside the left corners
    [InlineData(180, 60, 12, 185f)]                   // cut inside the right corners
    [InlineData(30, 30, 4, float.PositiveInfinity)]
    public void Triangle_panels_cover_the_rounded_rectangle_up_to_its_cut(float w, float h, float radius, float cut)
    {
        var r = new Rectangle(10, 20, w, h);
        var batch = new UiBatch();
        UiShapes.Panel(batch, r, radius, cut, Grey);
        double area = TriangleArea(batch, out float maxX);
        // the chords cut inside the circle by up to a fifth of a pixel, along the corners' length
        double expected = ExpectedArea(r, radius, cut), slack = 0.2 * 2 * Math.PI * MathF.Min(radius, h / 2) + 0.005 * expected;
        Assert.InRange(area, expected - slack, expected + 0.005 * expected);
        Assert.True(maxX <= MathF.Min(r.X + r.Width, cut) + 1e-3f);
    }

    [Fact]
    public void A_panel_rounded_per_pixel_is_one_quad_cut_at_its_fill()
    {
        var batch = new UiBatch { RoundsPerPixel = true };
        UiShapes.Panel(batch, new Rectangle(10, 20, 180, 60), 12, 100.5f, Grey);
        batch.Plan();
        var v = batch.Planned;
        Assert.Equal(6, v.Length);
        Assert.Equal(100.5f, v.ToArray().Max(p => p.X));
        // the shape is the whole panel, about its own centre, whatever the cut
        Assert.All(v.ToArray(), p => Assert.Equal((90f, 30f, 12f, 0f), (p.HalfWidth, p.HalfHeight, p.Radius, p.Band)));
        Assert.Equal(-90f, v.ToArray().Min(p => p.U));
    }

    [Theory]
    [InlineData(2f)]
    [InlineData(6f)]
    [InlineData(24f)]
    [InlineData(90f)]
    public void Corner_chords_stay_within_a_fifth_of_a_pixel_of_the_circle(float radius)
    {
        int s = UiShapes.Segments(radius);
        double sagitta = radius * (1 - Math.Cos(Math.PI / 4 / s));
        Assert.True(sagitta <= 0.2 + 1e-6 || s == UiShapes.MaxSegments, $"radius {radius}: {s} segments stray {sagitta:0.000} px");
        // and no more than that needs: one segment fewer would stray further
        if (s > 2) Assert.True(radius * (1 - Math.Cos(Math.PI / 4 / (s - 1))) > 0.2);
    }

    [Theory]
    [InlineData(2.5f, 40f, false)] // a button squeezed to a few pixels: the band's inside is under a pixel high
    [InlineData(2.5f, 40f, true)]
    [InlineData(0.6f, 0.6f, false)]
    [InlineData(0.6f, 0.6f, true)]
    public void An_outline_round_a_sliver_is_drawn_inside_its_bounds(float h, float w, bool perPixel)
    {
        var r = new Rectangle(10, 20, w, h);
        var batch = new UiBatch { RoundsPerPixel = perPixel };
        UiShapes.Outline(batch, r, 8f, 1f, Grey);
        UiShapes.Ring(batch, r, 8f, 1f, Grey);
        batch.Plan();
        Assert.NotEmpty(batch.Planned.ToArray());
        // the band is a pixel wide; quads cut per pixel reach half a pixel further for the cut's soft edge
        foreach (var v in batch.Planned)
        {
            Assert.InRange(v.X, r.X - 1.5f - 1e-3f, r.X + r.Width + 1.5f + 1e-3f);
            Assert.InRange(v.Y, r.Y - 1.5f - 1e-3f, r.Y + r.Height + 1.5f + 1e-3f);
        }
    }
}
