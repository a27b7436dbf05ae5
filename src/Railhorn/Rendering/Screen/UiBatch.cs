using System.Runtime.InteropServices;

namespace Railhorn.Desktop.Rendering.Screen;

/// <summary>
/// A pass's 2D drawing kept instead of drawn at once. Each shape, picture or line of text is an item: a run of
/// triangles on one texture. <see cref="Plan"/> puts the items into as few draw calls as their overlaps allow:
/// an item joins the latest earlier call on its texture when nothing queued in between covers any of its
/// pixels, so every pixel still blends its layers in the order they were given and the picture is the same.
/// On the software renderer each draw call costs as much as hundreds of small triangles, and a HUD that
/// alternates panels, icons and text would otherwise switch texture at almost every element.
/// </summary>
public sealed class UiBatch
{
    [StructLayout(LayoutKind.Sequential)]
    public struct Vertex
    {
        /// <summary>Position in pixels; texture coordinates, or on a rounded shape the offset from its centre.</summary>
        public float X, Y, U, V;
        /// <summary>Red, green, blue, alpha bytes, in that order in memory.</summary>
        public uint Color;
        /// <summary>A rounded shape's half width and height, corner radius and band (0: filled) in pixels.</summary>
        public float HalfWidth, HalfHeight, Radius, Band;

        public const int Stride = 36;
    }

    // far outside any screen: a plain triangle is wholly inside its "shape"
    private const float Unbounded = 1e6f;

    /// <summary>One draw call: a texture and a run of the planned vertices, as triangles or as one-pixel lines.</summary>
    public readonly record struct Call(uint Texture, bool Veiled, bool Lines, int Start, int Count);

    private struct Item
    {
        public uint Texture;
        public bool Veiled, Lines;
        public int Start, Count, Next;
        public float MinX, MinY, MaxX, MaxY;
    }

    private struct Group
    {
        public uint Texture;
        public bool Veiled, Lines;
        public int First, Last, Vertices;
        public float MinX, MinY, MaxX, MaxY;
    }

    private Vertex[] _vertices = new Vertex[4096];
    private Vertex[] _planned = new Vertex[4096];
    private Item[] _items = new Item[256];
    private Group[] _groups = new Group[64];
    private readonly List<Call> _calls = new(64);
    private int _vertexCount, _itemCount, _groupCount, _plannedCount;
    private int _openStart = -1;
    private uint _openTexture;
    private bool _openLines;

    /// <summary>The texture of plain shapes: white everywhere.</summary>
    public uint White { get; set; } = 1;

    /// <summary>
    /// True when whoever draws the batch cuts rounded shapes out of their quads per pixel
    /// (<see cref="RoundedQuad"/>); otherwise corners are drawn as fans of triangles.
    /// </summary>
    public bool RoundsPerPixel { get; set; }

    /// <summary>Items opened from now on are under the veil (drawn with its colour mixed in).</summary>
    public bool Veiled { get; set; }

    public bool IsEmpty => _itemCount == 0 && _openStart < 0;

    /// <summary>
    /// Starts an item on a texture; the item is what is added until <see cref="Close"/>: triangles, or with
    /// lines set, one-pixel lines (pairs of points).
    /// </summary>
    public void Open(uint texture, bool lines = false)
    {
        if (_openStart >= 0) Close();
        _openStart = _vertexCount;
        _openTexture = texture;
        _openLines = lines;
    }

    public void Close()
    {
        if (_openStart < 0) return;
        int start = _openStart, count = _vertexCount - start;
        _openStart = -1;
        if (count == 0) return;
        if (_itemCount == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        ref var item = ref _items[_itemCount++];
        item = new Item { Texture = _openTexture, Veiled = Veiled, Lines = _openLines, Start = start, Count = count, Next = -1, MinX = float.MaxValue, MinY = float.MaxValue, MaxX = float.MinValue, MaxY = float.MinValue };
        for (int i = start; i < _vertexCount; i++)
        {
            ref var v = ref _vertices[i];
            if (v.X < item.MinX) item.MinX = v.X;
            if (v.X > item.MaxX) item.MaxX = v.X;
            if (v.Y < item.MinY) item.MinY = v.Y;
            if (v.Y > item.MaxY) item.MaxY = v.Y;
        }
        if (_openLines)
        {
            // a line lights the pixels it passes near, up to half a pixel either side
            item.MinX -= 1f; item.MinY -= 1f; item.MaxX += 1f; item.MaxY += 1f;
        }
    }

    public void Line(float x0, float y0, float x1, float y1, uint color)
    {
        Reserve(2);
        Put(x0, y0, 0f, 0f, color);
        Put(x1, y1, 0f, 0f, color);
    }

    public void Triangle(float x0, float y0, float x1, float y1, float x2, float y2, uint color)
    {
        Reserve(3);
        Put(x0, y0, 0f, 0f, color);
        Put(x1, y1, 0f, 0f, color);
        Put(x2, y2, 0f, 0f, color);
    }

    /// <summary>An upright rectangle with texture coordinates at its corners, as two triangles.</summary>
    public void Quad(float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1, uint color)
    {
        Reserve(6);
        Put(x0, y0, u0, v0, color);
        Put(x0, y1, u0, v1, color);
        Put(x1, y1, u1, v1, color);
        Put(x0, y0, u0, v0, color);
        Put(x1, y1, u1, v1, color);
        Put(x1, y0, u1, v0, color);
    }

    /// <summary>
    /// The part of the rectangle x0..x1, y0..y1 that lies inside a rounded box about (cx, cy) (or, with a band,
    /// within that distance of its edge), as one quad whose pixels are kept or left out as they are drawn.
    /// </summary>
    public void RoundedQuad(float x0, float y0, float x1, float y1, float cx, float cy, float halfWidth, float halfHeight, float radius, float band, uint color)
    {
        int at = _vertexCount;
        Quad(x0, y0, x1, y1, x0 - cx, y0 - cy, x1 - cx, y1 - cy, color);
        for (int i = at; i < _vertexCount; i++)
        {
            ref var v = ref _vertices[i];
            v.HalfWidth = halfWidth; v.HalfHeight = halfHeight; v.Radius = radius; v.Band = band;
        }
    }

    public static uint Pack(Raylib_cs.Color c) => c.R | (uint)c.G << 8 | (uint)c.B << 16 | (uint)c.A << 24;

    private void Reserve(int n)
    {
        if (_openStart < 0) Open(White);
        if (_vertexCount + n > _vertices.Length) Array.Resize(ref _vertices, Math.Max(_vertices.Length * 2, _vertexCount + n));
    }

    private void Put(float x, float y, float u, float v, uint color)
    {
        ref var p = ref _vertices[_vertexCount++];
        p.X = x; p.Y = y; p.U = u; p.V = v; p.Color = color;
        p.HalfWidth = Unbounded; p.HalfHeight = Unbounded; p.Radius = 0f; p.Band = 0f;
    }

    /// <summary>The draw calls of the last <see cref="Plan"/>, in order.</summary>
    public IReadOnlyList<Call> Calls => _calls;

    /// <summary>The vertices of the last <see cref="Plan"/>, grouped as <see cref="Calls"/> read them.</summary>
    public ReadOnlySpan<Vertex> Planned => _planned.AsSpan(0, _plannedCount);

    /// <summary>Groups the items into draw calls and lays their vertices out in that order; then the batch is empty.</summary>
    public void Plan()
    {
        Close();
        _groupCount = 0;
        for (int i = 0; i < _itemCount; i++) Place(i);

        if (_planned.Length < _vertexCount) _planned = new Vertex[_vertices.Length];
        _plannedCount = 0;
        _calls.Clear();
        int at = 0;
        for (int g = 0; g < _groupCount; g++)
        {
            ref var group = ref _groups[g];
            int start = at;
            for (int i = group.First; i >= 0; i = _items[i].Next)
            {
                ref var item = ref _items[i];
                _vertices.AsSpan(item.Start, item.Count).CopyTo(_planned.AsSpan(at));
                at += item.Count;
            }
            _calls.Add(new Call(group.Texture, group.Veiled, group.Lines, start, at - start));
        }
        _plannedCount = at;
        _itemCount = 0;
        _groupCount = 0;
        _vertexCount = 0;
    }

    private void Place(int index)
    {
        ref var item = ref _items[index];
        int target = -1;
        for (int g = _groupCount - 1; g >= 0; g--)
        {
            ref var group = ref _groups[g];
            if (group.Texture == item.Texture && group.Veiled == item.Veiled && group.Lines == item.Lines) { target = g; break; }
            if (Covers(ref group, ref item)) break;
        }
        if (target < 0)
        {
            if (_groupCount == _groups.Length) Array.Resize(ref _groups, _groups.Length * 2);
            target = _groupCount++;
            _groups[target] = new Group { Texture = item.Texture, Veiled = item.Veiled, Lines = item.Lines, First = index, Last = index, MinX = item.MinX, MinY = item.MinY, MaxX = item.MaxX, MaxY = item.MaxY };
            return;
        }
        ref var t = ref _groups[target];
        _items[t.Last].Next = index;
        t.Last = index;
        t.MinX = MathF.Min(t.MinX, item.MinX);
        t.MinY = MathF.Min(t.MinY, item.MinY);
        t.MaxX = MathF.Max(t.MaxX, item.MaxX);
        t.MaxY = MathF.Max(t.MaxY, item.MaxY);
    }

    /// <summary>True when some item of the group may share a pixel with the item.</summary>
    private bool Covers(ref Group group, ref Item item)
    {
        if (!Overlap(group.MinX, group.MinY, group.MaxX, group.MaxY, ref item)) return false;
        for (int i = group.First; i >= 0; i = _items[i].Next)
        {
            ref var other = ref _items[i];
            if (Overlap(other.MinX, other.MinY, other.MaxX, other.MaxY, ref item)) return true;
        }
        return false;
    }

    // boxes that only touch share no pixel centre, so they may trade places
    private static bool Overlap(float minX, float minY, float maxX, float maxY, ref Item b) =>
        minX < b.MaxX && b.MinX < maxX && minY < b.MaxY && b.MinY < maxY;
}
