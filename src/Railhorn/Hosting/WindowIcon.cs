using System.Globalization;
using Railhorn.Desktop.Pictures;
using Raylib_cs;

namespace Railhorn.Desktop.Hosting;

/// <summary>
/// The window's icon at every size of <see cref="AppIcon.Sizes"/>. It is painted on a worker once the first frame is up
/// and handed to the window once painted, so it costs the first frame nothing.
/// </summary>
public sealed unsafe class WindowIcon
{
    private readonly Task<PictureImage[]> _painting;
    private bool _set;

    private WindowIcon(Task<PictureImage[]> painting) { _painting = painting; }

    public static WindowIcon StartPainting() => new(Task.Run(PaintAll));

    private static PictureImage[] PaintAll() => Array.ConvertAll(AppIcon.Sizes, AppIcon.Paint);

    /// <summary>Sets the icon on the window once it is painted; call once a frame, it does nothing after that.</summary>
    public void SetWhenReady()
    {
        if (_set || !_painting.IsCompleted) return;
        _set = true;
        if (!_painting.IsCompletedSuccessfully) return;
        var pictures = _painting.Result;
        var handles = new System.Runtime.InteropServices.GCHandle[pictures.Length];
        var images = new Image[pictures.Length];
        try
        {
            for (int i = 0; i < pictures.Length; i++)
            {
                handles[i] = System.Runtime.InteropServices.GCHandle.Alloc(pictures[i].Pixels, System.Runtime.InteropServices.GCHandleType.Pinned);
                images[i] = ToImage(pictures[i], (void*)handles[i].AddrOfPinnedObject());
            }
            // the window copies the pixels, so they need not outlive the call
            fixed (Image* first = images) Raylib.SetWindowIcons(first, images.Length);
        }
        finally
        {
            foreach (var h in handles) if (h.IsAllocated) h.Free();
        }
    }

    /// <summary>
    /// Writes the icon as <c>railhorn-SIZE.png</c> for every size into a folder, for a package, and all of them as
    /// <c>railhorn.ico</c>; 0 when all were written.
    /// </summary>
    public static int WriteFiles(string dir, TextWriter output)
    {
        try { Directory.CreateDirectory(dir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            output.WriteLine($"icons: cannot make {dir}: {e.Message}");
            return 1;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        int failed = 0;
        var pngs = new List<(int, byte[])>();
        foreach (var size in AppIcon.Sizes)
        {
            var path = Path.GetFullPath(Path.Combine(dir, "railhorn-" + size.ToString(CultureInfo.InvariantCulture) + ".png"));
            var png = Png(AppIcon.Paint(size));
            if (png != null) pngs.Add((size, png));
            bool ok = png != null && TryWrite(path, png);
            output.WriteLine(ok ? $"icons: {path}" : $"icons: cannot write {path}");
            if (!ok) failed++;
        }
        // the same pictures in one file for Windows, whose build puts it into the program
        var ico = Path.GetFullPath(Path.Combine(dir, IcoFileName));
        bool icoOk = failed == 0 && TryWrite(ico, IconFile.Write(pngs));
        output.WriteLine(icoOk ? $"icons: {ico}" : $"icons: cannot write {ico}");
        return failed == 0 && icoOk ? 0 : 1;
    }

    public const string IcoFileName = "railhorn.ico";

    private static byte[]? Png(PictureImage picture)
    {
        int length = 0;
        byte* encoded;
        fixed (byte* data = picture.Pixels)
        fixed (byte* kind = ".png\0"u8)
            encoded = Raylib.ExportImageToMemory(ToImage(picture, data), (sbyte*)kind, &length);
        if (encoded == null) return null;
        try { return new ReadOnlySpan<byte>(encoded, length).ToArray(); }
        finally { Raylib.MemFree(encoded); }
    }

    private static bool TryWrite(string path, byte[] bytes)
    {
        try { File.WriteAllBytes(path, bytes); return true; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    private static Image ToImage(PictureImage picture, void* data) =>
        new() { Data = data, Width = picture.Width, Height = picture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
}
