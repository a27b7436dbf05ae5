using Railhorn.Desktop.Rendering.Screen;
using Raylib_cs;

namespace Railhorn.Desktop.Tests;

public class UiBatchTests
{
    private const uint White = 1, Font = 2, Icon = 3;

    private static void Item(UiBatch batch, uint texture, float x, float y, float w, float h, uint tag)
    {
        batch.Open(texture);
        batch.Quad(x, y, x + w, y + h, 0f, 0f, 1f, 1f, tag);
        batch.Close();
    }

    /// <summary>The tags (colours) of the planned items in drawing order, one per quad.</summary>
    private static List<uint> Order(UiBatch batch)
    {
        var planned = batch.Planned;
        var tags = new List<uint>();
        for (int i = 0; i < planned.Length; i += 6) tags.Add(planned[i].Color);
        return tags;
    }

    [Fact]
    public void Elements_side_by_side_share_one_call_per_texture()
    {
        // a row of buttons, each a panel with an icon and a label inside it
        var batch = new UiBatch { White = White };
        for (uint b = 0; b < 4; b++)
        {
            float x = b * 200;
            Item(batch, White, x, 0, 180, 60, b * 10);
            Item(batch, Icon, x + 10, 10, 40, 40, b * 10 + 1);
            Item(batch, Font, x + 60, 10, 100, 40, b * 10 + 2);
        }
        batch.Plan();
        Assert.Equal(new uint[] { White, Icon, Font }, batch.Calls.Select(c => c.Texture));
        Assert.Equal(new uint[] { 0, 10, 20, 30, 1, 11, 21, 31, 2, 12, 22, 32 }, Order(batch));
    }

    [Fact]
    public void An_item_does_not_pass_anything_it_overlaps()
    {
        var batch = new UiBatch { White = White };
        Item(batch, White, 0, 0, 100, 100, 1);
        Item(batch, Font, 10, 10, 50, 20, 2);
        Item(batch, White, 20, 20, 30, 30, 3); // over the text: must stay after it
        Item(batch, Font, 60, 40, 30, 10, 4);  // clear of that panel: may go back to the first text
        Item(batch, Font, 40, 40, 20, 5, 5);   // over it: may not
        batch.Plan();
        Assert.Equal(new uint[] { 1, 2, 4, 3, 5 }, Order(batch));
        Assert.Equal(new uint[] { White, Font, White, Font }, batch.Calls.Select(c => c.Texture));
    }

    [Fact]
    public void Overlapping_items_keep_their_order_whatever_the_mix()
    {
        var random = new Random(17);
        var batch = new UiBatch { White = White };
        uint[] textures = { White, Font, Icon };
        for (int round = 0; round < 200; round++)
        {
            int n = random.Next(1, 40);
            var rects = new (float x, float y, float w, float h)[n];
            for (int i = 0; i < n; i++)
            {
                rects[i] = (random.Next(0, 300), random.Next(0, 300), random.Next(1, 120), random.Next(1, 120));
                Item(batch, textures[random.Next(3)], rects[i].x, rects[i].y, rects[i].w, rects[i].h, (uint)i);
            }
            batch.Plan();
            var order = Order(batch);
            Assert.Equal(n, order.Count);
            var position = new int[n];
            for (int p = 0; p < n; p++) position[order[p]] = p;
            for (int a = 0; a < n; a++)
                for (int b = a + 1; b < n; b++)
                {
                    var (ra, rb) = (rects[a], rects[b]);
                    bool overlap = ra.x < rb.x + rb.w && rb.x < ra.x + ra.w && ra.y < rb.y + rb.h && rb.y < ra.y + ra.h;
                    if (overlap) Assert.True(position[a] < position[b], $"round {round}: item {b} was drawn before {a}, which it covers");
                }
            // the calls cover every vertex once, each on one texture
            Assert.Equal(batch.Planned.Length, batch.Calls.Sum(c => c.Count));
        }
    }

    [Fact]
    public void Calls_under_a_veil_and_lines_are_kept_apart()
    {
        var batch = new UiBatch { White = White };
        Item(batch, White, 0, 0, 10, 10, 1);
        batch.Open(White, lines: true);
        batch.Line(100, 0, 110, 0, 2);
        batch.Close();
        batch.Veiled = true;
        Item(batch, White, 200, 0, 10, 10, 3);
        batch.Plan();
        Assert.Equal(new[] { (false, false), (false, true), (true, false) }, batch.Calls.Select(c => (c.Veiled, c.Lines)));
    }

    [Fact]
    public void A_steady_frame_allocates_nothing()
    {
        var batch = new UiBatch { White = White, RoundsPerPixel = true };
        void Frame()
        {
            for (int i = 0; i < 300; i++)
            {
                UiShapes.Panel(batch, new Rectangle(i, 0, 80, 40), 12f, i % 2 == 0 ? 60f + i : float.PositiveInfinity, new Color(10, 20, 30, 200));
                UiShapes.Outline(batch, new Rectangle(i, 0, 80, 40), 12f, i % 3 + 0.5f, Color.White);
                Item(batch, (uint)(i % 5 + 2), i, 50, 10, 10, 7);
            }
            batch.Plan();
        }
        Frame();
        // the fewest bytes of three runs of frames: one that allocates does so in every run, while the runtime's
        // own one-off work on this thread (methods compiled again while a busy machine runs the other tests) does not
        long least = long.MaxValue;
        for (int run = 0; run < 3 && least > 0; run++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int f = 0; f < 5; f++) Frame();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, least);
    }
}
