using Railhorn.Engine.Hosting;

namespace Railhorn.Game.Tests.Track;

/// <summary>
/// Runs frames and notes when watched conditions change, in game and real seconds from the moment the watch
/// was made, rounded to a tenth of a millisecond so that sums of 1/60 s compare cleanly.
/// </summary>
internal sealed class Watch
{
    private readonly HeadlessHost _host;
    private readonly double _game0, _real0;
    private readonly List<(string name, Func<bool> probe)> _probes = new();
    private readonly Dictionary<string, bool> _last = new();
    private readonly List<(string name, double game, double real, bool value)> _changes = new();

    public Watch(HeadlessHost host)
    {
        _host = host;
        _game0 = host.Runtime.Clock.Time;
        _real0 = host.Runtime.Clock.RealTime;
    }

    public double Game => Math.Round(_host.Runtime.Clock.Time - _game0, 4);
    public double Real => Math.Round(_host.Runtime.Clock.RealTime - _real0, 4);

    public Watch On(string name, Func<bool> probe)
    {
        _probes.Add((name, probe));
        _last[name] = probe();
        return this;
    }

    /// <summary>Runs frames, checking the conditions after each, with an optional action before each frame.</summary>
    public Watch Frames(int count, Action? before = null)
    {
        for (int i = 0; i < count; i++)
        {
            before?.Invoke();
            _host.Frames();
            foreach (var (name, probe) in _probes)
            {
                bool v = probe();
                if (v == _last[name]) continue;
                _last[name] = v;
                _changes.Add((name, Game, Real, v));
            }
        }
        return this;
    }

    public Watch Seconds(float seconds) => Frames((int)Math.Round(seconds / _host.Step));

    /// <summary>The changes of one condition as "on@3" / "off@7" in game seconds.</summary>
    public string[] Changes(string name) =>
        _changes.Where(c => c.name == name).Select(c => $"{(c.value ? "on" : "off")}@{c.game:0.###}").ToArray();

    /// <summary>The same changes in real seconds.</summary>
    public string[] RealChanges(string name) =>
        _changes.Where(c => c.name == name).Select(c => $"{(c.value ? "on" : "off")}@{c.real:0.###}").ToArray();
}
