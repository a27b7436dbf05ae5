/*
 * Checks what arriving at a destination does to the level's panels, the saved progress and the
 * scene. Each test starts a PlayFixture with a trigger box added 200 units along, and the arrivals
 * put the train straight into it. Completion follows two seconds after arrival and counts only if
 * time is left, so the tests look just before and just after that moment, or let the time run out
 * in between. Level 5 differs in that it opens cargo mode on arrival and leads to mode selection.
 */
using System.Numerics;
using Railhorn.Engine.Hosting;
using Railhorn.Engine.Physics;
using Railhorn.Game.Level;
using Railhorn.Game.Tests.Levels;
using Railhorn.Game.Track;

namespace Railhorn.Game.Tests.Track;

public class DestinationTests
{
    private static readonly Vector3 Zone = new(0, 0, 200);

    private static void AddDestination(Runtime rt)
    {
        var zone = rt.CreateObject("Destination");
        zone.transform.localPosition = Zone;
        var box = zone.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(12, 8, 12);
        var d = zone.AddComponent<destinationPoint>();
        // Looked up by name, so the level's own GameManager and Timer must exist before this runs.
        d.gameManager = rt.Find("GameManager");
        d.timer = rt.Find("Timer");

        // Has a body and a collider like any mover, so that its tag is what sets it apart from the
        // train.
        var stray = rt.CreateObject("Stray");
        stray.tag = "goat";
        stray.transform.localPosition = new Vector3(0, 0, -300);
        stray.AddComponent<Body>();
        stray.AddComponent<BoxCollider>();
    }

    /// <summary>
    /// The default of 600 s is far more than a test runs, so time only matters where a test
    /// shortens it.
    /// </summary>
    private static PlayFixture Level(int level, float gameTime = 600f, string scene = "level3") =>
        PlayFixture.Start(s => { s.Level = level; s.SceneName = scene; s.GameTime = gameTime; s.Extra = AddDestination; });

    private static void Arrive(PlayFixture f)
    {
        f.TrainTransform.position = Zone;
        f.Host.Frames(1);
        Assert.True(f.Host.Get<destinationPoint>("Destination").isTriggered);
    }

    [Fact]
    public void Reaching_the_destination_with_time_left_completes_the_level_two_seconds_later()
    {
        var f = Level(3);
        f.Host.Frames(10);
        Arrive(f);
        // With the frame run by Arrive this makes 116, just under the 120 frames of two seconds;
        // the next ten go past it.
        f.Host.Frames(115);
        Assert.False(f.Shown("LevelCompletePanel"));
        f.Host.Frames(10);
        Assert.True(f.Shown("LevelCompletePanel"));
        Assert.Equal(1, f.Host.Prefs.GetInt(PrefKeys.Level4));
        Assert.Equal(0, f.Host.Prefs.GetInt(PrefKeys.PassengerModeCompleted));
    }

    [Fact]
    public void Time_running_out_within_the_two_seconds_leaves_the_level_failed_not_complete()
    {
        // Arrival comes about 0.5 s in, which leaves about 1 s on the timer, less than the
        // two-second delay.
        var f = Level(3, gameTime: 1.5f);
        f.Host.Frames(30);
        Arrive(f);
        f.Host.Seconds(3f);
        Assert.True(f.Shown("LevelFailedPanel"));
        Assert.False(f.Shown("LevelCompletePanel"));
        // the completion, whenever it comes due, finds no time left
        f.Host.Get<destinationPoint>("Destination").LevelComplete();
        Assert.False(f.Shown("LevelCompletePanel"));
        Assert.Equal(0, f.Host.Prefs.GetInt(PrefKeys.Level4));
    }

    [Fact]
    public void On_level_5_arrival_opens_cargo_mode_at_once_and_mode_selection_follows_two_seconds_later()
    {
        var f = Level(5, scene: "level5");
        f.Host.Frames(10);
        Arrive(f);
        // Saved in the arrival frame itself, before the delay has begun to count down.
        Assert.Equal(1, f.Host.Prefs.GetInt(PrefKeys.PassengerModeCompleted));
        f.Host.Frames(115);
        Assert.Equal("level5", f.Host.SceneName);
        f.Host.Frames(10);
        Assert.Equal(SceneNames.Modes, f.Host.SceneName);
        // Finishing level 5 leads to mode selection and must not unlock level 6 by itself.
        Assert.Equal(0, f.Host.Prefs.GetInt("level6"));
    }

    [Fact]
    public void On_level_5_with_the_time_gone_cargo_mode_still_opens_but_the_level_stays()
    {
        var f = Level(5, gameTime: 1.5f, scene: "level5");
        f.Host.Frames(30);
        Arrive(f);
        f.Host.Seconds(3f);
        // Calls the completion directly with no time left: it must not load mode selection, while
        // the progress saved on arrival stays.
        f.Host.Get<destinationPoint>("Destination").PassengerModeComplete();
        f.Host.Frames(2);
        Assert.Equal(1, f.Host.Prefs.GetInt(PrefKeys.PassengerModeCompleted));
        Assert.Equal("level5", f.Host.SceneName);
        Assert.True(f.Shown("LevelFailedPanel"));
    }

    [Fact]
    public void Only_the_train_triggers_the_destination()
    {
        var f = Level(3);
        f.Host.Frames(1);
        f.Host.Find("Stray").transform.position = Zone;
        // Longer than the two-second delay, so a completion set off by the stray would have shown
        // by now.
        f.Host.Seconds(3f);
        Assert.False(f.Host.Get<destinationPoint>("Destination").isTriggered);
        Assert.False(f.Shown("LevelCompletePanel"));
    }
}
