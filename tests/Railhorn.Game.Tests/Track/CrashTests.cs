/*
 * Covers the three ways a collision fails the level: a crash zone that fails it at once, and a
 * blast zone and a road car that show an explosion first and fail it one game second later. Each
 * test teleports a tagged mover onto a zone and runs one frame so that the entry is noticed. It
 * then measures from there with a Watch. Failing the level sets the clock's TimeScale to 0, so
 * whatever has to go on afterwards must run on real time.
 */
using System.Numerics;
using Railhorn.Engine.Hosting;
using Railhorn.Game.Level;
using Railhorn.Game.Track;

namespace Railhorn.Game.Tests.Track;

public class CrashTests
{
    /// <summary>A crash zone, a blast zone with its crossing train, and a road car, far apart; movers of three tags.</summary>
    private static HeadlessHost Line()
    {
        return EventScene.Load(s =>
        {
            var manager = s.Manager().gameObject;
            var crash = s.Object("CrashImage", active: false);
            // The crash picture is shared with the blast zone below, so its being visible doesn't
            // tell which of the two fired.
            s.Add<TrainCrash>(s.Zone("CrashZone", new Vector3(0, 0, 0)), c => { c.gameManager = manager; c.crashImage = crash; });
            s.Add<Trainblast>(s.Zone("BlastZone", new Vector3(100, 0, 0)), b =>
            {
                b.gameManager = manager;
                b.BlastEffect = s.Object("BlastEffect", active: false);
                b.crossingTrain = s.Object("CrossingTrainBody");
                b.crashImage = crash;
            });
            s.Add<CarBlast>(s.Zone("Car", new Vector3(200, 0, 0)), c =>
            {
                c.gameManager = manager;
                c.BlastEffect = s.Object("CarExplosion", active: false);
            });
            // Each mover is named after its tag, which is what lets the tests look it up with
            // Find(tag).
            s.Mover("train", "train");
            s.Mover("CrossingTrain", "CrossingTrain");
            s.Mover("goat", "goat");
        });
    }

    [Theory]
    // zone, tag of what enters, seconds of game time until the level fails (-1: never)
    [InlineData("CrashZone", "train", 0f)]
    [InlineData("BlastZone", "CrossingTrain", 1f)]
    [InlineData("Car", "train", 1f)]
    [InlineData("CrashZone", "CrossingTrain", -1f)]
    [InlineData("CrashZone", "goat", -1f)]
    [InlineData("BlastZone", "train", -1f)]
    [InlineData("Car", "CrossingTrain", -1f)]
    [InlineData("Car", "goat", -1f)]
    public void Failure_zones_fail_the_level_at_once_or_a_second_later_and_ignore_other_tags(string zone, string tag, float failsAfter)
    {
        var host = Line();
        host.Frames();
        var manager = host.Component<GamePlayManager>();

        host.Find(tag).transform.position = host.Find(zone).transform.position;
        host.Frames();
        var w = new Watch(host);
        if (failsAfter < 0)
        {
            // Two seconds is twice the longest delay in the rows above, so a late failure would
            // show as well.
            host.Seconds(2f);
            Assert.False(manager.isLevelFailed);
            Assert.False(host.Find("CrashImage").activeSelf);
            Assert.False(host.Find("BlastEffect").activeSelf);
            Assert.False(host.Find("CarExplosion").activeSelf);
            Assert.True(host.Find("CrossingTrainBody").activeSelf);
            Assert.True(host.Find("Car").activeSelf);
            return;
        }

        // The limit turns a level that never fails into a failed assertion instead of an endless
        // run.
        Assert.True(host.RunUntil(() => manager.isLevelFailed, 200));
        Assert.Equal(failsAfter, w.Game, 3);
        Assert.True(host.Find("LevelFailedPanel").activeSelf);
        Assert.Equal(0f, host.Runtime.Clock.TimeScale);
    }

    [Theory]
    [InlineData("BlastZone", "CrossingTrain", "BlastEffect", "CrossingTrainBody", true)]
    [InlineData("Car", "train", "CarExplosion", "Car", false)]
    public void A_blast_shows_at_once_and_a_pause_postpones_the_failure(string zone, string tag, string effect, string removed, bool crashPicture)
    {
        var host = Line();
        host.Frames();
        var manager = host.Component<GamePlayManager>();

        host.Find(tag).transform.position = host.Find(zone).transform.position;
        host.Frames();
        var w = new Watch(host);
        Assert.True(host.Find(effect).activeSelf);
        // In the Car row the object removed is the one carrying CarBlast, so the delayed failure
        // has to come even though its own object has been switched off.
        Assert.False(host.Find(removed).activeSelf);
        Assert.Equal(crashPicture, host.Find("CrashImage").activeSelf);

        host.Seconds(0.5f);
        host.Runtime.Clock.TimeScale = 0f;
        host.Seconds(3f);
        Assert.False(manager.isLevelFailed);
        host.Runtime.Clock.TimeScale = 1f;
        Assert.True(host.RunUntil(() => manager.isLevelFailed, 200));
        // Half a second before the pause and half a second after it make 1.0 of game time; the 3 s
        // pause in between brings real time to 4.0.
        Assert.Equal(1.0, w.Game, 3);
        Assert.Equal(4.0, w.Real, 3);
    }

    [Fact]
    public void The_explosion_plays_out_in_real_time_after_the_level_has_frozen()
    {
        var host = Line();
        host.Frames();
        var effect = host.Find("CarExplosion");
        // Added while the object is still inactive; the blast activates it, and that sets the
        // effect going.
        var fx = effect.AddComponent<ExplosionEffect>();

        host.Find("train").transform.position = host.Find("Car").transform.position;
        host.Frames();
        // The pieces are the effect's child objects. They are collected only after the blast
        // frame, and the array must not be empty or the checks on all of them would pass without
        // testing anything.
        var pieces = Enumerable.Range(0, effect.transform.childCount)
            .Select(i => effect.transform.GetChild(i).gameObject.GetComponent<Engine.World.MeshRenderer>()!).ToArray();
        Assert.NotEmpty(pieces);
        Assert.All(pieces, r => Assert.True(r.enabled));
        float early = pieces[0].transform.localScale.X;

        host.Seconds(1.2f);
        // At 1.2 s the failure, due at 1 s, has already frozen the clock, yet the pieces must
        // still be growing.
        Assert.Equal(0f, host.Runtime.Clock.TimeScale);
        Assert.True(fx.Playing);
        Assert.True(pieces[0].transform.localScale.X > early);

        host.Seconds(0.4f);
        // By 1.6 s of real time the effect has ended and hidden its pieces, with game time still
        // stopped.
        Assert.False(fx.Playing);
        Assert.All(pieces, r => Assert.False(r.enabled));
    }
}
