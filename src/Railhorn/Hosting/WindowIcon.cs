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

    /// <summary>Writes the icon as <c>railhorn-SIZE.png</c> for every size into a folder, for a package; 0 when all were written.</summary>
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
        foreach (var size in AppIcon.Sizes)
        {
            var path = Path.GetFullPath(Path.Combine(dir, "railhorn-" + size.ToString(CultureInfo.InvariantCulture) + ".png"));
            var picture = AppIcon.Paint(size);
            bool ok;
            fixed (byte* data = picture.Pixels) ok = Raylib.ExportImage(ToImage(picture, data), path);
            output.WriteLine(ok ? $"icons: {path}" : $"icons: cannot write {path}");
            if (!ok) failed++;
        }
        return failed == 0 ? 0 : 1;
    }

    private static Image ToImage(PictureImage picture, void* data) =>
        new() { Data = data, Width = picture.Width, Height = picture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
}
