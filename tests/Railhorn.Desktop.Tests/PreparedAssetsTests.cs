/*
 * Checks what is worked out for pictures and meshes ahead of drawing, either against bytes
 * computed by hand or against the same work done in place. The picture tests push tiny images
 * through MipChain, PixelLayer and PictureFile and look at the bytes that come out. The mesh test
 * fills a Runtime with box meshes and a terrain, lets MeshPreparer build their pieces in the
 * background, then compares those with GpuMesh.Chunks and GpuTerrain.Build. Each test makes its
 * own data, so their order does not matter.
 */
using System.Numerics;
using Railhorn.Desktop.Loading;
using Railhorn.Desktop.Pictures;
using Railhorn.Engine.Core;
using Railhorn.Engine.Hosting;
using Railhorn.Engine.World;
using Raylib_cs;

namespace Railhorn.Desktop.Tests;

/// <summary>What is made ahead, off the drawing thread: mipmaps of pictures, the pieces of meshes.</summary>
public class PreparedAssetsTests
{
    [Fact]
    public void A_mip_chain_halves_down_to_one_pixel_averaging_each_two_by_two()
    {
        // 4×2 picture: left half black, right half white, alpha 255 everywhere
        var rgba = new byte[4 * 2 * 4];
        for (int y = 0; y < 2; y++)
            for (int x = 0; x < 4; x++)
            {
                // Four bytes a pixel, rows packed without padding: x 2, y 1 starts at (1 * 4 + 2)
                // * 4 = 24.
                int o = (y * 4 + x) * 4;
                byte v = x >= 2 ? (byte)255 : (byte)0;
                rgba[o] = rgba[o + 1] = rgba[o + 2] = v;
                rgba[o + 3] = 255;
            }

        var chain = MipChain.Add(new PictureImage(4, 2, rgba));

        Assert.Equal(3, chain.Mipmaps); // 4×2, 2×1, 1×1
        // The levels lie one after another, largest first: 32 + 8 + 4 = 44 bytes, so the 2×1 level
        // starts at 32 and the 1×1 level at 40.
        Assert.Equal(4 * 2 * 4 + 2 * 1 * 4 + 1 * 1 * 4, chain.Pixels.Length);
        Assert.Equal(new byte[] { 0, 0, 0, 255, 255, 255, 255, 255 }, chain.Pixels[32..40]);
        // The mean of 0 and 255 is 127.5, so 128 shows that averages are rounded and not cut off.
        Assert.Equal(new byte[] { 128, 128, 128, 255 }, chain.Pixels[40..44]);
        // A picture that already has its chain comes back as the same object, so a second call
        // appends nothing.
        Assert.Same(chain, MipChain.Add(chain));
        // The longer side decides: 256 halves eight times to reach 1, which with the full size
        // makes nine levels. A side of 16 gets to 1 sooner and stays there.
        Assert.Equal(9, MipChain.Levels(256, 256));
        Assert.Equal(9, MipChain.Levels(16, 256));
    }

    [Theory]
    [InlineData(0, 2)]   // grey and white: two channels, the grey level and the alpha
    [InlineData(1, 4)]   // one pixel off grey by a single step keeps all four
    public void A_picture_without_colour_goes_to_the_card_as_grey_and_alpha(int off, int channels)
    {
        // 2×2: black opaque, white at half alpha, mid grey clear, light grey opaque
        var rgba = new byte[] { 0, 0, 0, 255, 255, 255, 255, 128, 100, 100, 100, 0, 200, 200, (byte)(200 + off), 255 };

        var chain = MipChain.Add(new PictureImage(2, 2, rgba), greyWhenColourless: true);

        Assert.Equal((2, channels), (chain.Mipmaps, chain.Channels));
        // Dividing by the four bytes of a full pixel leaves the pixel count, 4 + 1 = 5, so 10
        // bytes are expected with two channels and 20 with four.
        Assert.Equal(MipChain.Bytes(2, 2, 2) / 4 * channels, chain.Pixels.Length);
        Assert.Equal(new byte[] { 255, 128, 0, 255 }, new[] { chain.Alpha(0, 0), chain.Alpha(1, 0), chain.Alpha(0, 1), chain.Alpha(1, 1) });
        // the one-pixel level averages each channel as the four-channel chain does
        var full = MipChain.Add(new PictureImage(2, 2, rgba));
        // Counting back by the channel number lands on the first byte of the last pixel, grey or
        // red. The two agree even when off is 1, because only blue differs.
        Assert.Equal(full.Pixels[^4], chain.Pixels[^channels]);
        Assert.Equal(full.Pixels[^1], chain.Pixels[^1]);
        Assert.Equal(4, MipChain.Add(new PictureImage(2, 2, rgba)).Channels); // only when asked
    }

    [Fact]
    public void A_layer_painted_after_another_of_its_size_starts_clear()
    {
        // The first layer is filled with opaque red and disposed before the second exists, so
        // memory reused without clearing would show up as red pixels.
        using (var first = new PixelLayer(8, 8)) first.Shade(_ => new Vector4(1, 0, 0, 1));
        using var next = new PixelLayer(8, 8);

        var picture = next.ToImage();

        // Clear means white with zero alpha, not four zero bytes.
        Assert.All(Enumerable.Range(0, 64), i => Assert.Equal(new byte[] { 255, 255, 255, 0 }, picture.Pixels[(i * 4)..(i * 4 + 4)]));
    }

    [Fact]
    public void A_content_picture_is_read_with_its_mipmaps_and_a_damaged_one_is_none()
    {
        var dir = Directory.CreateTempSubdirectory("railhorn-pictures-").FullName;
        try
        {
            var path = Path.Combine(dir, "p.png");
            var image = Raylib.GenImageColor(6, 4, new Color(10, 20, 30, 255));
            Assert.True(Raylib.ExportImage(image, path));
            // Raylib images live in native memory that the garbage collector does not free.
            Raylib.UnloadImage(image);
            // Three bytes are shorter than a PNG signature, so this file cannot be decoded.
            File.WriteAllBytes(Path.Combine(dir, "bad.png"), new byte[] { 1, 2, 3 });

            var picture = PictureFile.Load(path)!;

            Assert.Equal((6, 4, 3), (picture.Width, picture.Height, picture.Mipmaps)); // 6×4, 3×2, 1×1
            // The picture is one flat colour, so averaging must leave it unchanged down to the
            // last pixel.
            Assert.Equal(new byte[] { 10, 20, 30, 255 }, picture.Pixels[^4..]);
            Assert.Null(PictureFile.Load(Path.Combine(dir, "bad.png")));
            Assert.Null(PictureFile.Load(Path.Combine(dir, "missing.png")));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void Meshes_built_ahead_match_building_them_in_place_and_a_changed_mesh_is_built_again()
    {
        var runtime = new Runtime();
        var shapes = new List<MeshData>();
        for (int n = 0; n < 3; n++)
        {
            var data = new MeshData();
            // The meshes get 40, 80 and 120 boxes, so pieces handed out for the wrong mesh would
            // differ in their index counts.
            for (int i = 0; i < 40 * (n + 1); i++)
                data.AddBox(new Vector3(i * 2, n, 0), new Vector3(0.5f), Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, Vector4.One);
            var mr = runtime.CreateObject("Shape" + n).AddComponent<MeshRenderer>();
            mr.mesh = PrimitiveMesh.Custom;
            mr.meshData = data;
            shapes.Add(data);
        }
        // An inactive object sharing the first mesh must not add to the work. With Shape0 switched
        // off too, no active object shows that mesh.
        var hidden = runtime.CreateObject("Hidden");
        var hiddenMesh = hidden.AddComponent<MeshRenderer>();
        hiddenMesh.mesh = PrimitiveMesh.Custom;
        hiddenMesh.meshData = shapes[0];
        hidden.SetActive(false);
        var terrain = runtime.CreateObject("Ground").AddComponent<Terrain>();
        terrain.resolution = 33;
        terrain.size = 64;
        terrain.heights = Enumerable.Range(0, 33 * 33).Select(i => (i % 33) * 0.1f).ToArray();

        var preparer = new MeshPreparer();
        preparer.Prepare(runtime);
        Assert.Equal(4, preparer.Started); // the three shown meshes and the terrain
        // Prepare only starts the work, so the pieces are taken after Ready; the wait ends after
        // ten seconds at most.
        SpinWait.SpinUntil(() => preparer.Ready, 10_000);

        var ahead = preparer.TakeChunks(shapes[1])!;
        var inPlace = Rendering.World.GpuMesh.Chunks(shapes[1], byCells: true);
        Assert.Equal(inPlace.Select(c => c.Indices.Length), ahead.Select(c => c.Indices.Length));
        Assert.Equal(inPlace.SelectMany(c => c.Positions), ahead.SelectMany(c => c.Positions));
        Assert.Null(preparer.TakeChunks(shapes[1])); // taken once

        shapes[2].AddBox(Vector3.Zero, Vector3.One, Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, Vector4.One);
        // The mesh has changed since its pieces were cut, so they are refused with null and the
        // caller has to build from the current data.
        shapes[2].Version++;
        Assert.Null(preparer.TakeChunks(shapes[2]));

        var patches = preparer.TakeTerrain(terrain)!.Value;
        Assert.Equal(Rendering.World.GpuTerrain.Build(terrain).Patches.Count, patches.Patches.Count);
        Assert.All(patches.Chunks, levels => Assert.Equal(levels.Length, patches.Patches[0].Levels.Length));

        // a new scene lets go of what the last one left untaken
        runtime.Find("Shape0")!.SetActive(false);
        // The pieces of shapes[0] were built in the first round but not taken, and must be gone
        // after this one.
        preparer.Prepare(runtime);
        Assert.Null(preparer.TakeChunks(shapes[0]));
    }
}
