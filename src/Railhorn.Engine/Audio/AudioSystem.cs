/*
 * Carries play and stop requests from audio sources to a device. Sources only set flags; Sync
 * turns them into device calls and keeps the returned voice on the source, so nothing is heard
 * until it runs.
 */
namespace Railhorn.Engine.Audio;

/// <summary>
/// The master volume and every live audio source. <see cref="Sync"/> pushes the sources' state to a device;
/// the desktop program calls it once per frame.
/// </summary>
public sealed class AudioSystem
{
    private readonly List<AudioSource> _sources = new();
    private float _master = 1f;

    /// <summary>Global output volume, 0 to 1.</summary>
    public float MasterVolume
    {
        get => _master;
        // Math.Clamp lets NaN through, so it is turned into silence first.
        set => _master = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public IReadOnlyList<AudioSource> Sources => _sources;

    internal void Register(AudioSource s) => _sources.Add(s);
    internal void RemoveDestroyed()
    {
        // A destroyed source that still has a voice stays listed, so that Sync can stop it on the
        // device.
        _sources.RemoveAll(static s => s.IsDestroyed && s._voice == null);
    }

    public float EffectiveVolume(AudioSource s) => s.mute ? 0f : Math.Clamp(s.volume, 0f, 1f) * _master * Math.Clamp(s.PlayerGain, 0f, 1f);

    public void Sync(IAudioDevice device)
    {
        if (!device.IsReady) return;
        for (int i = 0; i < _sources.Count; i++)
        {
            var s = _sources[i];
            if (s.IsDestroyed || s._stopRequested)
            {
                s._stopRequested = false;
                if (s._voice != null) { device.Stop(s._voice); s._voice = null; }
                if (s.IsDestroyed) continue;
            }
            if (s._playRequested)
            {
                s._playRequested = false;
                // Play after Stop clears the stop request, so a restart must end the old voice
                // here.
                if (s._voice != null) device.Stop(s._voice);
                s._voice = s.clip != null ? device.Start(s) : null;
                if (s._voice == null) s.MarkFinished();
            }
            // False from Update means the voice has ended, so the handle is dropped.
            if (s._voice != null && !device.Update(s._voice, EffectiveVolume(s), s.pitch, s.loop))
            {
                s._voice = null;
                s.MarkFinished();
            }
        }
        _sources.RemoveAll(static s => s.IsDestroyed);
    }
}
