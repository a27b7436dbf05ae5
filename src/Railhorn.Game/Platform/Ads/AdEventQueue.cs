using Railhorn.Engine.Hosting;

namespace Railhorn.Game.Platform.Ads;

/// <summary>
/// A house network's clock and mailbox. Everything a network reports is posted here and run by
/// <see cref="Drain"/>, which the network calls from its overlay tick, once per frame on the main thread.
/// Time is real time: a covered or paused game does not stop the network.
/// </summary>
internal sealed class AdEventQueue
{
    private readonly List<(double Due, long Seq, Action Action)> _items = new();
    private readonly List<(double Due, long Seq, Action Action)> _due = new();
    private long _seq;

    public double Now { get; private set; }
    public int Pending => _items.Count;

    public void Advance(float realDelta)
    {
        if (realDelta > 0f && float.IsFinite(realDelta)) Now += realDelta;
    }

    /// <summary>Runs <paramref name="action"/> at the first drain at least <paramref name="delay"/> seconds from now.</summary>
    public void Post(Action action, double delay = 0) => _items.Add((Now + Math.Max(0, delay), _seq++, action));

    /// <summary>Runs what has come due, earliest first; what those post waits for the next drain.</summary>
    public void Drain(Log log)
    {
        _due.Clear();
        for (int i = 0; i < _items.Count; i++)
            if (_items[i].Due <= Now + 1e-6) _due.Add(_items[i]);
        if (_due.Count == 0) return;
        _items.RemoveAll(x => x.Due <= Now + 1e-6);
        _due.Sort(static (a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Seq.CompareTo(b.Seq));
        foreach (var item in _due)
        {
            try { item.Action(); }
            catch (Exception e) { log.Error($"ads: an ad event handler threw {e.GetType().Name}: {e.Message}"); }
        }
        _due.Clear();
    }
}
