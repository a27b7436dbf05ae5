/*
 * Checks how AudioSystem turns the state of audio sources into calls on a device. FakeDevice
 * numbers its voices from 1 and logs each start, stop and update as text, so a test can compare
 * the whole sequence. Host builds a scene with one source; the tests change that source or the
 * system, pass the device to Sync, and read the log. The fake hears nothing between Syncs, so
 * where they stand matters.
 */
using Railhorn.Engine.Audio;
using Railhorn.Engine.Hosting;
using Railhorn.Engine.World;

namespace Railhorn.Engine.Tests.Audio;

public class AudioSystemTests
{
    /// <summary>Voices by number; a one-shot ends after <see cref="OneShotUpdates"/> updates.</summary>
    private sealed class FakeDevice : IAudioDevice
    {
        public readonly List<string> Calls = new();
        public bool IsReady { get; set; } = true;
        /// <summary>
        /// High enough that a one-shot does not end by itself in a test that leaves it alone.
        /// </summary>
        public int OneShotUpdates = 1000;
        private readonly Dictionary<int, int> _updates = new();
        private int _next;

        public object? Start(AudioSource source)
        {
            int id = ++_next;
            _updates[id] = 0;
            Calls.Add($"start {id} {source.clip}");
            return id;
        }

        public void Stop(object voice) => Calls.Add($"stop {voice}");

        /// <summary>
        /// Returns whether the voice goes on. With OneShotUpdates = 2 the first update gives 1 &lt;
        /// 2, true, and the second 2 &lt; 2, false. A looping voice skips the count altogether.
        /// </summary>
        public bool Update(object voice, float volume, float pitch, bool loop)
        {
            int id = (int)voice;
            Calls.Add($"update {id} {volume:0.##}");
            return loop || ++_updates[id] < OneShotUpdates;
        }
    }

    private static (HeadlessHost host, AudioSource source) Host(bool playOnAwake = false)
    {
        AudioSource src = null!;
        var host = TestScenes.Host(rt =>
        {
            src = rt.CreateObject("horn").AddComponent<AudioSource>();
            src.clip = rt.Assets.Get<AudioClip>("horn");
            src.playOnAwake = playOnAwake;
            src.volume = 0.8f;
        });
        return (host, src);
    }

    /// <summary>
    /// NaN has its own case because comparisons with it are false, so a plain clamp can let it
    /// through.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(-1f, 0f)]
    [InlineData(7f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void The_master_volume_stays_between_0_and_1(float set, float expected)
    {
        var audio = new AudioSystem { MasterVolume = set };
        Assert.Equal(expected, audio.MasterVolume);
    }

    [Fact]
    public void The_heard_volume_is_the_source_volume_times_master_and_0_when_muted()
    {
        var (host, src) = Host();
        var audio = host.Runtime.Audio;
        audio.MasterVolume = 0.5f;
        Assert.Equal(0.4f, audio.EffectiveVolume(src), 1e-6f);
        // A source volume of 3 counts as 1 before the master is applied: 1 * 0.5 = 0.5. Clamping
        // only the product 1.5 would give 1.
        src.volume = 3f;
        Assert.Equal(0.5f, audio.EffectiveVolume(src), 1e-6f);
        src.mute = true;
        Assert.Equal(0f, audio.EffectiveVolume(src));
    }

    [Fact]
    public void Sync_starts_updates_and_stops_voices_on_the_device()
    {
        var (host, src) = Host();
        var device = new FakeDevice();
        var audio = host.Runtime.Audio;

        src.Play();
        audio.Sync(device);
        audio.MasterVolume = 0.5f;
        audio.Sync(device);
        src.mute = true;
        audio.Sync(device);
        src.Play(); // a replay restarts the voice
        audio.Sync(device);
        src.Stop();
        audio.Sync(device);
        // Each earlier Sync matches one row of the expected calls below; this one has none,
        // because a stopped voice is told to stop only once.
        audio.Sync(device);

        Assert.Equal(new[]
        {
            "start 1 horn", "update 1 0.8",
            "update 1 0.4",
            "update 1 0",
            "stop 1", "start 2 horn", "update 2 0",
            "stop 2",
        }, device.Calls);
        Assert.False(src.isPlaying);
        Assert.Equal(2, src.PlayCount);
    }

    [Fact]
    public void A_finished_one_shot_stops_playing_and_hiding_or_destroying_stops_the_voice()
    {
        var (host, src) = Host(playOnAwake: true);
        var device = new FakeDevice { OneShotUpdates = 2 };
        var audio = host.Runtime.Audio;
        Assert.True(src.isPlaying);
        // The second of these updates returns false, and Sync then clears isPlaying. The log shows
        // no stop for voice 1, since the device ended it itself.
        audio.Sync(device);
        audio.Sync(device);
        Assert.False(src.isPlaying);

        // Looping keeps the next voices alive past the limit of 2, so their stops can only come
        // from hiding and destroying.
        src.loop = true;
        src.Play();
        audio.Sync(device);
        src.gameObject.SetActive(false);
        audio.Sync(device);
        src.gameObject.SetActive(true); // plays on awake again
        audio.Sync(device);
        // The source is gone by the next Sync, yet voice 3 still has to be stopped, and later
        // Syncs must add no further call.
        host.Runtime.DestroyNow(src.gameObject);
        audio.Sync(device);
        host.Frames();
        audio.Sync(device);

        Assert.Equal(new[]
        {
            "start 1 horn", "update 1 0.8", "update 1 0.8",
            "start 2 horn", "update 2 0.8",
            "stop 2",
            "start 3 horn", "update 3 0.8",
            "stop 3",
        }, device.Calls);
        Assert.Empty(audio.Sources);
    }

    [Fact]
    public void A_device_that_is_not_ready_is_left_alone()
    {
        var (host, src) = Host();
        var device = new FakeDevice { IsReady = false };
        src.Play();
        host.Runtime.Audio.Sync(device);
        Assert.Empty(device.Calls);
    }
}
