using Railhorn.Engine.Hosting;
using Railhorn.Engine.World;

namespace Railhorn.Game.Layout;

/// <summary>
/// What the generators made ahead of time, keyed by everything their work reads. A host builds a scene that is
/// coming up into a scratch runtime on a worker and lets its generators run there (<see cref="Prepare"/>);
/// each stores a copy of what it made. When the real scene wakes, a generator whose inputs match takes that
/// copy instead of doing the work again; any other makes it as ever. Either way the result is the same, bit for
/// bit: the work is a function of the key alone. Each copy is taken once, and a new preparation drops the last.
/// </summary>
public static class LayoutCache
{
    /// <summary>A bound on what one preparation keeps, whatever a scene holds.</summary>
    public const int MaxEntries = 64;

    // not state of the game: whatever it holds, every generator makes the same values
    private sealed class Store
    {
        public readonly Dictionary<LayoutKey, object> Entries = new();
        public Runtime? Preparing;
    }

    private static readonly Store Gate = new();
    private static Dictionary<LayoutKey, object> Entries => Gate.Entries;

    /// <summary>How many copies wait to be taken.</summary>
    public static int Count { get { lock (Gate) return Entries.Count; } }

    /// <summary>
    /// Drops what an earlier preparation left, then runs <paramref name="work"/> with the generators of
    /// <paramref name="scratch"/> storing what they make. One preparation at a time.
    /// </summary>
    public static void Prepare(Runtime scratch, Action work)
    {
        lock (Gate)
        {
            Entries.Clear();
            Gate.Preparing = scratch;
        }
        try { work(); }
        finally { lock (Gate) if (Gate.Preparing == scratch) Gate.Preparing = null; }
    }

    /// <summary>Lets go of every stored copy.</summary>
    public static void Clear()
    {
        lock (Gate) Entries.Clear();
    }

    /// <summary>
    /// The result of <paramref name="make"/> for <paramref name="key"/>: taken from the store when a preparation
    /// left one, else made now. In a runtime being prepared it is made, and a copy of it is stored.
    /// </summary>
    internal static T Make<T>(Runtime runtime, LayoutKey key, Func<T> make, Func<T, T> copy) where T : notnull
    {
        bool preparing;
        lock (Gate)
        {
            preparing = ReferenceEquals(runtime, Gate.Preparing);
            if (!preparing && Entries.Remove(key, out var stored) && stored is T ready) return ready;
        }
        var made = make();
        if (preparing)
        {
            var kept = copy(made);
            lock (Gate) if (ReferenceEquals(runtime, Gate.Preparing) && Entries.Count < MaxEntries) Entries[key] = kept;
        }
        return made;
    }

    internal static MeshData Copy(MeshData m)
    {
        var c = new MeshData { Version = m.Version };
        c.Positions.AddRange(m.Positions);
        c.Normals.AddRange(m.Normals);
        c.Colors.AddRange(m.Colors);
        c.Indices.AddRange(m.Indices);
        return c;
    }
}
