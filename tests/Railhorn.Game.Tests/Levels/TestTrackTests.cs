/*
 * Checks the test track's scene file and then plays it headless, loaded from the content folder
 * instead of being built in code. Load gives each playing test a fresh host on reset class-wide
 * state. The level opens with its description up and the controls hidden, so a test has to dismiss
 * the description, by button or by Enter, before it can drive.
 */
using System.Numerics;
using Railhorn.Engine.Content;
using Railhorn.Engine.Hosting;
using Railhorn.Engine.Input;
using Railhorn.Game.Layout;
using Railhorn.Game.Tests.Layout;
using Railhorn.Game.Train;

namespace Railhorn.Game.Tests.Levels;

/// <summary>The test track scene file: it checks clean, and a player holding the pedals finishes it.</summary>
public class TestTrackTests
{
    /// <summary>
    /// Every test here needs this folder; when it is missing the exception surfaces from the
    /// class's initialisation and all of them fail.
    /// </summary>
    private static readonly string Root = ContentPaths.FindUpward(AppContext.BaseDirectory)
        ?? throw new InvalidOperationException("no content folder above the test binaries");

    private static HeadlessHost Load()
    {
        // Static state outlives a host, so it is cleared before the next one is created; otherwise
        // one test's run could leak into another.
        ClassWideState.Reset();
        var host = new HeadlessHost(new FileSceneSource(Root, GameComponents.CreateRegistry()));
        host.Load("testtrack");
        return host;
    }

    [Fact]
    public void The_scene_and_its_prefabs_check_without_a_problem()
    {
        var output = new StringWriter();
        var files = new[]
        {
            ContentPaths.SceneFile(Root, "testtrack"), ContentPaths.PrefabFile(Root, "hud"), ContentPaths.PrefabFile(Root, "train"),
        };
        int code = SceneValidation.Run(files, output, GameComponents.CreateRegistry(), Root);
        // The validator's report becomes the failure message, so a failing run names the problems
        // found.
        Assert.True(code == SceneValidation.Valid, output.ToString());
    }

    [Fact]
    public void The_scene_loads_with_the_description_up_and_every_reference_bound()
    {
        var host = Load();
        host.Frames(2);
        Assert.Equal("testtrack", host.SceneName);
        // A warning fails the test as much as an error does, since only Info entries are let
        // through.
        Assert.DoesNotContain(host.Log.Entries, e => e.Level != LogLevel.Info);
        Assert.True(host.Find("Hud/LevelDescription").activeInHierarchy);
        Assert.False(host.Find("Hud/Controls").activeInHierarchy);
        Assert.Equal(150f, host.Get<Game.Level.Timer>("Hud/GameManager").gameTime);
        var train = host.Get<TrainController>("Train");
        // Compares identity, not just presence: the reference in the scene file must resolve to
        // this very pedal.
        Assert.Same(host.Find("Hud/Controls/Accelerate"), train.btnUP);
        Assert.Equal(30, host.Find("Route").transform.childCount);
        Assert.NotEmpty(host.Get<TrackBuilder>("Rails").Meshes);
        Assert.NotNull(host.Runtime.World.ActiveCamera);
        Assert.NotNull(host.Runtime.World.ActiveTerrain);
    }

    [Fact]
    public void A_scripted_drive_to_the_buffers_completes_the_run()
    {
        var host = Load();
        host.Frames(1);
        host.Click("Hud/LevelDescription/Panel/OK");
        Assert.True(host.Find("Hud/Controls").activeInHierarchy);

        var train = host.Find("Train").transform;
        // The zone's position is read once, while the train is kept as a transform so that its
        // position is current at each check.
        var zone = host.Find("Destination").transform.position;
        var line = host.Get<TrackBuilder>("Rails").Path;
        host.HoldButton("Hud/Controls/Accelerate");
        bool braking = false;
        float offRails = 0f;
        // The cap is 9,600 frames, 160 seconds at 60 frames a second. That is ten seconds past the
        // level's 150-second limit, so running out of time should show as a failed level before
        // the cap is hit.
        bool done = host.RunUntil(() =>
        {
            offRails = MathF.Max(offRails, TrackBuilderTests.DistanceToLine(line, train.position));
            // Braking begins within 22 units of the zone, measured in a straight line. The flag
            // makes the pedal change happen once, even though the condition holds on later checks.
            if (!braking && Vector3.Distance(train.position, zone) < 22f)
            {
                braking = true;
                host.ReleaseButton("Hud/Controls/Accelerate");
                host.HoldButton("Hud/Controls/Brake");
            }
            // Stops on either ending, so a failed level is reported as such at once instead of
            // running on to the cap.
            return host.Find("Hud/LevelComplete").activeInHierarchy || host.Find("Hud/LevelFailed").activeInHierarchy;
        }, maxFrames: 60 * 160);

        Assert.True(done, "the run neither completed nor failed");
        Assert.True(host.Find("Hud/LevelComplete").activeInHierarchy, "the run failed");
        Assert.True(host.Get<Game.Level.Timer>("Hud/GameManager").RemainingTime > 0f);
        Assert.True(offRails < 0.5f, $"the train left the rails by {offRails}");
        Assert.True(host.Find("Train/HeadlightLeft").activeInHierarchy, "the light zone was passed");
        Assert.DoesNotContain(host.Log.Entries, e => e.Level != LogLevel.Info);
    }

    [Fact]
    public void The_keyboard_drives_too_and_P_pauses_and_resumes()
    {
        var host = Load();
        host.Frames(1);
        // Enter stands in for the OK button; until the description is gone the controls stay
        // hidden.
        host.Tap(Key.Enter);
        Assert.True(host.Find("Hud/Controls").activeInHierarchy);
        host.Hold(Key.W);
        host.Seconds(2f);
        host.Release(Key.W);
        // Read directly after the release, before another frame can slow the train.
        Assert.True(host.Get<TrainController>("Train").speed > 2f);
        host.Tap(Key.P);
        Assert.True(host.Find("Hud/PauseDialog").activeInHierarchy);
        Assert.Equal(0f, host.Runtime.Clock.TimeScale);
        // The second press arrives with the time scale at 0, so it also shows that the key works
        // while the game is frozen.
        host.Tap(Key.P);
        Assert.False(host.Find("Hud/PauseDialog").activeInHierarchy);
        Assert.Equal(1f, host.Runtime.Clock.TimeScale);
    }
}
