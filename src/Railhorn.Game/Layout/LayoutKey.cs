using System.Numerics;
using System.Runtime.InteropServices;

namespace Railhorn.Game.Layout;

/// <summary>
/// Everything a generator's work reads, written down bit for bit (so 0 and -0, or two NaNs, are told apart as
/// the arithmetic would tell them), under the generator's name. Two keys are equal only when the work would
/// make exactly the same thing.
/// </summary>
public sealed class LayoutKey : IEquatable<LayoutKey>
{
    private readonly string _kind;
    private readonly List<int> _bits = new();
    private int? _hash;

    public LayoutKey(string kind) => _kind = kind;

    public LayoutKey Add(int value) { _bits.Add(value); _hash = null; return this; }
    public LayoutKey Add(bool value) => Add(value ? 1 : 0);
    public LayoutKey Add(float value) => Add(BitConverter.SingleToInt32Bits(value));
    public LayoutKey Add(Vector3 v) => Add(v.X).Add(v.Y).Add(v.Z);
    public LayoutKey Add(Vector4 v) => Add(v.X).Add(v.Y).Add(v.Z).Add(v.W);
    public LayoutKey Add(Quaternion q) => Add(q.X).Add(q.Y).Add(q.Z).Add(q.W);

    public LayoutKey Add(in Matrix4x4 m) =>
        Add(m.M11).Add(m.M12).Add(m.M13).Add(m.M14).Add(m.M21).Add(m.M22).Add(m.M23).Add(m.M24)
            .Add(m.M31).Add(m.M32).Add(m.M33).Add(m.M34).Add(m.M41).Add(m.M42).Add(m.M43).Add(m.M44);

    /// <summary>A list with its length, so two lists in a row cannot be read as one.</summary>
    public LayoutKey Add(IReadOnlyList<Vector3> points)
    {
        Add(points.Count);
        for (int i = 0; i < points.Count; i++) Add(points[i]);
        return this;
    }

    public LayoutKey Add(ReadOnlySpan<float> values)
    {
        Add(values.Length);
        _bits.AddRange(MemoryMarshal.Cast<float, int>(values));
        _hash = null;
        return this;
    }

    public bool Equals(LayoutKey? other) =>
        other != null && _kind == other._kind && GetHashCode() == other.GetHashCode() &&
        CollectionsMarshal.AsSpan(_bits).SequenceEqual(CollectionsMarshal.AsSpan(other._bits));

    public override bool Equals(object? obj) => obj is LayoutKey k && Equals(k);

    public override int GetHashCode()
    {
        if (_hash is { } h) return h;
        var hc = new HashCode();
        hc.Add(_kind);
        hc.AddBytes(MemoryMarshal.AsBytes(CollectionsMarshal.AsSpan(_bits)));
        _hash = hc.ToHashCode();
        return _hash.Value;
    }
}
