/*
 * Checks that sound is wired up in the game's own scene files and, in a built scene, that the
 * crane's hoist sound follows the lift. Scene loads a file by name and runs a frame, and All then
 * gathers the components of one type from the objects that are not destroyed. The wiring tests go
 * through these lists, so a source or bound button added to a listed scene is checked without a
 * change here.
 */
using System.Numerics;
using Railhorn.Engine.Audio;
using Railhorn.Engine.Content;
using Railhorn.Engine.Core;
using Railhorn.Engine.Hosting;
using Railhorn.Engine.UI;
using Railhorn.Engine.World;
using Railhorn.Game.Audio;
using Railhorn.Game.Tests.Levels;
using Railhorn.Game.Tests.Track;
using Railhorn.Game.Track;
using Railhorn.Game.Train;

namespace Railhorn.Game.Tests.Audio;

public class AudioWiringTests
{
    /// <summary>
    /// The class-wide state is reset before the host exists, because the same process loads many
    /// scenes one after another.
    /// </summary>
    private static HeadlessHost Scene(string name)
    {
        ClassWideState.Reset();
        var host = new HeadlessHost(new FileSceneSource(LevelRun.Root, GameComponents.CreateRegistry()));
        host.Load(name).Frames();
        return host;
    }

    private static IEnumerable<T> All<T>(HeadlessHost host) where T : Component =>
        host.Runtime.Objects.Where(o => !o.IsDestroyed).SelectMany(o => o.GetComponents<T>());

    [Theory]
    // scene, its music, the effects it must carry
    [InlineData("splash", "music-menu", "click")]
    [InlineData("MainMenu", "music-menu", "click")]
    [InlineData("Modes", "music-menu", "click")]
    [InlineData("levelSelection", "music-menu", "click")]
    [InlineData("practice", "music-level", "engine-accelerate engine-brake engine-boost horn crash click station-chime")]
    [InlineData("level1", "music-level", "engine-accelerate engine-brake engine-boost horn crash click station-chime")]
    [InlineData("level5", "music-level", "horn crash explosion station-chime")]
    [InlineData("level6", "music-level", "horn crash crane")]
    [InlineData("level8", "music-level", "crash crane explosion")]
    public void Every_scene_has_its_music_its_sounds_and_a_switch_over_each(string scene, string music, string effects)
    {
        var host = Scene(scene);
        var sources = All<AudioSource>(host).ToList();
        // A source without a clip adds a null to the set, which does no harm, as only the listed
        // effects are looked up.
        var clips = sources.Select(s => s.clip?.Name).ToHashSet();
        // The listed effects are a minimum: a scene may carry more clips without failing.
        Assert.All(effects.Split(' '), c => Assert.Contains(c, clips));

        // There must be exactly one source whose clip name starts with "music-". A second tune, or
        // none, fails here before the name is compared.
        var tune = Assert.Single(sources, s => s.clip?.Name.StartsWith("music-") == true);
        Assert.Equal(music, tune.clip!.Name);
        Assert.True(tune.loop && tune.isPlaying);
        Assert.NotNull(tune.gameObject.GetComponent<AudioController>());

        // the sound switch reaches every effect; the music switch only the music
        foreach (var s in sources.Where(s => s != tune))
            Assert.True(s.gameObject.GetComponent<SoundsController>() != null || s.gameObject.GetComponent<customSoundController>() != null,
                $"{s.gameObject.name} ({s.clip?.Name}) ignores the sound switch");
    }

    [Theory]
    [InlineData("splash")]
    [InlineData("MainMenu")]
    [InlineData("Modes")]
    [InlineData("levelSelection")]
    [InlineData("level3")]
    [InlineData("level10")]
    public void Every_button_clicks_except_the_horn(string scene)
    {
        var host = Scene(scene);
        // Buttons without any binding are left out, as pressing them does nothing.
        foreach (var b in All<Button>(host).Where(b => b.onClick.Bindings.Count > 0))
        {
            // Only the first binding is looked at to recognise the horn button, so PlayHorn has to
            // stay first in its list.
            if (b.onClick.Bindings[0].ComponentType == typeof(PlayHorn)) continue;
            // the sound switch clicks after it acts, so switching sound on is heard
            var click = b.onClick.Bindings.FirstOrDefault(x => x.ComponentType == typeof(AudioSource) && x.Method == "Play");
            Assert.True(click != null, $"{b.gameObject.name} makes no click");
            // Having a Play binding is not enough: it must point to a source that holds the click
            // clip.
            Assert.Equal("click", click!.Target.GetComponent<AudioSource>()!.clip!.Name);
        }
    }

    [Fact]
    public void The_hoist_sounds_while_the_crane_rises_and_stops_with_it()
    {
        var host = EventScene.Load(s =>
        {
            s.Manager();
            var fade = s.FadeCamera();
            s.Add<CargoPoint>(s.Zone("Cargo", Vector3.Zero), p =>
            {
                p.fadeCamera = fade.gameObject;
                p.trainTrailer = s.Object("Trailer");
                p.trainTrailer2 = s.Object("Trailer2");
            });
            var crane = s.Object("Crane", new Vector3(10, 0, 0));
            s.Add<Crane>(crane);
            // The clip loops, so it falls silent only if something stops it; the last check would
            // fail if the lift merely left it running.
            s.Add<AudioSource>(crane, a => { a.clip = new AudioClip("crane"); a.loop = true; });
            s.Train();
        }, "level6");
        host.Frames();
        var hoist = host.Get<AudioSource>("Crane");
        var train = host.Find("Train");

        // in the zone for 2 s: the load rises from 3 s to about 5 s
        train.transform.position = Vector3.Zero;
        host.Frames(120);
        // The train leaves the zone after 2 s, before the lift begins, so the rise must go on
        // without it.
        train.transform.position = new Vector3(0, 0, 100);
        // Counted from entering the zone, the checks fall at 2.9 s (silent), 3.2 s (playing), 4.7
        // s (still playing) and 5.2 s (stopped), on either side of the rise from 3 s to about 5 s.
        host.Seconds(0.9f);
        Assert.False(hoist.isPlaying);
        host.Seconds(0.3f);
        Assert.True(hoist.isPlaying);
        Assert.Equal(1, hoist.PlayCount);
        host.Seconds(1.5f);
        Assert.True(hoist.isPlaying);
        Assert.Equal(1, hoist.PlayCount); // one sound for the whole lift, not one per step
        host.Seconds(0.5f);
        Assert.False(hoist.isPlaying);
    }
}
