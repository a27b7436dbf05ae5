using Railhorn.Engine.Core;
using Railhorn.Engine.World;

namespace Railhorn.Engine.Audio;

/// <summary>
/// Plays one clip. The heard volume is <see cref="volume"/> × the master volume, or silence when muted.
/// A source plays on activation when <see cref="playOnAwake"/> is set and stops when its object is hidden.
/// </summary>
public sealed class AudioSource : Behaviour
{
    public AudioClip? clip;
    public float volume = 1f;
    public bool mute;
    public bool loop;
    public bool playOnAwake;
    public float pitch = 1f;

    internal bool _playRequested;
    internal bool _stopRequested;
    internal bool _playing;
    internal object? _voice; // the device's handle

    /// <summary>True from Play until Stop, or until a one-shot clip has finished on the device.</summary>
    public bool isPlaying => _playing;

    /// <summary>
    /// The player's own volume level for this source (master × music or effects), under the master volume and the
    /// mute the game switches. Not a scene setting: the settings set it each frame.
    /// </summary>
    public float PlayerGain { get; set; } = 1f;

    /// <summary>Number of times Play was called; lets tests see a sound was started.</summary>
    public int PlayCount { get; private set; }

    public void Play()
    {
        _playRequested = true;
        _stopRequested = false;
        _playing = true;
        PlayCount++;
    }

    public void Stop()
    {
        _stopRequested = true;
        _playRequested = false;
        _playing = false;
    }

    public override void OnEnable()
    {
        if (playOnAwake && clip != null) Play();
    }

    public override void OnDisable()
    {
        if (_playing) Stop();
    }

    internal void MarkFinished() => _playing = false;
}
