using System.Numerics;
using Railhorn.Engine.Core;
using Railhorn.Engine.World;

namespace Railhorn.Desktop.Rendering.World;

/// <summary>
/// Rigid groups of primitives drawn as one mesh each: the opaque boxes and planes under one parent (a car, a
/// wagon, a station) whose place, size, colour and visibility have not changed since they were merged. The
/// group's mesh is in its parent's space, so the parent may move and turn freely. A piece that ever changes
/// on its own (a turning wheel, a lamp switched on and off, a door hidden) leaves the merge for good and is
/// drawn alone, and the group is merged again without it: a piece toggled every few frames costs one rebuild,
/// not one a toggle. Pieces still being placed in their first frames stay in; a group is merged once it has
/// been still for a few frames, and is drawn piece by piece until then. Merging allocates (at load and on such
/// a change); a steady frame allocates nothing.
/// </summary>
public sealed class MergedGroups
{
    /// <summary>Below this many pieces a group is not worth a mesh of its own.</summary>
    public const int MinMembers = 2;
    /// <summary>A group that keeps changing after this many merges is drawn piece by piece from then on.</summary>
    public const int MaxMerges = 6;
    /// <summary>Merges per frame at most, so a scene full of groups spreads its work over a few frames.</summary>
    public const int MergesPerFrame = 16;
    /// <summary>
    /// Frames a group must stay still before it is merged; within as many frames of joining, a piece may still
    /// be moved into place (a prefab set up by its script) without leaving the merge.
    /// </summary>
    public const int SettleFrames = 10;

    public sealed class Member
    {
        public Member(MeshRenderer renderer, Group group) { Renderer = renderer; Group = group; Record(); }
        public MeshRenderer Renderer { get; }
        public Group Group { get; }
        public long LastSeen;
        public long Joined;
        private PrimitiveMesh _mesh;
        private Vector3 _position, _scale;
        private Quaternion _rotation;
        private Vector4 _color;
        private bool _emissive;

        public void Record()
        {
            var r = Renderer; var t = r.transform;
            _mesh = r.mesh; _position = t.localPosition; _rotation = t.localRotation; _scale = t.localScale;
            _color = r.color; _emissive = r.emissive;
        }

        /// <summary>True while the piece sits, looks and shows as it did when recorded.</summary>
        public bool Unchanged()
        {
            var r = Renderer; var t = r.transform;
            return r.mesh == _mesh && r.emissive == _emissive && r.color == _color &&
                   t.localPosition == _position && t.localRotation == _rotation && t.localScale == _scale;
        }

        public Matrix4x4 Local => Matrix4x4.CreateScale(_scale) * Matrix4x4.CreateFromQuaternion(_rotation) * Matrix4x4.CreateTranslation(_position);
        public PrimitiveMesh Mesh => _mesh;
        public Vector4 Color => _color;
        public bool Emissive => _emissive;
    }

    public sealed class Group
    {
        public Group(Transform parent) { Parent = parent; }
        public Transform Parent { get; }
        public List<Member> Members { get; } = new();
        /// <summary>This frame's pieces, whatever way they are drawn.</summary>
        public List<MeshRenderer> Seen { get; } = new();
        /// <summary>The merged lit and glowing pieces in the parent's space; null where there are none.</summary>
        public MeshData? Lit { get; private set; }
        public MeshData? Glow { get; private set; }
        /// <summary>True when this frame the merged meshes stand for every seen piece.</summary>
        public bool Ready { get; internal set; }
        public int Merges { get; internal set; }
        public bool GivenUp { get; internal set; }
        internal bool Dirty;
        internal long Frame = -1;
        /// <summary>The last frame a piece joined, left or moved into place.</summary>
        internal long ChangedAt;

        internal void Merge(Dictionary<PrimitiveMesh, MeshData> shapes)
        {
            Merges++;
            Lit = Glow = null;
            if (Members.Count < MinMembers) return;
            foreach (var m in Members)
            {
                if (!shapes.TryGetValue(m.Mesh, out var shape)) shapes[m.Mesh] = shape = PrimitiveMeshes.Build(m.Mesh);
                Append(m.Emissive ? (Glow ??= new MeshData()) : (Lit ??= new MeshData()), shape, m.Local, m.Color);
            }
        }
    }

    private readonly Dictionary<Transform, Group> _groups = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<MeshRenderer, Member> _members = new(ReferenceEqualityComparer.Instance);
    /// <summary>Pieces that changed once: drawn alone from then on.</summary>
    private readonly HashSet<MeshRenderer> _loose = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<PrimitiveMesh, MeshData> _shapes = new();
    private readonly List<Group> _touched = new();
    private readonly List<Transform> _stale = new();
    private readonly List<MeshRenderer> _staleLoose = new();
    private long _frame;

    /// <summary>The groups with pieces in this frame, after <see cref="Resolve"/>.</summary>
    public IReadOnlyList<Group> Touched => _touched;
    public int GroupCount => _groups.Count;
    public bool IsLoose(MeshRenderer renderer) => _loose.Contains(renderer);

    public void BeginFrame(long frame)
    {
        _frame = frame;
        _touched.Clear();
        if (frame % 60 == 0) Forget();
    }

    /// <summary>
    /// Takes an active, enabled renderer of this frame into its group; false when it is drawn alone as before
    /// (no parent, not a plain opaque primitive, or it changed once).
    /// </summary>
    public bool Take(MeshRenderer mr)
    {
        if (!Mergeable(mr) || mr.transform.parent is not { } parent || _loose.Contains(mr)) return false;
        if (!_members.TryGetValue(mr, out var member))
        {
            if (!_groups.TryGetValue(parent, out var g)) _groups[parent] = g = new Group(parent);
            if (g.GivenUp) return false;
            member = new Member(mr, g) { Joined = _frame };
            _members[mr] = member;
            g.Members.Add(member);
            g.Dirty = true;
            g.ChangedAt = _frame;
        }
        var group = member.Group;
        if (group.GivenUp) return false;
        if (group.Parent != parent)
        {
            Loosen(member);
            return false;
        }
        if (!member.Unchanged())
        {
            if (_frame - member.Joined > SettleFrames)
            {
                Loosen(member);
                return false;
            }
            member.Record();
            group.Dirty = true;
            group.ChangedAt = _frame;
        }
        if (group.Frame != _frame)
        {
            group.Frame = _frame;
            group.Seen.Clear();
            _touched.Add(group);
        }
        member.LastSeen = _frame;
        group.Seen.Add(mr);
        return true;
    }

    /// <summary>
    /// Settles each touched group: a piece of the merge not seen this frame (hidden, switched off, gone) leaves
    /// it; a group that changed is merged again, a few a frame. Then <see cref="Group.Ready"/> tells how to draw it.
    /// </summary>
    public void Resolve()
    {
        int merges = 0;
        for (int i = 0; i < _touched.Count; i++)
        {
            var g = _touched[i];
            if (g.Seen.Count < g.Members.Count)
            {
                for (int k = g.Members.Count - 1; k >= 0; k--)
                    if (g.Members[k].LastSeen != _frame) Loosen(g.Members[k]);
            }
            if (g.Dirty && _frame - g.ChangedAt >= SettleFrames && merges < MergesPerFrame && !g.GivenUp)
            {
                merges++;
                g.Dirty = false;
                if (g.Merges >= MaxMerges) GiveUp(g);
                else g.Merge(_shapes);
            }
            g.Ready = !g.Dirty && !g.GivenUp && (g.Lit != null || g.Glow != null);
        }
    }

    public static bool Mergeable(MeshRenderer mr)
    {
        if (mr.mesh is PrimitiveMesh.Custom or PrimitiveMesh.None) return false;
        // round shapes keep their own coarser steps far away, which a merge would judge from its nearest piece
        if (PrimitiveMeshes.Details(mr.mesh) > 1) return false;
        var c = mr.color;
        // colours go into 8-bit vertex colours: brighter than white would be clipped
        if (c.W < 0.999f || c.X > 1f || c.Y > 1f || c.Z > 1f || c.X < 0f || c.Y < 0f || c.Z < 0f) return false;
        // a mirrored piece would turn its faces inside out in the merge
        var s = mr.transform.localScale;
        return s.X * s.Y * s.Z > 0f;
    }

    private void Loosen(Member m)
    {
        _members.Remove(m.Renderer);
        _loose.Add(m.Renderer);
        if (m.Group.Members.Remove(m)) { m.Group.Dirty = true; m.Group.ChangedAt = _frame; }
        m.Group.Seen.Remove(m.Renderer);
    }

    private void GiveUp(Group g)
    {
        g.GivenUp = true;
        foreach (var m in g.Members) _members.Remove(m.Renderer);
        g.Members.Clear();
    }

    /// <summary>Groups and pieces of scenes gone: a hidden group of a live scene keeps its merge for its return.</summary>
    private void Forget()
    {
        _stale.Clear();
        foreach (var (parent, g) in _groups)
            if (parent.gameObject.IsDestroyed) _stale.Add(parent);
        foreach (var parent in _stale)
        {
            foreach (var m in _groups[parent].Members) _members.Remove(m.Renderer);
            _groups.Remove(parent);
        }
        _staleLoose.Clear();
        foreach (var r in _loose) if (r.IsDestroyed || r.gameObject.IsDestroyed) _staleLoose.Add(r);
        foreach (var r in _staleLoose) _loose.Remove(r);
    }

    /// <summary>Adds a unit shape placed by <paramref name="local"/>, its colour baked into the vertices.</summary>
    public static void Append(MeshData target, MeshData shape, in Matrix4x4 local, Vector4 color)
    {
        int first = target.Positions.Count;
        // normals go by the inverse transpose, so a stretched box keeps its faces' normals square to them
        if (!Matrix4x4.Invert(local, out var inverse)) inverse = Matrix4x4.Identity;
        var normalMatrix = Matrix4x4.Transpose(inverse);
        for (int i = 0; i < shape.Positions.Count; i++)
        {
            target.Positions.Add(Vector3.Transform(shape.Positions[i], local));
            var n = i < shape.Normals.Count ? Vector3.TransformNormal(shape.Normals[i], normalMatrix) : Vector3.UnitY;
            target.Normals.Add(n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY);
            target.Colors.Add((i < shape.Colors.Count ? shape.Colors[i] : Vector4.One) * color);
        }
        for (int i = 0; i < shape.Indices.Count; i++) target.Indices.Add(first + shape.Indices[i]);
        target.Version++;
    }
}
