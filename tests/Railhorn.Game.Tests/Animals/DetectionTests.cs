/*
 * Checks how a level reacts to an animal on the line: the horn prompt when the train's detector
 * reaches one tagged goat, and the failed level when the train hits it. Level() starts a play
 * fixture with a goat at z 120 and a dog at z 60, and MoveTrain then puts the train at the
 * distance a case needs. The detector is also read through the static goatcollider.Instance, so
 * the tests check which object stands behind it.
 */
using System.Numerics;
using Railhorn.Engine.Hosting;
using Railhorn.Engine.Physics;
using Railhorn.Game.Animals;
using Railhorn.Game.Tests.Levels;

namespace Railhorn.Game.Tests.Animals;

public class DetectionTests
{
    private static void AddAnimals(Runtime rt)
    {
        var goat = rt.CreateObject("Goat");
        goat.tag = "goat";
        goat.transform.localPosition = new Vector3(0, 0, 120);
        goat.AddComponent<Body>();
        goat.AddComponent<BoxCollider>().size = new Vector3(1, 1.5f, 2);
        var hit = goat.AddComponent<GoatCollision>();
        hit.gameManager = rt.Find("GameManager");
        var crash = rt.CreateObject("CrashImage");
        crash.SetActive(false);
        hit.crashImage = crash;

        var dog = rt.CreateObject("Dog");
        dog.tag = "Untagged";
        dog.transform.localPosition = new Vector3(0, 0, 60);
        dog.AddComponent<Body>();
        dog.AddComponent<BoxCollider>();
    }

    private static PlayFixture Level() => PlayFixture.Start(s => s.Extra = AddAnimals);

    /// <summary>
    /// Contacts show up only once a frame has run, so the move and its frame belong together;
    /// asserting straight after setting the position would see the old state.
    /// </summary>
    private static void MoveTrain(PlayFixture f, float z)
    {
        f.TrainTransform.position = new Vector3(0, 0, z);
        f.Host.Frames(1);
    }

    [Fact]
    public void An_animal_ahead_shows_the_horn_prompt_and_arms_the_horn_for_good()
    {
        var f = Level();
        f.Host.Frames(1);
        MoveTrain(f, 85); // the detector's volume reaches the goat, the train does not
        Assert.True(f.Shown("HornPrompt"));
        Assert.False(f.Shown("DetectorMark"));
        Assert.True(goatcollider.Instance.check);
        Assert.Same(f.Host.Get<goatcollider>("Train/Detector"), goatcollider.Instance);

        // Going back to 0 and hiding the prompt by hand shows that check is latched: five frames
        // without the goat in reach do not clear it.
        MoveTrain(f, 0);
        f.Host.Find("HornPrompt").SetActive(false);
        f.Host.Frames(5);
        Assert.True(goatcollider.Instance.check);
    }

    [Fact]
    public void Anything_not_tagged_goat_is_ignored()
    {
        var f = Level();
        f.Host.Frames(1);
        MoveTrain(f, 30); // the dog is in the volume
        Assert.False(f.Shown("HornPrompt"));
        Assert.False(goatcollider.Instance.check);
        Assert.True(f.Shown("DetectorMark"));
    }

    [Fact]
    public void Without_a_detector_the_instance_is_a_detached_unarmed_one()
    {
        var f = Level();
        f.Host.Frames(1);
        // With the component destroyed, Instance still returns an object instead of null, and the
        // same one on a second read.
        f.Runtime.DestroyComponent(f.Host.Get<goatcollider>("Train/Detector"));
        var detached = goatcollider.Instance;
        Assert.False(detached.IsAttached);
        Assert.False(detached.check);
        Assert.Same(detached, goatcollider.Instance);
    }

    [Fact]
    public void Hitting_an_animal_fails_the_level_with_the_crash_picture_each_time()
    {
        var f = Level();
        f.Host.Frames(1);
        MoveTrain(f, 115);
        Assert.Equal(1, f.Host.Log.Count("goatdeath"));
        Assert.True(f.Shown("CrashImage"));
        Assert.True(f.Shown("LevelFailedPanel"));
        Assert.True(f.Manager.isLevelFailed);

        int requests = f.AdRequests("ShowInterstitialAd");
        // Calls the handler directly for a second hit on a level that has already failed: the
        // sound count goes from 1 to 2 and one more ad is requested, so the failed flag does not
        // block a repeat.
        f.Host.Get<GoatCollision>("Goat").OnCollisionEnter(new Collision(f.Host.Get<BoxCollider>("Train")));
        Assert.Equal(2, f.Host.Log.Count("goatdeath"));
        Assert.Equal(requests + 1, f.AdRequests("ShowInterstitialAd"));
    }
}
