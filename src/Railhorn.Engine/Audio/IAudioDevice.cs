namespace Railhorn.Engine.Audio;

/// <summary>Turns sources into sound. The desktop program has one backed by the sound card; headless has none.</summary>
public interface IAudioDevice
{
    bool IsReady { get; }
    /// <summary>Starts the source's clip; returns a handle for later calls, or null if it cannot play.</summary>
    object? Start(AudioSource source);
    void Stop(object voice);
    /// <summary>Applies volume (already including master and mute), pitch and looping; false when a one-shot has ended.</summary>
    bool Update(object voice, float volume, float pitch, bool loop);
}
